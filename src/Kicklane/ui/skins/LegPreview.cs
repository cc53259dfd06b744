using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>
/// A leg turning in a view of its own: the leg whose filled picture <see cref="Picture"/> shows (the leg a panel
/// offers or fills up), else the worn one. It follows the picture and the worn leg as they change.
/// </summary>
public sealed class LegPreview : Behaviour
{
    public ModelView? View;
    public Image? Picture;

    protected override void OnLateFrameTick()
    {
        if (View is null || GameController.Controller?.Player is not { } player)
            return;
        var leg = Pictured(player) ?? player.CurrentLeg;
        View.Model = leg?.GameObjectLeg?.Transform;
    }

    private Leg? Pictured(Player player)
    {
        if (Picture?.Sprite is not { } sprite)
            return null;
        foreach (var leg in player.ListLegsGroop_1)
        {
            if (leg.IconFilledLeg == sprite)
                return leg;
        }
        foreach (var leg in player.ListLegsGroop_2)
        {
            if (leg.IconFilledLeg == sprite)
                return leg;
        }
        return null;
    }
}

using System.Globalization;
using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>
/// The "Replay" badge over a replay shown in the window, with its speed or that it is paused. It catches no pointer,
/// so the recorded taps land where they landed.
/// </summary>
public sealed class ReplayBadge
{
    // Over the game's interface, under the advert network's screens.
    private const int SortOrder = 20000;

    private readonly Text _state;
    private readonly Strings _strings;
    private float _speed = -1f;
    private bool _paused;

    private ReplayBadge(Text state, Strings strings)
    {
        _state = state;
        _strings = strings;
    }

    public static ReplayBadge Build(UIController ui)
    {
        var canvasObject = new SceneObject("ReplayBadge");
        canvasObject.AddComponent<Canvas>().SortOrder = SortOrder;
        var card = UiNodes.Node("Badge", canvasObject.Transform);
        card.AddComponent<UIRect>().Place(new Vector2(1f, 1f), new Vector2(-190f, -330f), new Vector2(300f, 190f));
        PanelParts.Rounded(card, 36f, PanelParts.Night);
        var title = PanelParts.Label(UiNodes.Node("Title", card.Transform), 56f, PanelParts.Coral);
        title.SceneObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(280f, 72f));
        ui.Strings.Bind(title, "replay_badge");
        var state = PanelParts.Label(UiNodes.Node("State", card.Transform), 44f);
        state.SceneObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.27f), Vector2.Zero, new Vector2(280f, 56f));
        return new ReplayBadge(state, ui.Strings);
    }

    /// <summary>Shows the speed (1 is as played) or the pause; the text changes only when they do.</summary>
    public void Show(float speed, bool paused)
    {
        if (speed == _speed && paused == _paused)
            return;
        _speed = speed;
        _paused = paused;
        _state.Content = paused ? _strings["replay_paused"] : SpeedText(speed);
    }

    public static string SpeedText(float speed) => speed switch
    {
        0.25f => "¼×",
        0.5f => "½×",
        _ => string.Create(CultureInfo.InvariantCulture, $"{speed:0.##}×"),
    };
}

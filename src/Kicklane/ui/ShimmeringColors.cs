using Kicklane.Platform;
using Kicklane.Platform.Animation;
using Kicklane.Platform.UI;

/// <summary>Shifts a text's colour between two colours by a curve of the game's time.</summary>
public sealed class ShimmeringColors : Behaviour
{
    public Text? Target;
    public Color ColorOne = Color.White;
    public Color ColorTwo = Color.White;

    /// <summary>The blend from <see cref="ColorOne"/> (0) to <see cref="ColorTwo"/> (1) as a function of seconds of game time; limited to 0..1.</summary>
    public AnimationCurve ColorCurve = new();

    protected override void OnFrameTick()
    {
        if (Target is null)
            return;
        var k = Math.Clamp(ColorCurve.Evaluate(Time.GameTime), 0f, 1f);
        Target.Color = new Color(
            ColorOne.R + (ColorTwo.R - ColorOne.R) * k,
            ColorOne.G + (ColorTwo.G - ColorOne.G) * k,
            ColorOne.B + (ColorTwo.B - ColorOne.B) * k,
            ColorOne.A + (ColorTwo.A - ColorOne.A) * k);
    }
}

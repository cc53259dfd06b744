using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>
/// The answer to a tap that cannot be carried out: the button shakes from side to side and a message shows by it,
/// then fades. Played again, it begins again.
/// </summary>
public sealed class RefusedTap : Behaviour
{
    private const float ShakeSeconds = 0.45f;
    private const float ShakeWidth = 22f;
    private const float ShakesPerSecond = 9f;
    private const float MessageSeconds = 1.8f;
    private const float FadeSeconds = 0.4f;

    public UIRect? Target;
    public Text? Message;

    private float _since = float.PositiveInfinity;
    private float _homeX;

    public void Play()
    {
        if (Target is null)
            return;
        if (float.IsPositiveInfinity(_since))
            _homeX = Target.AnchoredPosition.X;
        _since = 0f;
        Message?.SceneObject.SetActive(true);
        Show(0f);
    }

    protected override void OnFrameTick()
    {
        if (float.IsPositiveInfinity(_since))
            return;
        _since += Time.DeltaTime;
        Show(_since);
    }

    /// <summary>A panel put away ends the answer where it is: the button back in its place, the message gone.</summary>
    protected override void OnDisabled()
    {
        if (!float.IsPositiveInfinity(_since))
            Show(float.PositiveInfinity);
    }

    private void Show(float since)
    {
        if (Target is not null)
        {
            // A sine that dies away: the widest swing first.
            var left = Math.Max(0f, 1f - since / ShakeSeconds);
            var offset = since < ShakeSeconds ? ShakeWidth * left * MathF.Sin(since * ShakesPerSecond * MathF.Tau) : 0f;
            Target.AnchoredPosition = Target.AnchoredPosition with { X = _homeX + offset };
        }
        if (Message is not null)
        {
            var fade = Math.Clamp((MessageSeconds - since) / FadeSeconds, 0f, 1f);
            Message.Color = Message.Color.WithAlpha(fade);
            if (fade <= 0f)
                Message.SceneObject.SetActive(false);
        }
        if (since >= MessageSeconds)
            _since = float.PositiveInfinity;
    }
}

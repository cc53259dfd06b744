using Kicklane.Platform;
using Kicklane.Platform.Rendering;

/// <summary>
/// Turns a fighter's shapes white for a moment when a kick lands on it and fades them back to their own colours.
/// It runs on real time, so the flash shows through the hit-stop that freezes the world around it.
/// </summary>
public sealed class HitFlash : Behaviour
{
    /// <summary>The colour that stands for the fighter in a hit's burst (its shirt).</summary>
    public Color Color = Color.White;

    private MeshRenderer[] _renderers = [];
    private Color[] _colours = [];
    private double _startedAt;
    private float _seconds;
    private bool _isFlashing;
    private Color _tint = Color.White;

    public bool IsFlashing => _isFlashing;

    // The shapes and their colours are taken once, with the scene, not at the first hit in the middle of play; what is
    // switched off then (a boss's barrier, a thrower's ring) is no part of the fighter.
    protected override void OnStart()
    {
        _renderers = GetComponentsInChildren<MeshRenderer>().ToArray();
        _colours = new Color[_renderers.Length];
        for (var i = 0; i < _renderers.Length; i++)
            _colours[i] = _renderers[i].Color;
    }

    /// <summary>White at once, back to the own colours over the seconds; a flash running starts again.</summary>
    public void Flash(float seconds) => Flash(seconds, Color.White);

    /// <summary>The tint at once, back to the own colours over the seconds; a flash running starts again.</summary>
    public void Flash(float seconds, Color tint)
    {
        if (seconds <= 0f || _renderers.Length == 0)
            return;
        _tint = tint;
        _startedAt = Runtime.Clock.RealTimeSinceStart;
        _seconds = seconds;
        _isFlashing = true;
        Paint(1f);
    }

    protected override void OnLateFrameTick()
    {
        if (!_isFlashing)
            return;
        var t = (float)(Runtime.Clock.RealTimeSinceStart - _startedAt) / _seconds;
        if (t >= 1f)
        {
            _isFlashing = false;
            Paint(0f);
            return;
        }
        // Held white for the first third, so a frame or two of it is seen at any frame rate.
        var white = t < 1f / 3f ? 1f : 1f - (t - 1f / 3f) * 1.5f;
        Paint(white);
    }

    protected override void OnDisabled()
    {
        if (!_isFlashing)
            return;
        _isFlashing = false;
        Paint(0f);
    }

    private void Paint(float white)
    {
        for (var i = 0; i < _renderers.Length; i++)
        {
            if (_renderers[i].IsDestroyed)
                continue;
            _renderers[i].Color = Color.Lerp(_colours[i], _tint, white).WithAlpha(_colours[i].A);
        }
    }
}

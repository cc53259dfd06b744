using System.Numerics;

/// <summary>
/// A vibration waveform felt as a shake of the view: while the waveform vibrates, the camera is pushed a little
/// about its place, further the stronger the segment. Timings, amplitudes and the repeat index mean what a phone's
/// vibration service makes of them; time is real time, as a motor runs on whatever the game's time scale.
/// </summary>
public sealed class CameraShake
{
    /// <summary>How far, in world units, the strongest vibration pushes the camera.</summary>
    public const float MaxOffset = 0.3f;

    private const int StrongestAmplitude = 255;

    private readonly List<long> _timings = new(8);
    private readonly List<int> _amplitudes = new(8);
    private int _repeat = -1;
    private double _startedAt;

    private Vector3 _kick;
    private double _kickedAt;
    private float _kickSeconds;

    public bool IsShaking => _timings.Count > 0;

    /// <summary>
    /// A jolt of the view along <paramref name="push"/> (world units at its height) that springs back over the
    /// seconds, beside any waveform that runs; a new kick takes the place of one still settling.
    /// </summary>
    public void Kick(Vector3 push, float seconds, double now)
    {
        _kick = push;
        _kickedAt = now;
        _kickSeconds = Math.Max(0f, seconds);
    }

    /// <summary>Starts the waveform now, in place of any running one.</summary>
    public void Play(ReadOnlySpan<long> timings, ReadOnlySpan<int> amplitudes, int repeat, double now)
    {
        Stop();
        for (var i = 0; i < timings.Length; i++)
        {
            _timings.Add(Math.Max(0L, timings[i]));
            _amplitudes.Add(i < amplitudes.Length ? Math.Clamp(amplitudes[i], 0, StrongestAmplitude) : 0);
        }
        _repeat = repeat;
        _startedAt = now;
    }

    /// <summary>Vibrating and still in turn, still first, each vibrating segment at full strength.</summary>
    public void Play(ReadOnlySpan<long> timings, int repeat, double now)
    {
        Stop();
        for (var i = 0; i < timings.Length; i++)
        {
            _timings.Add(Math.Max(0L, timings[i]));
            _amplitudes.Add(i % 2 == 1 ? StrongestAmplitude : 0);
        }
        _repeat = repeat;
        _startedAt = now;
    }

    public void Stop()
    {
        _timings.Clear();
        _amplitudes.Clear();
        _repeat = -1;
    }

    /// <summary>0 (still) to 1 (strongest) at the moment; a waveform played out stops.</summary>
    public float Strength(double now)
    {
        if (_timings.Count == 0)
            return 0f;
        // To the microsecond: a frame's real time is a sum of deltas that falls a hair short of round figures.
        var at = Math.Round((now - _startedAt) * 1000.0, 3);
        long total = 0;
        foreach (var t in _timings)
            total += t;
        if (at >= total)
        {
            long loopStart = 0;
            for (var i = 0; i < _repeat && i < _timings.Count; i++)
                loopStart += _timings[i];
            var loop = total - loopStart;
            if (_repeat < 0 || _repeat >= _timings.Count || loop <= 0)
            {
                Stop();
                return 0f;
            }
            at = loopStart + (at - total) % loop;
        }
        for (var i = 0; i < _timings.Count; i++)
        {
            if (at < _timings[i])
                return _amplitudes[i] / (float)StrongestAmplitude;
            at -= _timings[i];
        }
        return 0f;
    }

    /// <summary>
    /// Where the view stands off its place at the moment: the waveform's wobble across the view (<paramref name="right"/>,
    /// <paramref name="up"/>), never further than <see cref="MaxOffset"/>, and a kick's jolt. A faint tick still shows, since the push grows as the root of the strength.
    /// </summary>
    public Vector3 Offset(double now, Vector3 right, Vector3 up) => Wobble(now, right, up) + KickOffset(now);

    private Vector3 KickOffset(double now)
    {
        if (_kickSeconds <= 0f)
            return Vector3.Zero;
        var t = (float)(now - _kickedAt) / _kickSeconds;
        if (t >= 1f || t < 0f)
        {
            _kickSeconds = 0f;
            return Vector3.Zero;
        }
        // Out at once, then back with one small overshoot.
        var fade = (1f - t) * (1f - t);
        return _kick * (fade * MathF.Cos(t * 1.5f * MathF.PI));
    }

    private Vector3 Wobble(double now, Vector3 right, Vector3 up)
    {
        var strength = Strength(now);
        if (strength <= 0f)
            return Vector3.Zero;
        var reach = MaxOffset * MathF.Sqrt(strength);
        var t = (float)(now - _startedAt);
        // Two unrelated frequencies, so that a frame rate never samples the wobble at its zeros.
        var x = MathF.Sin(t * 2f * MathF.PI * 23f + 1.1f);
        var y = MathF.Sin(t * 2f * MathF.PI * 29f + 0.4f);
        return (right * x + up * y) * (reach / MathF.Sqrt(2f));
    }
}

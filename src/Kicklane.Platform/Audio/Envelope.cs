namespace Kicklane.Platform.Audio;

/// <summary>
/// Attack, decay, sustain, release: the level rises from 0 to 1 over the attack, falls to the sustain level over
/// the decay, holds while the gate is open and falls to 0 over the release once it closes. Times in seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>The level at a time since the start, for a gate open that many seconds.</summary>
    public float Level(float time, float gate)
    {
        if (time < 0f)
            return 0f;
        if (time < gate)
            return Held(time);
        if (Release <= 0f)
            return 0f;
        return Held(gate) * Math.Max(0f, 1f - (time - gate) / Release);
    }

    private float Held(float time)
    {
        if (time < Attack)
            return time / Attack;
        var sinceAttack = time - Attack;
        if (sinceAttack < Decay)
            return 1f - (1f - Sustain) * sinceAttack / Decay;
        return Sustain;
    }
}

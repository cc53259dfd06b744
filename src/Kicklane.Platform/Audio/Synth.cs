namespace Kicklane.Platform.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// Building blocks for sounds made in code: tones, noise, envelopes, one-pole filters and mixing, on plain
/// sample buffers. Every result depends only on the arguments (noise on its seed), so a sound is the same on
/// every run.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Samples in that many seconds; none for a length that is not positive.</summary>
    public static int SampleCount(float seconds, int sampleRate = SampleRate) =>
        seconds > 0f && float.IsFinite(seconds) ? (int)MathF.Round(seconds * sampleRate) : 0;

    /// <summary>The frequency of a note number, 69 being A at 440 Hz and 60 middle C.</summary>
    public static float NoteToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float[] Tone(Waveform waveform, float hz, float seconds, int sampleRate = SampleRate) =>
        Tone(waveform, hz, hz, seconds, sampleRate);

    /// <summary>
    /// A tone at full amplitude that glides from one frequency to another over its length, evenly in pitch
    /// (exponentially in hertz) so a sweep sounds even; it starts at phase 0.
    /// </summary>
    public static float[] Tone(Waveform waveform, float startHz, float endHz, float seconds, int sampleRate = SampleRate)
    {
        var samples = new float[SampleCount(seconds, sampleRate)];
        startHz = Math.Max(0f, startHz);
        endHz = Math.Max(0f, endHz);
        var exponential = startHz > 0f && endHz > 0f;
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Wave(waveform, (float)phase);
            var t = (i + 0.5f) / samples.Length;
            var hz = exponential ? startHz * MathF.Pow(endHz / startHz, t) : startHz + (endHz - startHz) * t;
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
        }
        return samples;
    }

    /// <summary>One cycle of the waveform at a phase in [0, 1), crossing zero upwards at phase 0 like a sine.</summary>
    public static float Wave(Waveform waveform, float phase) => waveform switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => 1f - 4f * MathF.Abs(Fraction(phase + 0.25f) - 0.5f),
        Waveform.Saw => 2f * Fraction(phase + 0.5f) - 1f,
        _ => MathF.Sin(2f * MathF.PI * phase),
    };

    /// <summary>White noise, uniform in −1..1, the same for the same seed.</summary>
    public static float[] Noise(float seconds, int seed, int sampleRate = SampleRate)
    {
        var samples = new float[SampleCount(seconds, sampleRate)];
        // xorshift32: tiny, fast, and its sequence is fixed forever, unlike a library generator's.
        var state = (uint)seed ^ 0x9E3779B9u;
        if (state == 0)
            state = 1;
        for (var i = 0; i < samples.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            samples[i] = (state >> 8) * (2f / (1 << 24)) - 1f;
        }
        return samples;
    }

    /// <summary>One-pole low-pass in place: frequencies above the cutoff fall off at 6 dB per octave.</summary>
    public static void LowPass(Span<float> samples, float cutoffHz, int sampleRate = SampleRate)
    {
        var a = PoleCoefficient(cutoffHz, sampleRate);
        var y = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = y;
        }
    }

    /// <summary>One-pole high-pass in place: what the low-pass of the same cutoff takes away.</summary>
    public static void HighPass(Span<float> samples, float cutoffHz, int sampleRate = SampleRate)
    {
        var a = PoleCoefficient(cutoffHz, sampleRate);
        var y = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] -= y;
        }
    }

    /// <summary>Multiplies the samples by the envelope, released so that it reaches silence at the last sample.</summary>
    public static void Shape(Span<float> samples, Envelope envelope, int sampleRate = SampleRate)
    {
        var last = (samples.Length - 1) / (float)sampleRate;
        var gate = Math.Max(0f, last - envelope.Release);
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= envelope.Level(i / (float)sampleRate, gate);
    }

    /// <summary>Adds the source, times the gain, into the buffer from the offset on; what does not fit is left out.</summary>
    public static void Mix(Span<float> into, ReadOnlySpan<float> source, float gain = 1f, int offset = 0)
    {
        if (offset < 0)
        {
            source = source[Math.Min(-offset, source.Length)..];
            offset = 0;
        }
        var count = Math.Min(source.Length, into.Length - offset);
        for (var i = 0; i < count; i++)
            into[offset + i] += source[i] * gain;
    }

    public static void Scale(Span<float> samples, float gain)
    {
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= gain;
    }

    /// <summary>The highest RMS of any stretch of the given seconds (stepped a fifth of it at a time), as an amplitude.</summary>
    public static float LoudestRms(ReadOnlySpan<float> samples, float seconds = 0.05f, int sampleRate = SampleRate)
    {
        var window = Math.Max(1, (int)(seconds * sampleRate));
        var hop = Math.Max(1, window / 5);
        double loudest = 0;
        for (var start = 0; start < samples.Length; start += hop)
        {
            var end = Math.Min(samples.Length, start + window);
            double sum = 0;
            for (var i = start; i < end; i++)
                sum += (double)samples[i] * samples[i];
            loudest = Math.Max(loudest, sum / window);
            if (end == samples.Length)
                break;
        }
        return (float)Math.Sqrt(loudest);
    }

    /// <summary>
    /// Scales the samples so that their loudest 50 ms has the given RMS, as loud as the other sounds levelled so to
    /// the ear, but never past the peak: a sound with sharp peaks comes out a little quieter rather than clipped.
    /// </summary>
    public static void Level(Span<float> samples, float loudestRms, float mostPeak)
    {
        var loudest = LoudestRms(samples);
        if (loudest <= 0f)
            return;
        var max = 0f;
        foreach (var s in samples)
            max = Math.Max(max, MathF.Abs(s));
        Scale(samples, Math.Min(loudestRms / loudest, mostPeak / max));
    }

    /// <summary>Scales the samples so that the loudest reaches the peak; silence stays silent.</summary>
    public static void Normalize(Span<float> samples, float peak = 1f)
    {
        var max = 0f;
        foreach (var s in samples)
            max = Math.Max(max, MathF.Abs(s));
        if (max > 0f)
            Scale(samples, peak / max);
    }

    /// <summary>
    /// A struck bar, like a marimba: the fundamental with a quieter partial two octaves up that dies sooner, a
    /// soft mallet onset and a decay that ends in silence at the note's length.
    /// </summary>
    public static float[] Marimba(float hz, float seconds, int sampleRate = SampleRate)
    {
        var samples = new float[SampleCount(seconds, sampleRate)];
        var decay = 3f / Math.Max(seconds, 1e-3f);
        var onset = 0.002f;
        var fade = Math.Min(0.01f, seconds / 4f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)sampleRate;
            var body = MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-decay * t);
            var partial = 0.3f * MathF.Sin(2f * MathF.PI * 4f * hz * t) * MathF.Exp(-4f * decay * t);
            var edge = Math.Min(Math.Min(1f, t / onset), Math.Min(1f, (seconds - t) / fade));
            samples[i] = 0.75f * (body + partial) * Math.Max(0f, edge);
        }
        return samples;
    }

    private static float PoleCoefficient(float cutoffHz, int sampleRate) =>
        1f - MathF.Exp(-2f * MathF.PI * Math.Max(0f, cutoffHz) / sampleRate);

    private static float Fraction(float x) => x - MathF.Floor(x);
}

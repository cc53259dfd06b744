namespace Kicklane.Platform.Audio;

/// <summary>
/// A sound: mono PCM samples between −1 and 1 at a sample rate. Immutable once made, so a backend may convert and
/// cache it once.
/// </summary>
public sealed class AudioClip
{
    private readonly Task<float[]>? _synthesis;
    private float[]? _samples;

    /// <summary>Copies the samples; values outside −1..1 are clipped and NaN becomes silence.</summary>
    public AudioClip(string name, int sampleRate, ReadOnlySpan<float> samples)
        : this(name, sampleRate)
    {
        _samples = samples.ToArray();
        Clip(_samples);
    }

    private AudioClip(string name, int sampleRate, Task<float[]> synthesis)
        : this(name, sampleRate)
    {
        _synthesis = synthesis;
    }

    private AudioClip(string name, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples a worker makes, clipped as the constructor clips them; the first read of them waits for the
    /// worker if it is not done. <paramref name="synthesise"/> touches nothing but its own arrays.
    /// </summary>
    public static AudioClip Synthesised(string name, int sampleRate, Func<float[]> synthesise) =>
        new(name, sampleRate, Task.Run(() =>
        {
            var samples = synthesise();
            Clip(samples);
            return samples;
        }));

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    public ReadOnlySpan<float> Samples => Made();

    public int SampleCount => Made().Length;

    /// <summary>Length in seconds.</summary>
    public float Length => Made().Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";

    private float[] Made() => _samples ??= _synthesis!.GetAwaiter().GetResult();

    private static void Clip(float[] samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            samples[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
    }
}

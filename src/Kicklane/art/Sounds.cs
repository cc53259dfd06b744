using Kicklane.Platform.Audio;

/// <summary>The game's sounds, each synthesised once by a worker as soon as it is named; playing one waits only if its worker is not done.</summary>
public static class Sounds
{
    private static readonly Envelope Punchy = new(0.002f, 0.08f, 0.3f, 0.1f);

    // What a kick, a blow and a cry are levelled to, so that none of them stands out or drowns: the loudest 50 ms at
    // -9 dB of full scale, the peaks at most -1 dB.
    private const float HeardRms = 0.355f;
    private const float MostPeak = 0.89f;

    private static float[] Levelled(float[] samples)
    {
        Synth.Level(samples, HeardRms, MostPeak);
        return samples;
    }

    /// <summary>A kick whoosh and thump, its body pitched by the leg.</summary>
    public static AudioClip Kick(string name, float pitchHz, Waveform body, int seed) => Later(name, () =>
    {
        var whoosh = Synth.Noise(0.22f, seed);
        Synth.HighPass(whoosh, 900f);
        Synth.Shape(whoosh, new Envelope(0.04f, 0.1f, 0.2f, 0.06f));
        var thump = Synth.Tone(body, pitchHz, pitchHz * 0.45f, 0.18f);
        Synth.LowPass(thump, 1800f);
        Synth.Shape(thump, Punchy);
        var mix = new float[Synth.SampleCount(0.26f)];
        Synth.Mix(mix, whoosh, 0.5f);
        Synth.Mix(mix, thump, 0.9f, Synth.SampleCount(0.06f));
        return Levelled(mix);
    });

    /// <summary>A kick that lands: a low thump with weight under a short, bright crack.</summary>
    public static readonly AudioClip KickLanded = Later("Kick landed", () =>
    {
        var thump = Synth.Tone(Waveform.Sine, 105f, 38f, 0.24f);
        Synth.Shape(thump, new Envelope(0.001f, 0.07f, 0.45f, 0.12f));
        var knock = Synth.Tone(Waveform.Triangle, 240f, 110f, 0.07f);
        Synth.LowPass(knock, 1500f);
        Synth.Shape(knock, new Envelope(0.001f, 0.03f, 0.2f, 0.03f));
        var crack = Synth.Noise(0.05f, 71);
        Synth.HighPass(crack, 2200f);
        Synth.Shape(crack, new Envelope(0.0005f, 0.012f, 0.15f, 0.03f));
        var mix = new float[thump.Length];
        Synth.Mix(mix, thump, 1f);
        Synth.Mix(mix, knock, 0.5f);
        Synth.Mix(mix, crack, 0.6f);
        return Levelled(mix);
    });

    public static readonly AudioClip[] EnemyCries =
        [Cry("Oof", 210f, 150f, 0.28f, 21), Cry("Ugh", 180f, 120f, 0.32f, 22), Cry("Ow", 260f, 170f, 0.3f, 23), Cry("Aargh", 230f, 90f, 0.6f, 24)];

    public static readonly AudioClip[] BossCries = [Cry("Boss roar", 110f, 60f, 0.7f, 31), Cry("Boss grunt", 95f, 70f, 0.4f, 32)];

    public static readonly AudioClip[] PlayerDeath = [Cry("Noo", 320f, 120f, 0.8f, 41)];

    /// <summary>The sets of cries a content file may name: an enemy kind's hurt sounds, a leg's death sounds.</summary>
    public static readonly IReadOnlyList<string> SetNames = [nameof(EnemyCries), nameof(BossCries), nameof(PlayerDeath)];

    public static AudioClip[] Set(string name) => name switch
    {
        nameof(EnemyCries) => EnemyCries,
        nameof(BossCries) => BossCries,
        nameof(PlayerDeath) => PlayerDeath,
        _ => throw new ArgumentException($"no sound set \"{name}\"", nameof(name)),
    };

    public static readonly AudioClip GlassBreak = Shatter("Glass", 4200f, 0.7f, 51, tinkles: 9);
    public static readonly AudioClip WoodBreak = Shatter("Wood", 500f, 0.45f, 52, tinkles: 0);
    public static readonly AudioClip PotBreak = Shatter("Pot", 1400f, 0.5f, 53, tinkles: 4);
    public static readonly AudioClip ThudProp = Later("Thud", () => Levelled(Hit(90f, 61)));
    public static readonly AudioClip ClankProp = Clank("Clank", 61);

    /// <summary>A rising marimba arpeggio for the win.</summary>
    public static readonly AudioClip WinJingle = Later("Win", () => Normalized(Sequencer.Render(
    [
        new Note(72, 0f, 0.2f), new Note(76, 0.12f, 0.2f), new Note(79, 0.24f, 0.2f), new Note(84, 0.36f, 0.5f),
        new Note(88, 0.36f, 0.5f, 0.6f), new Note(79, 0.6f, 0.15f, 0.5f), new Note(84, 0.72f, 0.7f),
    ], Synth.Marimba)));

    /// <summary>A light island tune: a marimba melody over a bouncing bass.</summary>
    public static readonly AudioClip Hawaii = Later("Hawaii", () => Normalized(Sequencer.Render(IslandTune(), Synth.Marimba)));

    // Chords of the sequencer can add up past full scale.
    private static float[] Normalized(float[] samples)
    {
        Synth.Normalize(samples, 0.8f);
        return samples;
    }

    private static AudioClip Later(string name, Func<float[]> synthesise) => AudioClip.Synthesised(name, Synth.SampleRate, synthesise);

    private static float[] Hit(float hz, int seed)
    {
        var body = Synth.Tone(Waveform.Sine, hz, hz * 0.5f, 0.2f);
        Synth.Shape(body, Punchy);
        var slap = Synth.Noise(0.08f, seed);
        Synth.LowPass(slap, 2500f);
        Synth.Shape(slap, new Envelope(0.001f, 0.03f, 0.1f, 0.03f));
        var mix = new float[body.Length];
        Synth.Mix(mix, body);
        Synth.Mix(mix, slap, 0.7f);
        Synth.Normalize(mix, 0.8f);
        return mix;
    }

    /// <summary>The thump of the blow landing, then the cry.</summary>
    private static AudioClip Cry(string name, float startHz, float endHz, float seconds, int seed) => Later(name, () =>
    {
        // A buzzy glide through a low-pass reads as a voice at these lengths.
        var voice = Synth.Tone(Waveform.Saw, startHz, endHz, seconds);
        var breath = Synth.Noise(seconds, seed);
        Synth.Mix(voice, breath, 0.15f);
        Synth.LowPass(voice, 1100f);
        Synth.LowPass(voice, 1600f);
        Synth.Shape(voice, new Envelope(0.03f, seconds * 0.3f, 0.7f, seconds * 0.4f));
        var blowLength = Synth.SampleCount(0.06f);
        var mix = new float[voice.Length + blowLength];
        Synth.Mix(mix, Hit(120f + seed % 5 * 15f, seed), 0.9f);
        Synth.Mix(mix, voice, 0.8f, blowLength);
        return Levelled(mix);
    });

    private static AudioClip Shatter(string name, float brightness, float seconds, int seed, int tinkles) => Later(name, () =>
    {
        var crash = Synth.Noise(seconds, seed);
        Synth.LowPass(crash, brightness);
        Synth.Shape(crash, new Envelope(0.002f, seconds * 0.3f, 0.25f, seconds * 0.5f));
        var random = new Random(seed);
        for (var i = 0; i < tinkles; i++)
        {
            var bell = Synth.Tone(Waveform.Sine, 2500f + (float)random.NextDouble() * 3000f, 0.15f);
            Synth.Shape(bell, new Envelope(0.001f, 0.05f, 0.2f, 0.08f));
            Synth.Mix(crash, bell, 0.25f, Synth.SampleCount((float)random.NextDouble() * seconds * 0.7f));
        }
        return Levelled(crash);
    });

    private static AudioClip Clank(string name, int seed) => Later(name, () =>
    {
        var ring = Synth.Tone(Waveform.Triangle, 620f, 0.3f);
        var ring2 = Synth.Tone(Waveform.Sine, 1130f, 0.3f);
        Synth.Mix(ring, ring2, 0.6f);
        var hit = Synth.Noise(0.3f, seed);
        Synth.HighPass(hit, 2000f);
        Synth.Mix(ring, hit, 0.2f);
        Synth.Shape(ring, new Envelope(0.001f, 0.1f, 0.2f, 0.15f));
        return Levelled(ring);
    });

    private static Note[] IslandTune()
    {
        int[] melody = [76, 79, 81, 79, 76, 74, 72, 74, 76, 79, 84, 81, 79, 76, 74, 76];
        int[] bass = [48, 55, 53, 55, 48, 55, 50, 55];
        var notes = new List<Note>();
        const float beat = 0.25f;
        for (var bar = 0; bar < 2; bar++)
        {
            var offset = bar * melody.Length * beat;
            for (var i = 0; i < melody.Length; i++)
                notes.Add(new Note(melody[i] + (bar == 1 && i >= 8 ? 2 : 0), offset + i * beat, beat * 0.9f, 0.7f));
            for (var i = 0; i < bass.Length; i++)
                notes.Add(new Note(bass[i], offset + i * beat * 2, beat * 1.6f, 0.5f));
        }
        return notes.ToArray();
    }
}

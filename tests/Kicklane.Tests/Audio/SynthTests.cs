using Kicklane.Platform.Audio;

namespace Kicklane.Tests.Audio;

public sealed class SynthTests
{
    private const int Rate = Synth.SampleRate;

    private static int ZeroCrossings(ReadOnlySpan<float> samples)
    {
        var count = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0f != samples[i] < 0f)
                count++;
        }
        return count;
    }

    /// <summary>Amplitude of the component at that frequency, over a span holding whole cycles of it.</summary>
    private static float Amplitude(ReadOnlySpan<float> samples, float hz)
    {
        double re = 0, im = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var angle = 2 * Math.PI * hz * i / Rate;
            re += samples[i] * Math.Cos(angle);
            im += samples[i] * Math.Sin(angle);
        }
        return (float)(2 * Math.Sqrt(re * re + im * im) / samples.Length);
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f, 440f, 880)]
    [InlineData(Waveform.Square, 440f, 440f, 880)]
    [InlineData(Waveform.Triangle, 440f, 440f, 880)]
    [InlineData(Waveform.Saw, 440f, 440f, 880)]
    // Gliding evenly in pitch from f0 to f1 covers (f1 - f0) / ln(f1 / f0) cycles a second: 432.8 here.
    [InlineData(Waveform.Sine, 200f, 800f, 866)]
    [InlineData(Waveform.Triangle, 800f, 200f, 866)]
    public void ToneCrossesZeroTwicePerCycleAtFullScale(Waveform waveform, float startHz, float endHz, int crossings)
    {
        var tone = Synth.Tone(waveform, startHz, endHz, 1f);

        Assert.Equal(Rate, tone.Length);
        Assert.InRange(ZeroCrossings(tone), crossings - 2, crossings + 2);
        Assert.InRange(tone.Max(MathF.Abs), 0.99f, 1f);
    }

    [Fact]
    public void GlideRisesInPitchOverTheTone()
    {
        var sweep = Synth.Tone(Waveform.Sine, 200f, 800f, 1f);

        var first = ZeroCrossings(sweep.AsSpan(0, Rate / 10));
        var last = ZeroCrossings(sweep.AsSpan(Rate - Rate / 10));

        // 200 Hz rising to 229.7 Hz over the first tenth; 696.4 to 800 Hz over the last.
        Assert.InRange(first, 41, 44);
        Assert.InRange(last, 148, 151);
    }

    [Fact]
    public void NoiseIsTheSameForTheSameSeedAndEvenlySpread()
    {
        var noise = Synth.Noise(1f, seed: 7);

        Assert.Equal(noise, Synth.Noise(1f, seed: 7));
        Assert.NotEqual(noise, Synth.Noise(1f, seed: 8));
        Assert.All(noise, s => Assert.InRange(s, -1f, 1f));
        Assert.InRange(noise.Average(), -0.02f, 0.02f);
        // Uniform in −1..1 has a mean square of 1/3.
        Assert.InRange(noise.Average(s => s * s), 0.32f, 0.345f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.05f, 1f, 0.5f)]
    [InlineData(0.1f, 1f, 1f)]
    [InlineData(0.2f, 1f, 0.75f)]
    [InlineData(0.6f, 1f, 0.5f)]
    [InlineData(1.15f, 1f, 0.25f)]
    [InlineData(1.3f, 1f, 0f)]
    [InlineData(0.2f, 0.05f, 0.25f)] // released half-way up the attack
    public void EnvelopeRisesDecaysHoldsAndReleases(float time, float gate, float level)
    {
        var envelope = new Envelope(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.3f);

        Assert.Equal(level, envelope.Level(time, gate), 4);
    }

    [Fact]
    public void ShapedSoundPeaksAtTheAttackTimeAndEndsSilent()
    {
        var sound = Synth.Tone(Waveform.Square, 0f, 1f);
        Synth.Shape(sound, new Envelope(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.3f));

        Assert.Equal(Rate / 10, Array.IndexOf(sound, sound.Max()));
        Assert.Equal(1f, sound.Max(), 4);
        Assert.Equal(0.5f, sound[Rate / 2], 4);
        Assert.Equal(0f, sound[0]);
        Assert.Equal(0f, sound[^1], 4);
    }

    [Theory]
    [InlineData(true, 1000f, 200f, 8000f)]
    [InlineData(false, 1000f, 8000f, 100f)]
    public void OnePoleFilterKeepsItsBandAndCutsTheOther(bool lowPass, float cutoffHz, float keptHz, float cutHz)
    {
        var sound = Synth.Tone(Waveform.Sine, keptHz, 1f);
        Synth.Mix(sound, Synth.Tone(Waveform.Sine, cutHz, 1f));

        if (lowPass)
            Synth.LowPass(sound, cutoffHz);
        else
            Synth.HighPass(sound, cutoffHz);

        // The last half second, past the filter's settling, holds whole cycles of both tones.
        var settled = sound.AsSpan(Rate / 2);
        Assert.InRange(Amplitude(settled, keptHz), 0.9f, 1.01f);
        Assert.InRange(Amplitude(settled, cutHz), 0f, 0.2f);
    }

    [Fact]
    public void LowPassTakesTheHighsOutOfNoise()
    {
        var noise = Synth.Noise(1f, seed: 3);
        var filtered = (float[])noise.Clone();
        Synth.LowPass(filtered, 500f);

        // The mean square of the step between samples measures the energy near the top of the band.
        static float Roughness(float[] s) => Enumerable.Range(1, s.Length - 1).Average(i => (s[i] - s[i - 1]) * (s[i] - s[i - 1]));
        Assert.True(Roughness(filtered) < Roughness(noise) / 100f);
    }

    [Fact]
    public void MixAddsWithGainFromTheOffsetAndDropsTheOverhang()
    {
        float[] into = [1f, 1f, 1f, 1f];

        Synth.Mix(into, [1f, 2f, 3f], gain: 0.5f, offset: 2);
        Synth.Mix(into, [4f, 8f], gain: 1f, offset: -1);

        Assert.Equal([9f, 1f, 1.5f, 2f], into);
    }

    [Fact]
    public void SequencerPlacesEachNoteAtItsStartWithItsPitchAndGain()
    {
        Note[] notes = [new(69f, 0f, 0.25f), new(81f, 0.5f, 0.25f, Gain: 0.5f)];

        var tune = Sequencer.Render(notes, static (hz, seconds, rate) => Synth.Tone(Waveform.Sine, hz, seconds, rate));

        Assert.Equal(Rate * 3 / 4, tune.Length);
        var first = tune.AsSpan(0, Rate / 4);
        var gap = tune.AsSpan(Rate / 4, Rate / 4);
        var second = tune.AsSpan(Rate / 2);
        Assert.InRange(ZeroCrossings(first), 218, 221);
        Assert.True(gap.IndexOfAnyExcept(0f) < 0, "silence between the notes");
        Assert.InRange(ZeroCrossings(second), 438, 441);
        Assert.Equal(0.5f, second.ToArray().Max(), 3);
    }

    [Fact]
    public void MarimbaNoteStrikesAtItsPitchAndDiesAwayWithinItsLength()
    {
        var note = Synth.Marimba(440f, 0.5f);

        Assert.Equal(Rate / 2, note.Length);
        Assert.Equal(0f, note[0]);
        Assert.InRange(MathF.Abs(note[^1]), 0f, 1e-3f);
        Assert.InRange(Array.IndexOf(note, note.Max()), 0, Rate / 50);
        Assert.All(note, s => Assert.InRange(s, -1f, 1f));
        Assert.True(Amplitude(note, 440f) > 3 * Amplitude(note, 1760f));
        Assert.Equal(note, Sequencer.Render([new(69f, 0f, 0.5f)], Synth.Marimba));
    }

    [Fact]
    public void AClipSynthesisedByAWorkerHoldsWhatTheSameSamplesMakeOnTheSpot()
    {
        float[] Samples() => [0.25f, 1.5f, -2f, float.NaN, -0.5f];

        var byWorker = AudioClip.Synthesised("worker", Rate, Samples);
        var onTheSpot = new AudioClip("spot", Rate, Samples());

        Assert.Equal(onTheSpot.Samples.ToArray(), byWorker.Samples.ToArray());
        Assert.Equal([0.25f, 1f, -1f, 0f, -0.5f], byWorker.Samples.ToArray());
        Assert.Equal(5f / Rate, byWorker.Length);
    }

    [Fact]
    public void TheGamesSoundsAreSynthesisedWithinFullScale()
    {
        AudioClip[] clips = [Sounds.Kick("Kick test", 150f, Waveform.Sine, 1), .. Sounds.EnemyCries, .. Sounds.BossCries, .. Sounds.PlayerDeath,
            Sounds.GlassBreak, Sounds.WoodBreak, Sounds.PotBreak, Sounds.ThudProp, Sounds.ClankProp, Sounds.WinJingle, Sounds.Hawaii];

        Assert.All(clips, clip =>
        {
            Assert.True(clip.Length > 0.05f, clip.Name);
            Assert.InRange(MathF.Max(-clip.Samples.ToArray().Min(), clip.Samples.ToArray().Max()), 0.5f, 1f);
        });
    }
}

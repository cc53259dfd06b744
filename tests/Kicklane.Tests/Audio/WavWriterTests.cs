using Kicklane.Platform.Audio;

namespace Kicklane.Tests.Audio;

public sealed class WavWriterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kicklane-wav-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<int, float[]> Clips => new()
    {
        { 44100, Synth.Tone(Waveform.Sine, 440f, 0.25f) },
        { 22050, [0f, 1f, -1f, 0.5f, -0.5f, 1e-5f, 0.99999f] },
        { 8000, [] },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipRoundTripsThroughA16BitMonoFile(int sampleRate, float[] samples)
    {
        var clip = new AudioClip("tone", sampleRate, samples);
        var path = Path.Combine(_dir, "tone.wav");

        WavWriter.Write(clip, path);
        var file = WavFile.Read(path);

        Assert.Equal(("RIFF", 36 + 2 * samples.Length, "WAVE"), (file.Riff, file.RiffSize, file.Wave));
        Assert.Equal(("fmt ", 16, 1, 1), (file.FormatId, file.FormatSize, file.Encoding, file.Channels));
        Assert.Equal((sampleRate, sampleRate * 2, 2, 16), (file.SampleRate, file.ByteRate, file.BlockAlign, file.BitsPerSample));
        Assert.Equal(("data", 2 * samples.Length), (file.DataId, file.DataSize));
        Assert.Equal(samples.Length, file.Samples.Length);
        for (var i = 0; i < samples.Length; i++)
            Assert.InRange(file.Samples[i] / 32767f - samples[i], -0.5f / 32767f - 1e-7f, 0.5f / 32767f + 1e-7f);
    }

    [Fact]
    public void SamplesBeyondFullScaleAreClippedNotWrapped()
    {
        var path = Path.Combine(_dir, "loud.wav");

        WavWriter.Write(new AudioClip("loud", 44100, [1.5f, -2f, float.NaN]), path);

        Assert.Equal([short.MaxValue, -short.MaxValue, 0], WavFile.Read(path).Samples);
    }
}

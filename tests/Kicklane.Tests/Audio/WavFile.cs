using System.Buffers.Binary;

namespace Kicklane.Tests.Audio;

/// <summary>A RIFF WAVE file read back field by field, independently of the writer.</summary>
internal sealed record WavFile(
    string Riff, int RiffSize, string Wave, string FormatId, int FormatSize, int Encoding, int Channels,
    int SampleRate, int ByteRate, int BlockAlign, int BitsPerSample, string DataId, int DataSize, short[] Samples)
{
    public static WavFile Read(string path)
    {
        var b = File.ReadAllBytes(path);
        string Id(int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);
        int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
        int I16(int at) => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at));

        var dataSize = I32(40);
        var samples = new short[dataSize / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i));
        Assert.Equal(44 + dataSize, b.Length);
        return new WavFile(Id(0), I32(4), Id(8), Id(12), I32(16), I16(20), I16(22), I32(24), I32(28), I16(32), I16(34),
            Id(36), dataSize, samples);
    }
}

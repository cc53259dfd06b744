using System.Buffers.Binary;

namespace Kicklane.Platform.Audio;

/// <summary>Writes a clip as a 16-bit PCM mono RIFF WAVE file, for listening to and checking sounds with audio tools.</summary>
public static class WavWriter
{
    private const int HeaderBytes = 44;

    /// <summary>Writes the file, replacing one that is there; the folder must exist. I/O failures throw.</summary>
    public static void Write(AudioClip clip, string path)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        Write(clip, file);
    }

    public static void Write(AudioClip clip, Stream stream)
    {
        var samples = clip.Samples;
        var bytes = new byte[HeaderBytes + samples.Length * 2];
        var span = bytes.AsSpan();
        var dataBytes = samples.Length * 2;

        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + 2 * i)..], (short)MathF.Round(samples[i] * short.MaxValue));
        stream.Write(bytes);
    }
}

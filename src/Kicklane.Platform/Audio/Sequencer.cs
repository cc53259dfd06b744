namespace Kicklane.Platform.Audio;

/// <summary>A note of a tune: a note number (69 is A at 440 Hz), its start and its length in seconds, and a gain.</summary>
public readonly record struct Note(float Pitch, float Start, float Duration, float Gain = 1f);

/// <summary>Makes the sound of one note: its frequency and length; the sound may ring on past the length.</summary>
public delegate float[] NoteVoice(float hz, float seconds, int sampleRate);

/// <summary>Renders a list of notes with one voice into a buffer, as long as the last sound to end.</summary>
public static class Sequencer
{
    public static float[] Render(ReadOnlySpan<Note> notes, NoteVoice voice, int sampleRate = Synth.SampleRate)
    {
        var sounds = new float[notes.Length][];
        var offsets = new int[notes.Length];
        var length = 0;
        for (var i = 0; i < notes.Length; i++)
        {
            sounds[i] = voice(Synth.NoteToHz(notes[i].Pitch), notes[i].Duration, sampleRate);
            offsets[i] = Synth.SampleCount(notes[i].Start, sampleRate);
            length = Math.Max(length, offsets[i] + sounds[i].Length);
        }
        var mix = new float[length];
        for (var i = 0; i < notes.Length; i++)
            Synth.Mix(mix, sounds[i], notes[i].Gain, offsets[i]);
        return mix;
    }
}

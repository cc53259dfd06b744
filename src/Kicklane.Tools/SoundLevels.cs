using Kicklane.Platform.Audio;

/// <summary>What a sound is to a player, for the levels it must keep beside the others.</summary>
public enum SoundGroup
{
    /// <summary>A kick let go (a leg's whoosh) or landed.</summary>
    Kick,

    /// <summary>A blow taken: an enemy's cry, a kicked prop's knock.</summary>
    Hit,

    Death,
    Break,
    Music,
}

/// <summary>One of the game's sounds as it plays: its clip, what it is and the volume of its source.</summary>
public sealed record GameSound(AudioClip Clip, SoundGroup Group, float Volume);

/// <summary>
/// Levels of a sound as played, in dB of full scale: its peak, its RMS over the whole clip, and its loudest
/// stretch (the highest RMS of any 50 ms window), which is how loud a short sound is heard.
/// </summary>
public readonly record struct SoundLevel(double PeakDb, double RmsDb, double LoudestDb);

/// <summary>The levels of the game's synthesised sounds, for the sound check of the bench and the tests.</summary>
public static class SoundLevels
{
    public const float WindowSeconds = 0.05f;

    /// <summary>Every sound the game synthesises, with the volume its source plays it at.</summary>
    public static List<GameSound> Game(LegCatalogue legs)
    {
        var sounds = new List<GameSound>();
        foreach (var leg in legs.Legs)
        {
            foreach (var clip in Legs.SoundsOf(leg))
                sounds.Add(new GameSound(clip, SoundGroup.Kick, 1f));
        }
        sounds.Add(new GameSound(Sounds.KickLanded, SoundGroup.Kick, 1f));
        foreach (var clip in Sounds.EnemyCries)
            sounds.Add(new GameSound(clip, SoundGroup.Hit, 1f));
        foreach (var clip in Sounds.BossCries)
            sounds.Add(new GameSound(clip, SoundGroup.Hit, 1f));
        sounds.Add(new GameSound(Sounds.ThudProp, SoundGroup.Hit, 1f));
        sounds.Add(new GameSound(Sounds.ClankProp, SoundGroup.Hit, 1f));
        foreach (var clip in Sounds.PlayerDeath)
            sounds.Add(new GameSound(clip, SoundGroup.Death, 1f));
        sounds.Add(new GameSound(Sounds.GlassBreak, SoundGroup.Break, 1f));
        sounds.Add(new GameSound(Sounds.WoodBreak, SoundGroup.Break, 1f));
        sounds.Add(new GameSound(Sounds.PotBreak, SoundGroup.Break, 1f));
        sounds.Add(new GameSound(Sounds.WinJingle, SoundGroup.Music, 1f));
        sounds.Add(new GameSound(Sounds.Hawaii, SoundGroup.Music, UIController.MusicVolume));
        return sounds;
    }

    public static SoundLevel Measure(GameSound sound) => Measure(sound.Clip.Samples, sound.Clip.SampleRate, sound.Volume);

    public static SoundLevel Measure(ReadOnlySpan<float> samples, int sampleRate, float volume)
    {
        double peak = 0, sum = 0;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
            sum += (double)s * s;
        }
        var loudest = Synth.LoudestRms(samples, WindowSeconds, sampleRate);
        var gain = Db(volume);
        return new SoundLevel(Db(peak) + gain, Db(Math.Sqrt(sum / Math.Max(1, samples.Length))) + gain, Db(loudest) + gain);
    }

    private static double Db(double amplitude) => amplitude > 0 ? 20 * Math.Log10(amplitude) : double.NegativeInfinity;
}

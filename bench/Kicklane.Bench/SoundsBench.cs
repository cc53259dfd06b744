using System.Globalization;
using Kicklane.Platform;
using Kicklane.Platform.Audio;

namespace Kicklane.Bench;

/// <summary>
/// The sound check: every synthesised sound of the game written to a WAV with the game's own writer (to measure
/// again with sox), and its peak, RMS and loudest 50 ms in dB of full scale at its source's volume. Goals: nothing
/// clips, the kicks, hits and deaths lie within 3 dB of one another by their loudest stretch, and a landed kick
/// stands 6 dB over the music.
/// </summary>
public static class SoundsBench
{
    public const double MostPeakDb = -0.5;
    public const double MostSpreadDb = 3;
    public const double LeastOverMusicDb = 6;

    public static BenchResult Run(string? outFolder)
    {
        var result = new BenchResult("sounds");
        var folder = outFolder ?? Path.Combine(Path.GetTempPath(), "kicklane-sounds");
        Directory.CreateDirectory(folder);
        var content = ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "assets"), MainScene.TunableFiles, new EngineLog(null, null));
        var sounds = SoundLevels.Game(content.Legs);
        Console.WriteLine($"WAV files in {folder}");
        Console.WriteLine("sound                     group   volume   peak dBFS   RMS dBFS   loudest 50 ms dBFS");
        var levels = new List<(GameSound Sound, SoundLevel Level)>();
        foreach (var sound in sounds)
        {
            WavWriter.Write(sound.Clip, Path.Combine(folder, FileName(sound.Clip.Name)));
            var level = SoundLevels.Measure(sound);
            levels.Add((sound, level));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{sound.Clip.Name,-25} {sound.Group,-7} {sound.Volume,6:0.00} {level.PeakDb,11:0.0} {level.RmsDb,10:0.0} {level.LoudestDb,20:0.0}"));
        }

        var peak = levels.Max(l => l.Level.PeakDb);
        result.Goals.Add(new Goal("no clipping (highest peak)", F(peak) + " dBFS", F(MostPeakDb) + " dBFS", peak <= MostPeakDb));
        var heard = levels.Where(l => l.Sound.Group is SoundGroup.Kick or SoundGroup.Hit or SoundGroup.Death).Select(l => l.Level.LoudestDb).ToList();
        var spread = heard.Max() - heard.Min();
        result.Figure("kicks, hits and deaths: loudest 50 ms", $"{F(heard.Min())} to {F(heard.Max())} dBFS");
        result.Goals.Add(new Goal("kicks, hits and deaths within", F(spread) + " dB", F(MostSpreadDb) + " dB", spread <= MostSpreadDb));
        var music = levels.Single(l => l.Sound.Clip == Sounds.Hawaii).Level.LoudestDb;
        var landed = levels.Single(l => l.Sound.Clip == Sounds.KickLanded).Level.LoudestDb;
        result.Goals.Add(new Goal("landed kick over the music", F(landed - music) + " dB", F(LeastOverMusicDb) + " dB", landed - music >= LeastOverMusicDb));
        return result;
    }

    private static string FileName(string clip) => string.Concat(clip.Select(c => char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-')) + ".wav";

    private static string F(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);
}

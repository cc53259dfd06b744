using Kicklane.Platform.Audio;
using Kicklane.Tests.Game;

namespace Kicklane.Tests.Audio;

/// <summary>
/// The game's synthesised sounds as a player hears them: none clips, a kick, a blow and a death sound equally loud
/// (their loudest 50 ms within 3 dB), a landed kick clear over the music, and with weight: a low thump under a crack.
/// </summary>
public sealed class SoundLevelTests
{
    private static readonly List<(GameSound Sound, SoundLevel Level)> Measured =
        SoundLevels.Game(ShippedContent.Load().Legs).Select(s => (s, SoundLevels.Measure(s))).ToList();

    [Fact]
    public void NoSoundClipsAndKicksHitsAndDeathsAreEquallyLoud()
    {
        Assert.All(Measured, m => Assert.True(m.Level.PeakDb <= -0.5, $"{m.Sound.Clip.Name} peaks at {m.Level.PeakDb:0.0} dBFS"));
        var heard = Measured.Where(m => m.Sound.Group is SoundGroup.Kick or SoundGroup.Hit or SoundGroup.Death).ToList();
        Assert.Contains(heard, m => m.Sound.Group == SoundGroup.Death);
        var loudest = heard.MaxBy(m => m.Level.LoudestDb);
        var quietest = heard.MinBy(m => m.Level.LoudestDb);
        Assert.True(loudest.Level.LoudestDb - quietest.Level.LoudestDb <= 3.0,
            $"{loudest.Sound.Clip.Name} at {loudest.Level.LoudestDb:0.0} dBFS, {quietest.Sound.Clip.Name} at {quietest.Level.LoudestDb:0.0} dBFS");
    }

    [Fact]
    public void ALandedKickIsHeardOverTheMusicWithALowThumpUnderACrack()
    {
        var landed = Measured.Single(m => m.Sound.Clip == Sounds.KickLanded).Level;
        var music = Measured.Single(m => m.Sound.Clip == Sounds.Hawaii).Level;
        Assert.True(landed.LoudestDb - music.LoudestDb >= 6.0, $"landed {landed.LoudestDb:0.0} dBFS, music {music.LoudestDb:0.0} dBFS");

        var samples = Sounds.KickLanded.Samples.ToArray();
        var all = Synth.LoudestRms(samples);
        var low = (float[])samples.Clone();
        Synth.LowPass(low, 120f);
        Synth.LowPass(low, 120f);
        // The thump carries most of the weight: under 120 Hz the sound keeps over half its loudness.
        Assert.True(Synth.LoudestRms(low) > all * 0.5f, $"low {Synth.LoudestRms(low)} of {all}");
        // The crack: bright at the very start, gone after.
        var high = (float[])samples.Clone();
        Synth.HighPass(high, 3000f);
        Synth.HighPass(high, 3000f);
        var attack = Synth.SampleCount(0.03f);
        var crack = Synth.LoudestRms(high.AsSpan(0, attack), 0.01f);
        var after = Synth.LoudestRms(high.AsSpan(attack * 3), 0.01f);
        Assert.True(crack > all * 0.1f && crack > after * 4f, $"crack {crack}, after {after}, all {all}");
    }
}

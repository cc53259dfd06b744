using System.Numerics;
using Kicklane.Platform.Particles;
using Kicklane.Platform.Rendering;
using Kicklane.Tests.Engine;

namespace Kicklane.Tests.Game;

/// <summary>
/// What a landed kick adds beyond the rules: the hit-stop and the slow motion on the game clock's moment scale (and
/// never left behind by a level's end, a defeat, an advert or the settings), the white flash, the camera's kick, the
/// burst, the trail and the landed sound; each switched off by its part of the content, the shake and the slow motion
/// by the reduce-motion setting.
/// </summary>
public sealed class HitFeedbackTests
{
    private static readonly Vector2 ScreenMiddle = new(270f, 480f);

    [Fact]
    public void AKickThatLandsStopsTheWorldBrieflyFlashesTheEnemyKicksTheViewAndBurstsInItsColour()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        var feedback = world.Controller.Feedback!;
        var enemy = EnemyAtTheFoot(world, health: 1000f);
        var flash = enemy.GetComponent<HitFlash>()!;
        var torso = enemy.GetComponentsInChildren<MeshRenderer>().First(r => r.Name == "Torso");
        var shirt = torso.Color;
        var camera = world.Runtime.FindComponent<CameraFollow>()!;

        var frames = KickAndWatch(world, 30, () => (world.Runtime.Clock.MomentScale, torso.Color, camera.ShakeOffset, world.Runtime.Clock.RealTimeSinceStart));

        Assert.True(enemy.CurrentHealth < 1000f, "the kick never landed");
        // The hit-stop: the frames after the landing run at the stop's scale for its 65 ms of real time, then at full speed.
        // The foot sweeps through the enemy twice and hurts it twice; the world stops once.
        var runs = string.Concat(frames.Select(f => f.Item1 == 1f ? '.' : f.Item1 == feedback.HitStopTimeScale ? '#' : '?'))
            .Split('.', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["####"], runs);
        Assert.Equal(1f, frames[^1].Item1);
        // The flash: white at the landing, the shirt again once it is over.
        Assert.Contains(frames, f => f.Item2 == Color.White.WithAlpha(shirt.A));
        Assert.Equal(shirt, frames[^1].Item2);
        Assert.False(flash.IsFlashing);
        // The camera's kick: moved off its place, and back on it within the kick's time.
        Assert.Contains(frames, f => f.Item3.Length() > 0.05f);
        Assert.Equal(Vector3.Zero, frames[^1].Item3);

        var burst = world.Runtime.Particles.Playing.FirstOrDefault(p => p.Name == "HitBurst");
        Assert.NotNull(burst);
        Assert.Equal(feedback.BurstCount, burst.Count);
        Assert.Equal(shirt.WithAlpha(0f), burst.EndColor);
        var audio = feedback.AudioSourceHit!;
        Assert.Same(Sounds.KickLanded, audio.Clip);
    }

    [Fact]
    public void AKickABossShrugsOffBeforeItsFirstAttackClanksAndGlintsWithoutTheWeightOfAHit()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        var feedback = world.Controller.Feedback!;
        var foot = world.Player.ColliderFoot!;
        var boss = world.Spawn(EnemyTemplates.Boss, new Vector3(foot.Transform.Position.X, 0f, foot.Transform.Position.Z + 0.3f));
        boss.Speed = 0f;
        boss.HitDistance = 0f;
        boss.DetectDistance = 0f;
        world.Frame();
        var health = boss.CurrentHealth;
        var torso = boss.GetComponentsInChildren<MeshRenderer>().First(r => r.Name == "Torso");
        var shirt = torso.Color;
        var bodyHit = foot.GetComponent<Foot>()!.BodyHit!;
        var camera = world.Runtime.FindComponent<CameraFollow>()!;

        var frames = KickAndWatch(world, 20, () => (Scale: world.Runtime.Clock.MomentScale, torso.Color, BodyHit: bodyHit.IsPlaying,
            Kicked: camera.ShakeOffset != Vector3.Zero, Burst: world.Runtime.Particles.Playing.FirstOrDefault(p => p.Name == "HitBurst")));

        Assert.False(boss.IsVisibleBossHP);
        Assert.Equal(health, boss.CurrentHealth);
        // No hit-stop, no camera kick and not the landed hit's burst: a cold spark, the shield's tint and a clank.
        Assert.All(frames, f => Assert.Equal(1f, f.Scale));
        Assert.DoesNotContain(frames, f => f.Kicked || f.BodyHit);
        Assert.Contains(frames, f => f.Burst?.EndColor == feedback.BlockedColor.WithAlpha(0f));
        Assert.Contains(frames, f => f.Item2 == feedback.ShieldColor.WithAlpha(shirt.A));
        Assert.Equal(shirt, frames[^1].Item2);
        Assert.Same(Sounds.ClankProp, feedback.AudioSourceHit!.Clip);
    }

    /// <summary>Each part of the feedback with its switch off, and what must then not happen after a landed kick.</summary>
    public static TheoryData<string> Parts => new() { "hitStop", "flash", "cameraKick", "burst", "landedSound", "trail" };

    [Theory]
    [MemberData(nameof(Parts))]
    public void APartSwitchedOffInTheContentPlaysNothingAndLeavesTheOthers(string part)
    {
        var shipped = ShippedContent.Load();
        var tuning = new Dictionary<string, object>(shipped.Feedback!) { [$"{part}.on"] = false };
        using var world = new GameWorld(TestLevels.Numbered(1), content: shipped with { Feedback = tuning });
        world.StartPlaying();
        var enemy = EnemyAtTheFoot(world, health: 100f);
        var flash = enemy.GetComponent<HitFlash>()!;
        var camera = world.Runtime.FindComponent<CameraFollow>()!;
        var feedback = world.Controller.Feedback!;

        var frames = KickAndWatch(world, 6, () => (Stopped: world.Runtime.Clock.MomentScale < 1f, Flashing: flash.IsFlashing,
            Kicked: camera.ShakeOffset != Vector3.Zero, Burst: world.Runtime.Particles.Playing.Any(p => p.Name == "HitBurst"),
            Trail: world.Runtime.Particles.Playing.Any(p => p.Name == "Trail")));
        world.Frame(20);
        var trailed = world.Runtime.Particles.Playing.Any(p => p.Name == "Trail");

        Assert.False(enemy.IsLife);
        Assert.Equal(part != "hitStop", frames.Exists(f => f.Stopped));
        Assert.Equal(part != "flash", frames.Exists(f => f.Flashing));
        Assert.Equal(part != "cameraKick", frames.Exists(f => f.Kicked));
        Assert.Equal(part != "burst", frames.Exists(f => f.Burst));
        Assert.Equal(part != "landedSound", feedback.AudioSourceHit!.Clip == Sounds.KickLanded);
        Assert.Equal(part != "trail", trailed || frames.Exists(f => f.Trail));
    }

    [Theory]
    [InlineData(2, false, true)]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    public void OneKickThatKillsSeveralRunsInSlowMotionUnlessMotionIsReduced(int enemies, bool reduceMotion, bool slowed)
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s => s.SetInt(Constants.REDUCE_MOTION, reduceMotion ? 1 : 0));
        world.StartPlaying();
        Assert.Equal(reduceMotion, world.Ui.IsReduceMotion);
        var victims = Enumerable.Range(0, enemies).Select(i => EnemyAtTheFoot(world, health: 100f, sideways: i * 0.2f - 0.1f * (enemies - 1))).ToList();
        var camera = world.Runtime.FindComponent<CameraFollow>()!;
        var feedback = world.Controller.Feedback!;

        var frames = KickAndWatch(world, 40, () => (world.Runtime.Clock.MomentScale, camera.ShakeOffset));

        Assert.All(victims, v => Assert.False(v.IsLife));
        var slow = frames.FindAll(f => f.Item1 > feedback.HitStopTimeScale && f.Item1 < 1f);
        Assert.Equal(slowed, slow.Count > 0);
        if (slowed)
            Assert.Contains(slow, f => f.Item1 == feedback.SlowMotionTimeScale);
        // Reduced motion keeps the view still; the hit-stop is no motion and stays.
        Assert.Equal(!reduceMotion, frames.Exists(f => f.Item2 != Vector3.Zero));
        Assert.Contains(frames, f => f.Item1 == feedback.HitStopTimeScale);
        world.Frame(60);
        Assert.Equal(1f, world.Runtime.Clock.MomentScale);
    }

    /// <summary>What may happen in the middle of a slow motion or a hit-stop; after it the game's clock must run as the game left it.</summary>
    public static TheoryData<string> Interruptions => new() { "defeat", "win", "advert", "settings", "advert in the hit-stop", "settings in the hit-stop" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void NothingThatStopsPlayInTheMiddleOfASlowMotionOrAHitStopLeavesTheClockSlowed(string interruption)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        EnemyAtTheFoot(world, health: 100f, sideways: -0.1f);
        EnemyAtTheFoot(world, health: 100f, sideways: 0.1f);
        var clock = world.Runtime.Clock;
        var feedback = world.Controller.Feedback!;
        var inHitStop = interruption.EndsWith("in the hit-stop", StringComparison.Ordinal);
        KickAndWatch(world, 1, () => 0);
        world.Host.RunUntil(() => feedback.IsHitStopped, 20);
        if (!inHitStop)
            world.Frame(7);
        Assert.True(inHitStop ? feedback.IsHitStopped : feedback.IsSlowMotion && !feedback.IsHitStopped, "nothing to interrupt");
        Assert.True(clock.MomentScale < 1f);

        switch (interruption.Split(' ')[0])
        {
            case "defeat":
                world.Player.SetDamage(world.Player.CurrentHealth);
                world.Frame();
                Assert.Equal(1f, clock.MomentScale);
                Assert.Equal(1f, clock.TimeScale);
                break;
            case "win":
                world.Controller.Finish();
                world.Frame();
                Assert.Equal(1f, clock.MomentScale);
                Assert.Equal(1f, clock.TimeScale);
                break;
            case "advert":
                // As the ad network covers the game: the time scale kept aside, 0, the application paused.
                var kept = clock.TimeScale;
                clock.TimeScale = 0f;
                world.Runtime.SetApplicationPaused(true);
                world.Frame(90);
                Assert.Equal(0f, clock.TimeScale);
                clock.TimeScale = kept;
                world.Runtime.SetApplicationPaused(false);
                world.Frame();
                Assert.Equal(1f, clock.TimeScale);
                Assert.Equal(1f, clock.MomentScale);
                break;
            default:
                world.Ui.ToggleSetting!.IsOn = true;
                Assert.Equal(0f, clock.TimeScale);
                world.Frame(90);
                world.Ui.ToggleSetting!.IsOn = false;
                world.Frame();
                Assert.Equal(1f, clock.TimeScale);
                Assert.Equal(1f, clock.MomentScale);
                break;
        }
        world.Frame();
        Assert.Equal(1f / 60f, clock.FrameDeltaTime, 5);
    }

    [Fact]
    public void AKickedPropFliesWithATrailAndLandingsAllocateNothingOnceMade()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        var foot = world.Player.ColliderFoot!;
        var crate = world.Runtime.Instantiate(Props.Crate, foot.Transform.Position with { Y = 0f }, Quaternion.Identity,
            world.Controller.CurrentLevel!.Transform);
        world.Frame();

        KickAndWatch(world, 20, () => 0);

        var trail = world.Runtime.Particles.Playing.FirstOrDefault(p => p.Name == "Trail");
        Assert.NotNull(trail);
        Assert.True(trail.AliveCount >= 3, $"{trail.AliveCount} trail points");
        // Every point lies on the crate's way: behind it along +z, about its line.
        Assert.All(trail.Positions.ToArray(), p => Assert.True(p.Z <= crate.Transform.Position.Z + 0.01f));

        var item = crate.GetComponent<Item>()!;
        var feedback = world.Controller.Feedback!;
        var bystander = world.Spawn(EnemyTemplates.Brawler, world.Player.PlayerTransform.Position + new Vector3(4f, -TestLevels.PlayerHeight, 0f));
        bystander.Health = 1e6f;
        world.Frame();
        var allocated = SteadyAllocations.Least(
            prepare: () =>
            {
                crate.Transform.Position = foot.Transform.Position with { Y = 0.5f };
                item.RigidbodyItem.Velocity = Vector3.Zero;
            },
            () =>
            {
                feedback.ItemKicked(item, foot.Transform.Position);
                item.Hit();
                world.Frame(10);
                feedback.EnemyKicked(bystander, bystander.Transform.Position);
                world.Frame(20);
            });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheReduceMotionSwitchOfTheSettingsIsStoredUnderTheDesktopsOwnKeyAndNamedInBothLanguages()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var toggle = world.Ui.ToggleReduceMotion!;
        Assert.False(world.Ui.IsReduceMotion);
        Assert.False(toggle.IsOn);

        toggle.IsOn = true;
        Assert.True(world.Ui.IsReduceMotion);
        Assert.Equal(1, world.Settings.GetInt(Constants.REDUCE_MOTION, 0));
        toggle.IsOn = false;
        Assert.Equal(0, world.Settings.GetInt(Constants.REDUCE_MOTION, 1));

        // A key of the desktop's own, apart from every key the game stores.
        var gameKeys = typeof(Constants).GetFields().Where(f => f.IsLiteral && f.Name != nameof(Constants.REDUCE_MOTION))
            .Select(f => (string)f.GetRawConstantValue()!);
        Assert.DoesNotContain(Constants.REDUCE_MOTION, gameKeys);
        var content = ShippedContent.Load();
        Assert.Equal("Reduce motion", content.Texts[Strings.English]["reduce_motion"]);
        Assert.Equal("Меньше движения", content.Texts[Strings.Russian]["reduce_motion"]);
    }

    /// <summary>A living enemy of the shipped kind standing in the foot's reach, started.</summary>
    internal static Enemy EnemyAtTheFoot(GameWorld world, float health, float sideways = 0f)
    {
        var foot = world.Player.ColliderFoot!.Transform.Position;
        var enemy = world.Spawn(EnemyTemplates.Brawler, new Vector3(foot.X + sideways, 0f, foot.Z + 0.3f));
        enemy.Health = health;
        // Standing still, so that it neither walks off nor strikes first.
        enemy.Speed = 0f;
        enemy.HitDistance = 0f;
        world.Frame();
        return enemy;
    }

    /// <summary>A tap that kicks, then the frames after it, each seen through the probe.</summary>
    internal static List<T> KickAndWatch<T>(GameWorld world, int frames, Func<T> probe)
    {
        world.Host.PointerDown(ScreenMiddle);
        world.Frame();
        world.Host.PointerUp();
        var seen = new List<T>(frames);
        for (var i = 0; i < frames; i++)
        {
            world.Frame();
            seen.Add(probe());
        }
        return seen;
    }
}

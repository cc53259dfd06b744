using System.Numerics;
using Kicklane.Desktop;
using Kicklane.Platform.Haptics;

namespace Kicklane.Tests.Game;

/// <summary>The desktop feels a vibration as a shake of the view: of the request's length and strength, bounded, ending, view only.</summary>
public sealed class CameraShakeTests
{
    private static readonly Vector2 ScreenMiddle = new(270f, 480f);

    /// <summary>A waveform (timings; amplitudes, or none for still and full strength in turn; repeat) and its strength at a moment.</summary>
    public static TheoryData<long[], int[]?, int, double, float> Moments => new()
    {
        // The front's tick: 20 ms at 20 of 255, then nothing.
        { [0, 20], [0, 20], -1, 0.0, 20f / 255f },
        { [0, 20], [0, 20], -1, 0.019, 20f / 255f },
        { [0, 20], [0, 20], -1, 0.020, 0f },
        // Off, on, off, on, off for a second each, once.
        { [0, 1000, 1000, 1000, 1000], null, -1, 0.5, 1f },
        { [0, 1000, 1000, 1000, 1000], null, -1, 1.5, 0f },
        { [0, 1000, 1000, 1000, 1000], null, -1, 2.5, 1f },
        { [0, 1000, 1000, 1000, 1000], null, -1, 4.5, 0f },
        // Repeated from the start, or from the second "on".
        { [0, 1000, 1000, 1000, 1000], null, 0, 4.5, 1f },
        { [0, 1000, 1000, 1000, 1000], null, 0, 5.5, 0f },
        { [0, 1000, 1000, 1000, 1000], null, 3, 4.5, 1f },
        { [0, 1000, 1000, 1000, 1000], null, 3, 5.5, 0f },
        { [0, 1000, 1000, 1000, 1000], null, 3, 6.5, 1f },
        // A repeat index past the pattern plays it once; amplitudes above the scale count as the strongest.
        { [0, 1000, 1000, 1000, 1000], null, 5, 4.5, 0f },
        { [100, 50], [0, 900], -1, 0.12, 1f },
        { [100, 50], [0, 900], -1, 0.05, 0f },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void AWaveformShakesAsStronglyAsItVibratesAtTheMoment(long[] timings, int[]? amplitudes, int repeat, double at, float strength)
    {
        var shake = new CameraShake();
        if (amplitudes is null)
            shake.Play(timings, repeat, now: 10.0);
        else
            shake.Play(timings, amplitudes, repeat, now: 10.0);

        Assert.Equal(strength, shake.Strength(10.0 + at), 5);
        var offset = shake.Offset(10.0 + at, Vector3.UnitX, Vector3.UnitY);
        Assert.InRange(offset.Length(), strength > 0f ? 1e-3f : 0f, CameraShake.MaxOffset * MathF.Sqrt(strength) + 1e-5f);
        Assert.Equal(0f, offset.Z);
    }

    [Fact]
    public void CancellingStopsARepeatingShake()
    {
        var shake = new CameraShake();
        shake.Play([0, 1000, 1000, 1000, 1000], 0, now: 0.0);
        Assert.Equal(1f, shake.Strength(8.5));

        shake.Stop();

        Assert.False(shake.IsShaking);
        Assert.Equal(Vector3.Zero, shake.Offset(8.5, Vector3.UnitX, Vector3.UnitY));
    }

    [Fact]
    public void AKickThatLandsShakesTheViewBrieflyAndFaintlyAndNeverMovesTheGame()
    {
        var shaken = KickAndWatch(vibration: true);
        var still = KickAndWatch(vibration: false);

        var shakingFrames = shaken.FindAll(f => f.Offset != Vector3.Zero);
        // Each tick lasts 20 ms of real time: the frame of the hit and the next one at 60 frames a second. The foot
        // sweeping through the enemy again ticks again.
        var runs = string.Concat(shaken.Select(f => f.Offset == Vector3.Zero ? '.' : '#')).Split('.', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(runs);
        Assert.All(runs, run => Assert.Equal("##", run));
        var reach = CameraShake.MaxOffset * MathF.Sqrt(20f / 255f);
        Assert.All(shakingFrames, f => Assert.InRange(f.Offset.Length(), 0.01f, reach + 1e-5f));
        Assert.All(still, f => Assert.Equal(Vector3.Zero, f.Offset));
        for (var i = 0; i < still.Count; i++)
        {
            // The game goes exactly as without the shake; the camera stands off only by the shake.
            Assert.Equal(still[i].Player, shaken[i].Player);
            Assert.Equal(still[i].Camera + shaken[i].Offset, shaken[i].Camera);
        }
    }

    private static List<(Vector3 Camera, Vector3 Offset, Vector3 Player)> KickAndWatch(bool vibration)
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s => s.SetInt(Constants.TAG_IS_ON_VIBRO, vibration ? 1 : 0));
        world.Runtime.Vibration = new ShakeVibration(world.Runtime);
        // The vibration's shake alone: the landed kick's own jolt of the view is measured with the hit feedback.
        world.Runtime.FindComponent<HitFeedback>()!.CameraKick = false;
        world.StartPlaying();
        world.Frame();
        var foot = world.Player.ColliderFoot!;
        var enemy = Bodies.BareEnemy("Ahead", foot.Transform.Position + new Vector3(0f, 0.2f, 0.1f), health: 250f, radius: 0.25f);
        var camera = world.Runtime.FindComponent<CameraFollow>()!;
        world.Frame();

        world.Host.PointerDown(ScreenMiddle);
        world.Frame();
        world.Host.PointerUp();
        var frames = new List<(Vector3, Vector3, Vector3)>();
        for (var i = 0; i < 30; i++)
        {
            world.Frame();
            frames.Add((camera.Transform.Position, camera.ShakeOffset, world.Player.PlayerTransform.Position));
        }
        Assert.True(enemy.CurrentHealth < 250f, "the kick never landed");
        return frames;
    }
}

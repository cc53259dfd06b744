using System.Numerics;
using Kicklane.Platform.Physics;

namespace Kicklane.Tests.Game;

/// <summary>
/// A kick from a standstill: the character stands against a prop or an enemy and the player taps. What the foot touches
/// when the kick begins never enters its trigger, and the kick still hits it, once.
/// </summary>
public sealed class StandstillKickTests
{
    private static readonly Vector2 ScreenMiddle = new(270f, 480f);

    // Frame times the window's pacer gave in a play of level 2 (seconds): around 1/60, a late one made up by a short one.
    private static readonly float[] WindowFrames = [0.0167f, 0.0180f, 0.0137f, 0.0192f, 0.0168f, 0.0164f, 0.0149f, 0.0185f, 0.0267f, 0.0060f];

    public static TheoryData<string> PropKinds => new() { "Crate", "Barrel", "Ball", "Cone", "Tyre", "Block", "Haystack" };

    [Theory]
    [MemberData(nameof(PropKinds))]
    public void AKickFromAStandstillLaunchesThePropTheCharacterStandsAgainst(string kind)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        var propZ = 3f;
        var item = world.Runtime.Instantiate(Catalog.Find(kind)!.Template!, new Vector3(0f, 0f, propZ), Quaternion.Identity,
            world.Controller.CurrentLevel!.Transform).GetComponent<Item>()!;
        StandAgainst(world, propZ);
        var before = item.Transform.Position;
        var burst = world.Player.ColliderFoot!.GetComponent<Foot>()!.ItemHit!;
        var sparked = false;

        Tap(world);
        var start = world.Runtime.Clock.FrameTime;
        while (world.Runtime.Clock.FrameTime < start + 0.5)
        {
            sparked |= burst.IsPlaying;
            world.Frame();
        }

        Assert.True(sparked, "no spark: the kick did not reach the prop");
        Assert.False(item.IsKinematic);
        var moved = item.Transform.Position - before;
        Assert.True(moved.Z > 0.3f, $"the {kind} moved {moved} in half a second after the kick");
    }

    public static TheoryData<string, float, bool> PropsAtGaps()
    {
        var cases = new TheoryData<string, float, bool>();
        foreach (var kind in new[] { "Crate", "Barrel", "Ball", "Cone", "Tyre", "Block", "Haystack" })
        {
            foreach (var gap in new[] { 1.2f, 1.6f, 2.0f, 2.3f })
                cases.Add(kind, gap, true);
            cases.Add(kind, 3f, false);
        }
        return cases;
    }

    /// <summary>From the camera behind, a prop whose middle is up to about 2.3 m ahead looks within the kick's reach; one 3 m ahead does not.</summary>
    [Theory]
    [MemberData(nameof(PropsAtGaps))]
    public void AKickFromAStandstillLaunchesAPropWithinAStrideAhead(string kind, float gap, bool reached)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        var propZ = 3f;
        var item = world.Runtime.Instantiate(Catalog.Find(kind)!.Template!, new Vector3(0f, 0f, propZ), Quaternion.Identity,
            world.Controller.CurrentLevel!.Transform).GetComponent<Item>()!;
        world.PutPlayer(new Vector3(0f, PlayerBuilder.CentreHeight, propZ - gap));
        world.Host.RunSeconds(1f);
        var before = item.Transform.Position;

        Tap(world);
        world.Host.RunSeconds(0.5f);

        var moved = item.Transform.Position.Z - before.Z;
        if (reached)
            Assert.True(moved > 0.3f, $"the {kind} {gap} m ahead moved {moved} m");
        else
            Assert.True(MathF.Abs(moved) < 0.01f, $"the {kind} {gap} m ahead moved {moved} m");
    }

    /// <summary>
    /// A prop left alone falls asleep in the physics world, and a kick still launches it: kicked once asleep, and kicked
    /// in each of the frames just before, when its island has chosen to sleep while the body still reads awake.
    /// </summary>
    [Theory]
    [MemberData(nameof(PropKinds))]
    public void AKickFromAStandstillLaunchesAPropThatHasFallenAsleep(string kind)
    {
        int asleepAt;
        using (var world = new GameWorld(TestLevels.Numbered(1)))
        {
            var item = PlaceForAKickFromTwoMetres(world, kind);
            Assert.True(world.Host.RunUntil(() => item.RigidbodyItem.IsSleeping, 600), $"the {kind} never fell asleep");
            asleepAt = (int)world.Runtime.Clock.FrameCount;
        }

        for (var frames = asleepAt - 3; frames <= asleepAt + 1; frames++)
        {
            using var world = new GameWorld(TestLevels.Numbered(1));
            var item = PlaceForAKickFromTwoMetres(world, kind);
            world.Frame(frames - (int)world.Runtime.Clock.FrameCount);
            if (frames >= asleepAt)
                Assert.True(item.RigidbodyItem.IsSleeping, $"the {kind} is awake {frames - asleepAt} frames after it first slept");
            var before = item.Transform.Position;

            Tap(world);
            world.Host.RunSeconds(0.5f);

            var moved = item.Transform.Position.Z - before.Z;
            Assert.True(moved > 0.3f, $"the {kind} kicked {frames - asleepAt} frames from falling asleep moved {moved} m");
        }
    }

    /// <summary>The character stands still 2 m behind a prop that has just been put down on the lane.</summary>
    private static Item PlaceForAKickFromTwoMetres(GameWorld world, string kind)
    {
        world.StartPlaying();
        var propZ = 3f;
        var item = world.Runtime.Instantiate(Catalog.Find(kind)!.Template!, new Vector3(0f, 0f, propZ), Quaternion.Identity,
            world.Controller.CurrentLevel!.Transform).GetComponent<Item>()!;
        world.PutPlayer(new Vector3(0f, PlayerBuilder.CentreHeight, propZ - 2f));
        return item;
    }

    public static TheoryData<float, float, bool> EnemiesAround => new()
    {
        { 0f, 1.9f, true },
        { 0.4f, 1.6f, true },
        { 0f, -1.9f, false },
        { 1.9f, 0f, false },
        { -1.9f, 0f, false },
        { 0f, 3f, false },
    };

    /// <summary>The kick's reach is in front: an enemy a stride ahead is hit once, one behind or beside is not.</summary>
    [Theory]
    [MemberData(nameof(EnemiesAround))]
    public void AKickFromAStandstillReachesAnEnemyAStrideAheadOnly(float x, float z, bool reached)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        var at = new Vector3(0f, PlayerBuilder.CentreHeight, 3f);
        var enemy = world.Spawn(EnemyTemplates.Brawler, new Vector3(x, 0f, at.Z + z));
        enemy.Health = 10f * world.Controller.FootDamage;
        enemy.HitDistance = 0.01f;
        enemy.DetectDistance = 0.01f;
        world.PutPlayer(at);
        world.Host.RunSeconds(1f);
        var health = enemy.CurrentHealth;

        Tap(world);
        Assert.True(world.Host.RunUntil(() => !world.Player.ColliderFoot!.Enabled, 120), "the kick never ended");

        Assert.Equal(reached ? health - world.Controller.FootDamage : health, enemy.CurrentHealth);
    }

    public static TheoryData<string> EnemyKinds => new() { EnemyTemplates.Brawler, EnemyTemplates.Slugger, EnemyTemplates.Thrower };

    [Theory]
    [MemberData(nameof(EnemyKinds))]
    public void AKickFromAStandstillHurtsTheEnemyInFrontOnce(string kind)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        var enemy = world.Spawn(kind, new Vector3(0f, 0f, 3f));
        // Health for many kicks, taken up when the enemy starts.
        enemy.Health = 10f * world.Controller.FootDamage;
        // No strike and no throw: a thrown stone kicked back would hurt it too.
        enemy.HitDistance = 0.01f;
        enemy.DetectDistance = 0.01f;
        StandAgainst(world, 3f);
        var health = enemy.CurrentHealth;

        Tap(world);
        Assert.True(world.Host.RunUntil(() => !world.Player.ColliderFoot!.Enabled, 120), "the kick never ended");

        // The foot swings back out of the enemy and forward into it again: still one kick, one hit.
        Assert.Equal(health - world.Controller.FootDamage, enemy.CurrentHealth);
    }

    public enum KickBy
    {
        TapInsideOneFrame,
        DragBroughtBackToRest,
        Space,
    }

    [Theory]
    [InlineData(KickBy.TapInsideOneFrame)]
    [InlineData(KickBy.DragBroughtBackToRest)]
    [InlineData(KickBy.Space)]
    public void OnTheShippedLevelTwoAKickAtTheWindowsFrameTimesLaunchesTheBarrelTheCharacterWalkedInto(KickBy kick)
    {
        using var world = new GameWorld([ShippedLevel(2)]);
        world.StartPlaying();
        var frame = 0;
        world.Host.Script = (_, host) => host.FrameDelta = WindowFrames[frame++ % WindowFrames.Length];
        var barrel = world.Controller.CurrentLevel!.GetComponentsInChildren<Item>().Single(i => i.SceneObject.Name.StartsWith("Barrel"));
        var barrelZ = barrel.Transform.Position.Z;
        var body = world.Player.PlayerRigidbody;

        // Walk into the barrel and stop against it without kicking: the arrow keys, or a drag held still where it pressed.
        if (kick == KickBy.DragBroughtBackToRest)
        {
            world.Host.PointerDown(ScreenMiddle);
            world.Frame();
            world.Host.PointerMove(ScreenMiddle - new Vector2(0f, 140f));
        }
        else
            world.Host.KeyDown(Key.Up);
        Assert.True(world.Host.RunUntil(() => world.Player.PlayerTransform.Position.Z > barrelZ - 1f && body.Velocity.Z < 0.1f, 600),
            "the character never reached the barrel");
        if (kick == KickBy.DragBroughtBackToRest)
            world.Host.PointerMove(ScreenMiddle);
        else
            world.Host.KeyUp(Key.Up);
        world.Host.RunSeconds(1f);
        Assert.True(barrel.IsKinematic);
        Assert.Equal(barrelZ, barrel.Transform.Position.Z);

        switch (kick)
        {
            case KickBy.TapInsideOneFrame:
                Tap(world);
                break;
            case KickBy.DragBroughtBackToRest:
                world.Host.PointerUp();
                world.Frame();
                break;
            case KickBy.Space:
                world.Host.PressKey(Key.Space);
                world.Frame(2);
                break;
        }
        world.Host.RunSeconds(0.5f);

        Assert.False(barrel.IsKinematic);
        Assert.True(barrel.Transform.Position.Z > barrelZ + 1f, $"the barrel stands at z = {barrel.Transform.Position.Z}");
    }

    private static Template ShippedLevel(int number)
    {
        using var log = new EngineLog(null, null);
        return ConfigLoader.Load(ShippedContent.Assets, ShippedContent.Load(), log).ListLevels[number - 1]!;
    }

    /// <summary>The character stands still with its front against what stands at z on the lane's middle.</summary>
    private static void StandAgainst(GameWorld world, float z)
    {
        // Out of the way of the rays that find the near face.
        world.PutPlayer(new Vector3(0f, PlayerBuilder.CentreHeight, z - 8f));
        world.Frame(3);
        var nearest = float.PositiveInfinity;
        foreach (var height in new[] { 0.1f, 0.35f, 0.6f, 0.9f })
        {
            if (world.Runtime.Physics.Raycast(new Vector3(0f, height, z - 3f), Vector3.UnitZ, out var hit, 3f))
                nearest = MathF.Min(nearest, hit.Distance);
        }
        Assert.True(float.IsFinite(nearest), "nothing stands there");
        world.PutPlayer(new Vector3(0f, PlayerBuilder.CentreHeight, z - 3f + nearest - PlayerBuilder.Radius - 0.02f));
        world.Host.RunSeconds(1f);
        Assert.False(world.Player.ColliderFoot!.Enabled);
    }

    /// <summary>A press and its release inside one frame, as a quick click in the window.</summary>
    private static void Tap(GameWorld world)
    {
        world.Host.PointerDown(ScreenMiddle);
        world.Host.PointerUp();
        world.Frame();
    }
}

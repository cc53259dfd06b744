using System.Numerics;
using System.Text.Json;
using Kicklane.Platform.Physics;

namespace Kicklane.Tests.Game;

public sealed class EnemyTests
{
    /// <summary>Where the character floats, clear of the floor, so distances are exact.</summary>
    private static readonly Vector3 PlayerAt = new(0f, 5f, 0f);

    public enum Outcome
    {
        Attacks,
        Walks,
        Stands,
    }

    [Theory]
    [InlineData(EnemyTemplates.Brawler, 3f, Outcome.Attacks)]
    [InlineData(EnemyTemplates.Brawler, 5f, Outcome.Walks)]
    [InlineData(EnemyTemplates.Brawler, 5.5f, Outcome.Stands)]
    [InlineData(EnemyTemplates.Thrower, 3f, Outcome.Attacks)]
    [InlineData(EnemyTemplates.Thrower, 5f, Outcome.Stands)]
    public void TheDistanceToTheCharacterDecidesBetweenAttackWalkAndStand(string template, float distance, Outcome outcome)
    {
        using var world = PlayingWorld();
        var enemy = world.Spawn(template, PlayerAt + new Vector3(0f, 0f, distance));
        enemy.HitDistance = 3f;
        enemy.DetectDistance = 5f;
        enemy.Speed = 2.5f;

        world.Frame();

        var clip = enemy.AnimatorEnemy!.CurrentClip?.Name;
        var z = enemy.Transform.Position.Z;
        switch (outcome)
        {
            case Outcome.Attacks:
                Assert.True(enemy.IsBusy);
                var attacks = template == EnemyTemplates.Thrower
                    ? new[] { Constants.ANIMATORTAG_THROW_1, Constants.ANIMATORTAG_THROW_2 }
                    : new[] { Constants.ANIMATORTAG_HIT, Constants.ANIMATORTAG_HIT_1 };
                Assert.Contains(clip, attacks);
                Assert.Equal(distance, z);
                break;
            case Outcome.Walks:
                Assert.False(enemy.IsBusy);
                Assert.Equal(Constants.ANIMATORTAG_WAL, clip);
                Assert.Equal(distance - 2.5f * GameClock.FixedDeltaTime, z, 1e-4f);
                Assert.Equal(0f, enemy.Transform.Position.X, 1e-4f);
                break;
            default:
                Assert.False(enemy.IsBusy);
                Assert.DoesNotContain(clip, new[] { Constants.ANIMATORTAG_WAL, Constants.ANIMATORTAG_HIT, Constants.ANIMATORTAG_HIT_1 });
                Assert.Equal(distance, z);
                break;
        }
        // Whatever it does, it faces the character.
        Assert.Equal(-1f, enemy.Transform.Forward.Z, 1e-4f);
    }

    [Fact]
    public void EnemiesDoNothingWhilePlayIsNotRunning()
    {
        using var world = PlayingWorld();
        world.Player.SetDamage(world.Player.Health);
        Assert.False(world.Controller.IsGame);
        var enemy = world.Spawn(EnemyTemplates.Brawler, PlayerAt + new Vector3(2f, 0f, 2f));
        var facing = enemy.Transform.Rotation;

        world.Frame(10);

        Assert.False(enemy.IsBusy);
        Assert.Equal(facing, enemy.Transform.Rotation);
    }

    [Fact]
    public void AKillFlingsTheRagdollWithTheImpactImpulse()
    {
        using var world = PlayingWorld();
        var enemy = world.Spawn(EnemyTemplates.Brawler, PlayerAt + new Vector3(0f, 0f, 20f));
        enemy.Health = 200f;
        enemy.ImpactForce = 120f;
        world.Frame(3);
        var body = enemy.EnemyRigidbody!;
        var before = body.Velocity;

        enemy.SetDamage(1000f);

        var change = body.Velocity - before;
        var expected = new Vector3(0f, 12f, 120f) / body.Mass;
        Assert.Equal(expected.X, change.X, 1e-3f);
        Assert.Equal(expected.Y, change.Y, 1e-3f);
        Assert.Equal(expected.Z, change.Z, 1e-3f);
        Assert.False(enemy.IsLife);
        Assert.False(enemy.AnimatorEnemy!.Enabled);
        Assert.True(enemy.EnemyBaseRigidbody!.IsKinematic);
        Assert.False(enemy.ColliderEnemy!.Enabled);
        Assert.False(enemy.ColliderWeapon!.Enabled);
        Assert.All(enemy.EnemyRagdollController!.rigidbodies, b =>
        {
            Assert.False(b.IsKinematic);
            Assert.True(b.DetectCollisions);
            Assert.Equal(Constants.TAG_RAGDOLL, b.Tag);
        });

        // The dead take no more damage.
        enemy.SetDamage(10f);
        Assert.Equal(-800f, enemy.CurrentHealth);
    }

    [Fact]
    public void AFlungRagdollKillsTheEnemyStandingBehind()
    {
        using var world = PlayingWorld();
        var floor = PlayerAt + new Vector3(0f, -TestLevels.PlayerHeight, 0f);
        var first = world.Spawn(EnemyTemplates.Brawler, floor + new Vector3(0f, 0f, 8f));
        var second = world.Spawn(EnemyTemplates.Brawler, floor + new Vector3(0f, 0f, 9.5f));
        foreach (var enemy in new[] { first, second })
        {
            enemy.HitDistance = 0.5f;
            enemy.DetectDistance = 0.5f;
        }
        world.Frame(3);

        first.SetDamage(1000f);
        Assert.True(world.Host.RunUntil(() => !second.IsLife, 50), "the second enemy survived the crash");

        Assert.Equal(second.Health, second.CurrentHealth);
        Assert.Equal(Constants.TAG_RAGDOLL, second.EnemyRagdollController!.rigidbodies[0].Tag);
    }

    [Fact]
    public void AHitThatLeavesHealthHurtsUntilTheHurtClipEnds()
    {
        using var world = PlayingWorld();
        var enemy = world.Spawn(EnemyTemplates.Brawler, PlayerAt + new Vector3(0f, 0f, 20f));
        enemy.Health = 200f;
        world.Frame(3);

        enemy.SetDamage(150f);
        world.Frame();

        Assert.True(enemy.IsLife);
        Assert.Equal(50f, enemy.CurrentHealth);
        Assert.True(enemy.IsBusy);
        Assert.Equal(Constants.ANIMATORTAG_DAMAGE, enemy.AnimatorEnemy!.CurrentClip?.Name);
        Assert.True(enemy.AudioSourceEnemy!.IsPlaying);
        Assert.True(world.Host.RunUntil(() => !enemy.IsBusy, 250), "the hurt never ended");
    }

    [Fact]
    public void ABossIsImmuneUntilItsFirstAttackRevealsItsBarAndBarrier()
    {
        using var world = PlayingWorld();
        var boss = world.Spawn(EnemyTemplates.Boss, PlayerAt + new Vector3(0f, 0f, 4f));
        boss.Health = 1000f;
        boss.HitDistance = 0.5f;
        boss.DetectDistance = 0.5f;
        world.Frame(3);
        var bar = world.Ui.PanelBossHP!;

        boss.SetDamage(500f);
        Assert.Equal(1000f, boss.CurrentHealth);
        Assert.False(boss.IsBusy);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.False(boss.BarrierGO!.ActiveSelf);

        boss.HitDistance = 4f;
        world.Frame();

        Assert.True(boss.IsVisibleBossHP);
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.Equal(1f, bar.Value);
        Assert.True(boss.BarrierGO.ActiveSelf);
        Assert.Same(boss.Transform.Parent, boss.BarrierGO.Transform.Parent);
        Assert.Equal(Quaternion.Identity, boss.BarrierGO.Transform.Rotation);

        boss.SetDamage(250f);
        Assert.Equal(0.75f, bar.Value, 1e-5f);

        boss.SetDamage(750f);
        Assert.False(boss.IsLife);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.False(boss.BarrierGO.ActiveSelf);
    }

    [Theory]
    [InlineData(6f, 2.5f)]
    [InlineData(12f, -4.5f)]
    public void TheBarrierOfABossThatTurnedStillClosesTheLaneFromKerbToKerb(float laneWidth, float playerX)
    {
        var json = $$"""
            {"theme": "beach", "boss": true, "laneWidth": {{laneWidth}}, "finishZ": 60, "things": [
              {"template": "Boss", "x": 0, "z": 20, "rotationY": 180, "detectDistance": 30}]}
            """;
        var content = ShippedContent.Load();
        var file = LevelFileReader.Read("Level_Arena.json", json, Catalog.FieldsOf, content.Themes, out var error);
        Assert.True(file is not null, error);
        using var world = new GameWorld([LevelBuilder.TemplateOf(file, content)], content: content);
        world.StartPlaying();
        // Off to one side: the boss turns and walks at the character before its first attack.
        world.PutPlayer(new Vector3(playerX, TestLevels.PlayerHeight, 17f));
        var boss = Assert.Single(world.Controller.CurrentLevel!.GetComponentsInChildren<Enemy>());
        // Readied with the level, so that it rises in play without building anything.
        Assert.NotNull(boss.BarrierGO!.GetComponent<Collider>()!.Parked);
        Assert.True(world.Host.RunUntil(() => boss.IsVisibleBossHP, 600), "the boss never attacked");
        Assert.True(MathF.Abs(boss.Transform.Forward.X) > 0.5f, $"the boss faces {boss.Transform.Forward}");
        world.Frame();

        var barrier = boss.BarrierGO!;
        Assert.True(barrier.ActiveInHierarchy);
        Assert.Equal(0f, barrier.Transform.Position.X, 1e-4f);
        Assert.Equal(Quaternion.Identity, barrier.Transform.Rotation);
        var z = barrier.Transform.Position.Z;
        Assert.True(z > boss.Transform.Position.Z, $"the barrier at z {z} is not behind the boss at {boss.Transform.Position.Z}");
        var wall = barrier.GetComponent<Collider>()!;
        var half = laneWidth / 2f;
        foreach (var x in new[] { -half + 0.05f, -half / 2f, 0f, half / 2f, half - 0.05f })
            Assert.True(Touches(world, wall, new Vector3(x, 1f, z)), $"a gap at x {x}");
        foreach (var x in new[] { -half - 1f, half + 1f })
            Assert.False(Touches(world, wall, new Vector3(x, 1f, z)), $"reaches past the lane at x {x}");
    }

    private static bool Touches(GameWorld world, Collider collider, Vector3 point)
    {
        var found = new List<Collider>();
        world.Runtime.Physics.OverlapSphere(point, 0.01f, found);
        return found.Contains(collider);
    }

    [Theory]
    [InlineData(EnemyTemplates.Brawler, false, false)]
    [InlineData(EnemyTemplates.Boss, false, true)]
    [InlineData(EnemyTemplates.Boss, true, false)]
    public void ACrashingRagdollKillsAnyoneButAnUnrevealedBoss(string template, bool reveal, bool survives)
    {
        using var world = PlayingWorld();
        var at = PlayerAt + new Vector3(0f, 0f, 3f);
        var enemy = world.Spawn(template, at);
        enemy.HitDistance = reveal ? 3f : 0.5f;
        enemy.DetectDistance = enemy.HitDistance;
        world.Frame(3);
        Assert.Equal(reveal, enemy.IsVisibleBossHP);
        var health = enemy.CurrentHealth;

        var limb = Bodies.Ball("Limb", Constants.TAG_RAGDOLL, at + new Vector3(2.5f, 1.2f, 0f), radius: 0.2f);
        limb.Velocity = new Vector3(-8f, 0f, 0f);
        world.Host.RunSeconds(0.5f);

        Assert.True(limb.Velocity.X > -7f, "the limb never met the enemy");
        Assert.Equal(survives, enemy.IsLife);
        // The crash itself deals no damage.
        Assert.Equal(health, enemy.CurrentHealth);
    }

    [Fact]
    public void AMeleeStrikeHurtsTheCharacterOnceWhileItsWeaponIsOn()
    {
        using var world = PlayingWorld();
        world.Controller.EnemyMelleDamage = 40f;
        // Standing on the character's floor level, within reach of its fists.
        var brawler = world.Spawn(EnemyTemplates.Brawler, PlayerAt + new Vector3(0f, -TestLevels.PlayerHeight, 1f));
        var weapon = brawler.ColliderWeapon!;
        world.Frame();
        Assert.False(weapon.Enabled);

        Assert.True(world.Host.RunUntil(() => weapon.Enabled, 250), "the weapon never came on");
        Assert.True(brawler.IsBusy);
        Assert.True(world.Host.RunUntil(() => !weapon.Enabled, 250), "the weapon stayed on");

        Assert.Equal(world.Player.Health - 40f, world.Player.CurrentHealth);
        Assert.Equal(2, world.Ui.PanelGame!.ImageHeart.Count(h => h.Color.A == 1f));
        Assert.True(world.Controller.IsGame);
    }

    /// <summary>Every melee template, and every attack range the listed level files give one.</summary>
    public static TheoryData<string, float?> MeleeAsPlaced()
    {
        var melee = new[] { EnemyTemplates.Brawler, EnemyTemplates.Slugger, EnemyTemplates.Boss };
        var cases = new HashSet<(string, float?)>(melee.Select(m => (m, (float?)null)));
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, ConfigLoader.ConfigFileName)));
        foreach (var name in config.RootElement.GetProperty("ListLevels").EnumerateArray())
        {
            using var level = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "levels", name.GetString() + ".json")));
            foreach (var thing in level.RootElement.GetProperty("things").EnumerateArray())
            {
                var template = thing.GetProperty("template").GetString()!;
                if (melee.Contains(template) && thing.TryGetProperty("hitDistance", out var hit))
                    cases.Add((template, hit.GetSingle()));
            }
        }
        var data = new TheoryData<string, float?>();
        foreach (var (template, hit) in cases)
            data.Add(template, hit);
        return data;
    }

    [Theory]
    [MemberData(nameof(MeleeAsPlaced))]
    public void AMeleeEnemyThatWalkedUpToAStandingCharacterHurtsItWithItsFirstStrike(string template, float? hitDistance)
    {
        using var world = PlayingWorld();
        world.Controller.EnemyMelleDamage = 40f;
        // It walks in and stops where its attack range begins, as it does in a level.
        var enemy = world.Spawn(template, PlayerAt + new Vector3(0f, -TestLevels.PlayerHeight, 4f));
        if (hitDistance is { } placed)
            enemy.HitDistance = placed;
        var weapon = enemy.ColliderWeapon!;
        world.Frame();
        Assert.False(weapon.Enabled);

        Assert.True(world.Host.RunUntil(() => weapon.Enabled, 500), "the weapon never came on");
        Assert.True(world.Host.RunUntil(() => !weapon.Enabled, 250), "the weapon stayed on");

        Assert.Equal(world.Player.Health - 40f, world.Player.CurrentHealth);
    }

    [Theory]
    [InlineData(0f, false)] // the wall lies across its whole way: it stops against it
    [InlineData(2.6f, true)] // the way round its end is open: it slides along it and comes round
    public void AWalkingEnemyGoesAlongAWallNeverThroughIt(float characterX, bool reachesTheCharacter)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        world.FloatPlayer(new Vector3(characterX, TestLevels.PlayerHeight, 0f));
        var level = world.Controller.CurrentLevel!.Transform;
        var wall = world.Runtime.Instantiate(Props.Barricade, new Vector3(0f, 0f, 3f), Quaternion.Identity, level);
        Props.ApplyBarricade(wall, new Dictionary<string, float> { ["width"] = 3f });
        var enemy = world.Spawn(EnemyTemplates.Brawler, new Vector3(0f, 0f, 6f));
        enemy.DetectDistance = 20f;
        var radius = ((CapsuleCollider)enemy.ColliderEnemy!).Radius;
        const float halfWidth = 1.5f, halfDepth = 0.3f, slack = 0.05f;

        var reached = false;
        for (var frame = 0; frame < 400 && !reached; frame++)
        {
            world.Frame();
            var at = enemy.Transform.Position;
            var outside = new Vector2(MathF.Max(MathF.Abs(at.X) - halfWidth, 0f), MathF.Max(MathF.Abs(at.Z - 3f) - halfDepth, 0f));
            Assert.False(outside.Length() < radius - slack, $"frame {frame}: the enemy stands in the wall at {at}");
            reached = enemy.IsBusy;
        }

        Assert.Equal(reachesTheCharacter, reached);
        if (!reachesTheCharacter)
            Assert.Equal(3f + halfDepth + radius, enemy.Transform.Position.Z, 0.1f);
    }

    [Theory]
    [InlineData(EnemyTemplates.Brawler)]
    [InlineData(EnemyTemplates.Slugger)]
    public void AHurtThatCutsAStrikeSwitchesTheWeaponOff(string template)
    {
        using var world = PlayingWorld();
        var enemy = world.Spawn(template, PlayerAt + new Vector3(0f, -TestLevels.PlayerHeight, 1f));
        enemy.Health = 1000f;
        var weapon = enemy.ColliderWeapon!;
        world.Frame();
        Assert.False(weapon.Enabled);
        Assert.True(world.Host.RunUntil(() => weapon.Enabled, 250), "the weapon never came on");

        enemy.SetDamage(10f);

        Assert.False(weapon.Enabled);
        world.Frame();
        Assert.Equal(Constants.ANIMATORTAG_DAMAGE, enemy.AnimatorEnemy!.CurrentClip?.Name);
        // Through the hurt the strike's end event never comes, and the weapon stays off.
        Assert.True(world.Host.RunUntil(() => !enemy.IsBusy || weapon.Enabled, 250), "the hurt never ended");
        Assert.False(weapon.Enabled);
        Assert.False(enemy.IsBusy);
    }

    // A thrower of the level's own throws copies the level made when it started; one placed later makes its copies.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AThrowerThrowsAProjectileOfTheLevelAtTheCharacterAndIsFreeAgainAfterItsClip(bool inTheLevel)
    {
        var throwerAt = PlayerAt + new Vector3(4f, 0f, 6f);
        var template = EnemyTemplates.Of(EnemyTemplates.Thrower, ShippedContent.Load().Enemies[EnemyTemplates.Thrower]);
        using var world = inTheLevel
            ? PlayingWorld(TestLevels.Plain("Level_00", contents: level => Runtime.Current.Instantiate(template, throwerAt, Quaternion.Identity, level)))
            : PlayingWorld();
        var thrower = inTheLevel
            ? world.Controller.CurrentLevel!.GetComponentsInChildren<Enemy>().Single()
            : world.Spawn(EnemyTemplates.Thrower, throwerAt);
        thrower.HitDistance = 10f;
        var level = world.Controller.CurrentLevel!;
        var stocked = level.GetComponentsInChildren<Item>(includeInactive: true).Where(i => i.Name.StartsWith("Thrown", StringComparison.Ordinal)).ToList();
        Assert.Equal(inTheLevel, stocked.Count > 0);
        // Their bodies are made with the level, so a throw builds none.
        Assert.All(stocked, item => Assert.NotNull(item.RigidbodyItem.Parked));

        Item? thrown = null;
        Assert.True(world.Host.RunUntil(() => (thrown = Thrown(level)) is not null, 250), "nothing was thrown");
        Assert.Equal(inTheLevel, stocked.Contains(thrown!));
        Assert.True(thrower.IsBusy);
        Assert.Same(level.TransformLevel, thrown!.Transform.Parent);
        Assert.False(thrown.IsKinematic);
        Assert.False(thrown.RigidbodyItem.IsKinematic);
        Assert.True(thrown.TimeActiveDMG > 0f);
        world.Frame();

        Assert.True(thrown.IsActiveDMG);
        Assert.False(thrown.IsActiveDMGPlayer);
        var aim = Vector3.Normalize(PlayerAt - thrown.Transform.Position);
        var velocity = thrown.RigidbodyItem.Velocity;
        var launch = world.Controller.ForceStartItem * GameClock.FixedDeltaTime / thrown.RigidbodyItem.Mass;
        Assert.Equal(launch, velocity.Length(), launch * 0.05f);
        Assert.True(Vector3.Dot(Vector3.Normalize(velocity), aim) > 0.99f, $"thrown at {velocity}, the character is along {aim}");

        Assert.True(world.Host.RunUntil(() => !thrower.IsBusy, 250), "the throw never ended");
        world.Frame();
        Assert.True(thrower.IsBusy);

        world.Controller.NextLevel();
        world.Frame();
        Assert.DoesNotContain(world.Runtime.FindComponents<Item>(), i => i.Name.StartsWith("Thrown", StringComparison.Ordinal));
    }

    private static Item? Thrown(Level level)
    {
        foreach (var item in level.GetComponentsInChildren<Item>())
        {
            if (item.Name.StartsWith("Thrown", StringComparison.Ordinal))
                return item;
        }
        return null;
    }

    private static GameWorld PlayingWorld(Template? level = null)
    {
        var world = new GameWorld(level is null ? TestLevels.Numbered(1) : [level]);
        try
        {
            world.StartPlaying();
            world.FloatPlayer(PlayerAt);
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

}

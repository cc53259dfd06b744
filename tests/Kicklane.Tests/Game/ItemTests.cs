using System.Numerics;
using Kicklane.Platform.Physics;
using Kicklane.Tests.Physics;

namespace Kicklane.Tests.Game;

public sealed class ItemTests
{
    /// <summary>High above the floor, where nothing but the test's own bodies is.</summary>
    private static readonly Vector3 Air = new(0f, 20f, 0f);

    [Theory]
    [InlineData(2f, 1f, true)]
    [InlineData(1.99f, 1f, false)]
    [InlineData(4f, 2f, true)]
    [InlineData(3.98f, 2f, false)]
    public void AKickArmsFromSpeedTwoAndTheWindowClosesAfterTwoSeconds(float force, float mass, bool arms)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        world.Controller.ForceHitItem = force;
        var item = MakeItem("Crate", Air, mass, kinematic: true);

        item.Hit();

        Assert.False(item.IsKinematic);
        Assert.False(item.RigidbodyItem.IsKinematic);
        Assert.Equal(new Vector3(0f, 0f, force / mass), item.RigidbodyItem.Velocity);
        var opened = world.Runtime.Clock.FrameTime;
        while (world.Runtime.Clock.FrameTime < opened + 1.9)
        {
            world.Frame();
            Assert.Equal(arms, item.IsActiveDMGPlayer);
            Assert.False(item.IsActiveDMG);
            Assert.True(item.TimeActiveDMG > 0f);
        }
        while (world.Runtime.Clock.FrameTime < opened + 2.1)
            world.Frame();
        Assert.Equal(0f, item.TimeActiveDMG);
        Assert.False(item.IsActiveDMGPlayer);
    }

    [Fact]
    public void AnArmedItemLosesItsChargeWhenItSlowsBelowTwo()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        world.Controller.ForceHitItem = 5f;
        var item = MakeItem("Crate", Air, 1f, kinematic: true);
        item.Hit();
        world.Frame(3);
        Assert.True(item.IsActiveDMGPlayer);

        item.RigidbodyItem.Velocity = new Vector3(0f, 0f, 1.99f);
        world.Frame();

        Assert.False(item.IsActiveDMGPlayer);
        Assert.Equal(0f, item.TimeActiveDMG);
        // Fast again within what would have been the window: the charge does not come back.
        item.RigidbodyItem.Velocity = new Vector3(0f, 0f, 5f);
        world.Frame(3);
        Assert.False(item.IsActiveDMGPlayer);
    }

    [Fact]
    public void AThrowKickedBackIsArmedForThePlayersSideAndKeepsTheOldChargeUntilItsWindowCloses()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        world.Controller.ForceHitItem = 6f;
        var item = MakeItem("Rock", Air, 1f, kinematic: true);

        item.Init();
        Assert.False(item.RigidbodyItem.IsKinematic);
        item.RigidbodyItem.Velocity = new Vector3(0f, 0f, -5f);
        world.Frame();
        Assert.True(item.IsActiveDMG);
        Assert.False(item.IsActiveDMGPlayer);

        item.Hit();
        world.Frame();

        Assert.True(item.IsActiveDMGPlayer);
        Assert.True(item.IsActiveDMG);
        item.RigidbodyItem.Velocity = Vector3.Zero;
        world.Frame();
        Assert.False(item.IsActiveDMGPlayer);
        Assert.False(item.IsActiveDMG);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMovingItemWakesAndArmsARestingItemButNotAnObstacle(bool obstacle)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var resting = MakeItem("Resting", Air + new Vector3(0f, 0f, 3f), 1f, kinematic: true);
        resting.IsObstacle = obstacle;
        var moving = MakeItem("Moving", Air, 5f, kinematic: false);
        moving.RigidbodyItem.Velocity = new Vector3(0f, 0f, 8f);

        world.Host.RunSeconds(0.6f);

        Assert.Equal(obstacle, resting.IsKinematic);
        Assert.Equal(obstacle, resting.RigidbodyItem.IsKinematic);
        Assert.True(moving.RigidbodyItem.Velocity.Z < 4f, "the moving item never met the resting one");
        if (obstacle)
        {
            Assert.Equal(0f, resting.TimeActiveDMG);
            Assert.Equal(Air.Z + 3f, resting.Transform.Position.Z);
            return;
        }
        Assert.True(resting.TimeActiveDMG > 0f);
        Assert.True(resting.Transform.Position.Z > Air.Z + 3f);
        // Its window is the player's side's: once fast it is armed against enemies, not against the player.
        resting.RigidbodyItem.Velocity = new Vector3(0f, 0f, 5f);
        world.Frame();
        Assert.True(resting.IsActiveDMGPlayer);
        Assert.False(resting.IsActiveDMG);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheFootLaunchesAnItemAlongZOrFreezesADestroyableOne(bool obstacle, bool destroyable)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        world.Controller.ForceHitItem = 10f;
        var foot = world.Player.ColliderFoot!;
        var at = foot.Transform.Position + new Vector3(0f, 0.3f, 0f);
        var item = MakeItem("Prop", at, 2f, kinematic: true);
        item.IsObstacle = obstacle;
        item.IsDestroyable = destroyable;
        world.Frame();
        Assert.True(item.IsKinematic);

        foot.Enabled = true;
        Assert.True(world.Host.RunUntil(() => !item.IsKinematic || !item.Enabled, 5));

        if (destroyable)
        {
            Assert.False(item.Enabled);
            Assert.All(item.ColliderItems, c => Assert.False(c.Enabled));
            Assert.True(item.IsKinematic);
            Assert.True(item.RigidbodyItem.IsKinematic);
            world.Host.RunSeconds(0.5f);
            Assert.Equal(at, item.Transform.Position);
            Assert.Equal(0f, item.TimeActiveDMG);
            Assert.False(item.IsActiveDMGPlayer);
        }
        else
        {
            Assert.False(item.RigidbodyItem.IsKinematic);
            Assert.Equal(new Vector3(0f, 0f, 5f), item.RigidbodyItem.Velocity);
            world.Frame();
            Assert.True(item.IsActiveDMGPlayer);
        }
    }

    [Fact]
    public void AKickedItemDamagesTheFirstEnemyItHitsAndNotTheNext()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        world.Controller.ForceHitItem = 100f;
        var item = MakeItem("Crate", Air, 10f, kinematic: true);
        // Enough health to be hurt, not killed, by the hit.
        var health = 2f * world.Controller.ItemDamage;
        var first = Bodies.BareEnemy("First", Air + new Vector3(0f, 0f, 3f), health);
        var firstBody = first.EnemyBaseRigidbody!;
        firstBody.IsKinematic = false;
        firstBody.Mass = 0.1f;
        var second = Bodies.BareEnemy("Second", Air + new Vector3(0f, 0f, 6f));
        var heard = second.SceneObject.AddComponent<Recorder>();
        world.Frame();

        item.Hit();
        Assert.True(world.Host.RunUntil(() => heard.Contacts.Count > 0, 120), "the item never reached the second enemy");
        world.Frame();

        Assert.Equal(health - world.Controller.ItemDamage, first.CurrentHealth);
        Assert.True(first.IsBusy);
        Assert.Equal(100f, second.CurrentHealth);
        Assert.False(second.IsBusy);
        Assert.False(item.IsActiveDMGPlayer);
    }

    [Fact]
    public void AnItemThrownAtThePlayerHurtsItOnce()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        var target = world.Player.PlayerTransform.Position;
        // Not a whole number of steps from touching: a step that begins in exact touch is an edge case of the physics layer.
        var item = MakeItem("Rock", target + new Vector3(0f, 0f, 3.07f), 1f, kinematic: true);
        item.Init();
        item.RigidbodyItem.Velocity = new Vector3(0f, 0f, -10f);

        world.Host.RunSeconds(0.6f);

        Assert.Equal(world.Player.Health - world.Controller.ItemDamage, world.Player.CurrentHealth);
        Assert.False(item.IsActiveDMG);
    }

    /// <summary>A box item whose body and collider sit on its root, as the props' do.</summary>
    private static Item MakeItem(string name, Vector3 position, float mass, bool kinematic)
    {
        var o = new SceneObject(name) { Tag = Constants.TAG_ITEM };
        o.Transform.Position = position;
        var body = o.AddComponent<Body>();
        body.Mass = mass;
        body.UseGravity = false;
        body.IsKinematic = kinematic;
        body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f);
        var item = o.AddComponent<Item>();
        item.RigidbodyItem = body;
        item.ColliderItems = [box];
        item.IsKinematic = kinematic;
        return item;
    }
}

using System.Numerics;
using Kicklane.Platform.Physics;
using Kicklane.Tests.Engine;

namespace Kicklane.Tests.Physics;

public sealed class TriggerTests
{
    public enum Mover
    {
        DynamicBody,
        KinematicBody,
        TriggerOnKinematicOverScenery,
    }

    private const int StepsPerPass = 60;
    private static readonly Vector3 Left = new(-3f, 0.5f, 0f);
    private static readonly Vector3 Right = new(3f, 0.5f, 0f);

    [Theory]
    [InlineData(Mover.DynamicBody)]
    [InlineData(Mover.KinematicBody)]
    [InlineData(Mover.TriggerOnKinematicOverScenery)]
    public void EachEntryIsHeardOnceByBothSides(Mover mover)
    {
        using var scene = new PhysicsScene();
        var (trigger, other, moving) = Build(scene, mover);
        var triggerEars = trigger.SceneObject.AddComponent<Recorder>();
        var otherEars = other.SceneObject.AddComponent<Recorder>();

        var insideSteps = Travel(scene, moving, Left, Right, trigger, other);

        Assert.True(insideSteps > 5, $"the pass overlapped for only {insideSteps} steps");
        Assert.Equal([other], triggerEars.Entries);
        Assert.Equal([trigger], otherEars.Entries);

        Travel(scene, moving, Right, Left, trigger, other);

        Assert.Equal([other, other], triggerEars.Entries);
        Assert.Equal([trigger, trigger], otherEars.Entries);
        Assert.Empty(scene.Problems);
    }

    [Fact]
    public void TriggerOnAChildOfABodyFollowsItsTransformAndOnlyReports()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var player = scene.Ball("Player", new Vector3(0f, 0.5f, 0f));
        var playerEars = player.SceneObject.AddComponent<Recorder>();
        var foot = new SceneObject(scene.Runtime, "Foot") { Tag = "Foot" };
        foot.Transform.SetParent(player.Transform, worldPositionStays: false);
        foot.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        var footTrigger = foot.AddComponent<SphereCollider>();
        footTrigger.Radius = 0.2f;
        footTrigger.IsTrigger = true;
        var footEars = foot.AddComponent<Recorder>();
        var item = scene.StaticBox("Item", new Vector3(0f, 0.5f, 2f), new Vector3(0.5f, 0.5f, 0.5f)).GetComponent<Collider>()!;
        var itemEars = item.SceneObject.AddComponent<Recorder>();
        scene.Steps(20);
        Assert.Empty(footEars.Entries);

        // The kick: the foot swings out through the item and back.
        for (var i = 1; i <= 40; i++)
        {
            foot.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f + 2f * MathF.Sin(MathF.PI * i / 40f));
            scene.Steps(1);
        }

        Assert.Same(player, footTrigger.AttachedBody);
        Assert.Equal([item], footEars.Entries);
        Assert.Equal([item], playerEars.Entries);
        Assert.Equal([footTrigger], itemEars.Entries);
        Assert.Empty(itemEars.Contacts);
        Assert.Equal(0f, player.Transform.Position.Z, 3);
        Assert.Single(playerEars.Contacts);
    }

    // A level builds a new world; its first crowd inside a trigger comes in the middle of play.
    [Fact]
    public void ACrowdEnteringATriggerInANewWorldAllocatesNothing()
    {
        var heard = new List<int>(3);
        var allocated = SteadyAllocations.LeastOfFresh(() =>
        {
            var scene = new PhysicsScene();
            var enter = CrowdIntoTrigger(scene, out var ears);
            return (() => { enter(); heard.Add(ears.Entries.Count); }, scene);
        });

        Assert.Equal(0, allocated);
        Assert.All(heard, count => Assert.Equal(60, count));
    }

    // A long trigger and sixty balls before it; the returned block sends them all in and steps.
    private static Action CrowdIntoTrigger(PhysicsScene scene, out Recorder ears)
    {
        var zone = scene.StaticBox("Zone", new Vector3(90f, 0f, 5f), new Vector3(200f, 4f, 4f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var recorder = zone.AddComponent<Recorder>();
        recorder.Entries.Capacity = 64;
        var balls = new List<Body>();
        for (var i = 0; i < 60; i++)
        {
            var ball = scene.Ball($"Ball {i}", new Vector3(i * 3f, 0f, 0f));
            ball.UseGravity = false;
            balls.Add(ball);
        }
        scene.Steps(2);
        ears = recorder;
        return () =>
        {
            foreach (var ball in balls)
                ball.Velocity = new Vector3(0f, 0f, 10f);
            scene.Steps(40);
        };
    }

    // The foot's trigger, on a limb of the character's body, is switched on at every kick.
    [Fact]
    public void AChildTriggerSwitchedOnAgainAllocatesNothingAndWatchesWhereItIsNow()
    {
        using var scene = new PhysicsScene();
        var character = new SceneObject(scene.Runtime, "Character");
        var body = character.AddComponent<Body>();
        body.IsKinematic = true;
        var foot = new SceneObject(scene.Runtime, "Foot");
        foot.Transform.SetParent(character.Transform, worldPositionStays: false);
        foot.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var trigger = foot.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var ears = foot.AddComponent<Recorder>();
        var ball = scene.Ball("Ball", new Vector3(0f, 0f, -5f));
        ball.UseGravity = false;
        scene.Steps(2);

        var allocated = SteadyAllocations.Least(() =>
        {
            for (var i = 0; i < 10; i++)
            {
                trigger.Enabled = false;
                scene.Steps(1);
                trigger.Enabled = true;
                scene.Steps(1);
            }
        });
        trigger.Enabled = false;
        foot.Transform.LocalPosition = new Vector3(0f, 0f, -5f);
        trigger.Enabled = true;
        scene.Steps(2);

        Assert.Equal(0, allocated);
        Assert.Same(ball.GetComponent<Collider>(), Assert.Single(ears.Entries));
    }

    [Fact]
    public void ReenabledTriggerReportsWhatIsStillInside()
    {
        using var scene = new PhysicsScene();
        var zone = scene.StaticBox("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f)).GetComponent<BoxCollider>()!;
        zone.IsTrigger = true;
        var ears = zone.SceneObject.AddComponent<Recorder>();
        var ball = scene.Ball("Ball", Vector3.Zero);
        ball.UseGravity = false;
        scene.Steps(5);
        Assert.Single(ears.Entries);

        zone.Enabled = false;
        zone.Enabled = true;
        scene.Steps(5);

        Assert.Equal(2, ears.Entries.Count);
    }

    [Fact]
    public void CallbacksMayDestroyObjectsAndSwitchTheTriggerOff()
    {
        using var scene = new PhysicsScene();
        var zone = scene.StaticBox("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f)).GetComponent<BoxCollider>()!;
        zone.IsTrigger = true;
        var trap = zone.SceneObject.AddComponent<Trap>();
        var first = scene.Ball("First", new Vector3(-1f, 2f, 0f));
        var second = scene.Ball("Second", new Vector3(1f, 2f, 0f));

        scene.Steps(60);

        // Both fell in during the same step; the first entry switched the trigger off before the second was heard.
        Assert.Single(trap.Caught);
        Assert.False(zone.Enabled);
        Assert.True(trap.Caught[0].IsDestroyed);
        var survivor = trap.Caught[0] == first.SceneObject ? second : first;
        Assert.False(survivor.SceneObject.IsDestroyed);
        Assert.Empty(scene.Problems);
    }

    private static (Collider Trigger, Collider Other, Transform Moving) Build(PhysicsScene scene, Mover mover)
    {
        switch (mover)
        {
            case Mover.DynamicBody:
            case Mover.KinematicBody:
            {
                var zone = scene.StaticBox("Zone", new Vector3(0f, 0.5f, 0f), Vector3.One).GetComponent<BoxCollider>()!;
                zone.IsTrigger = true;
                var ball = scene.Ball("Ball", Left, radius: 0.25f);
                ball.UseGravity = false;
                ball.IsKinematic = mover == Mover.KinematicBody;
                return (zone, ball.GetComponent<Collider>()!, ball.Transform);
            }
            default:
            {
                var wall = scene.StaticBox("Post", new Vector3(0f, 0.5f, 0f), Vector3.One).GetComponent<BoxCollider>()!;
                var o = new SceneObject(scene.Runtime, "Sensor");
                o.Transform.Position = Left;
                o.AddComponent<Body>().IsKinematic = true;
                var sensor = o.AddComponent<SphereCollider>();
                sensor.Radius = 0.25f;
                sensor.IsTrigger = true;
                return (sensor, wall, o.Transform);
            }
        }
    }

    /// <summary>Moves from one side of the zone to the other; returns how many steps the two shapes overlapped.</summary>
    private static int Travel(PhysicsScene scene, Transform moving, Vector3 from, Vector3 to, Collider trigger, Collider other)
    {
        var body = moving.SceneObject.GetComponent<Body>();
        var dynamic = body is { IsKinematic: false };
        if (dynamic)
            body!.Velocity = (to - from) / (StepsPerPass * GameClock.FixedDeltaTime);
        var inside = 0;
        for (var i = 1; i <= StepsPerPass; i++)
        {
            if (!dynamic)
                moving.Position = Vector3.Lerp(from, to, i / (float)StepsPerPass);
            scene.Steps(1);
            if (MathF.Abs(moving.Position.X) < 0.75f)
                inside++;
        }
        if (dynamic)
            body!.Velocity = Vector3.Zero;
        scene.Steps(2);
        return inside;
    }

    /// <summary>Destroys the first thing that falls in and closes itself.</summary>
    private sealed class Trap : Behaviour, ITriggerListener
    {
        public List<SceneObject> Caught { get; } = [];

        void ITriggerListener.OnTriggerEntry(Collider other)
        {
            Caught.Add(other.SceneObject);
            Destroy(other.SceneObject);
            GetComponent<Collider>()!.Enabled = false;
        }
    }
}

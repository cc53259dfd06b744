using System.Numerics;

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
    private sealed class Trap : Behaviour
    {
        public List<SceneObject> Caught { get; } = [];

        protected internal override void OnTriggerEntry(Collider other)
        {
            Caught.Add(other.SceneObject);
            Destroy(other.SceneObject);
            GetComponent<Collider>()!.Enabled = false;
        }
    }
}

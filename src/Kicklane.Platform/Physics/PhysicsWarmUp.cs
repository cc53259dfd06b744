using System.Numerics;
using Kicklane.Platform.Rendering;

namespace Kicklane.Platform.Physics;

/// <summary>
/// Plays a small throwaway scene of every kind of collider on a worker thread, so that the physics code a level
/// first runs is compiled before that level's first step. ReadyToRun leaves Jitter2's contact and tree code to the
/// JIT (it is marked AggressiveOptimization, which is never compiled ahead): without the scene the first contact in
/// play waits milliseconds for the JIT.
/// </summary>
public sealed class PhysicsWarmUp
{
    private const int Steps = 90;

    private readonly Thread _thread;

    private PhysicsWarmUp()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "physics warm-up", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>What stopped the scene early, if anything; a warm-up that fails costs only the time it would have saved.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>The dropped bodies that ended the scene resting on the ground or on each other: proof that contacts ran.</summary>
    internal int Landed { get; private set; }

    /// <summary>Starts the scene in a runtime of its own, which keeps nothing, and returns at once.</summary>
    public static PhysicsWarmUp StartInBackground()
    {
        var warmUp = new PhysicsWarmUp();
        warmUp._thread.Start();
        return warmUp;
    }

    /// <summary>Waits for the scene to end; false when it has not ended within <paramref name="timeout"/>.</summary>
    public bool Wait(TimeSpan timeout) => _thread.Join(timeout);

    private void Run()
    {
        try
        {
            using var runtime = new Runtime(new RuntimeOptions(), [new PhysicsModule()]);
            Build(runtime);
            for (var i = 0; i < Steps; i++)
                runtime.RunFrame(1f / 60f);
            Landed = runtime.FindComponents<Body>().Count(b => b.SceneObject.Name == "Drop" && b.Transform.Position.Y > 0.4f);
        }
        catch (Exception e)
        {
            Failure = e;
        }
    }

    // Boxes, balls, capsules and hulls falling on each other, through a trigger and against a kinematic body;
    // every other one predicted, as fast bodies are. No joints: their constraint table is shared.
    private static void Build(Runtime runtime)
    {
        var ground = new SceneObject(runtime, "Ground");
        ground.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        ground.AddComponent<BoxCollider>();

        var trigger = new SceneObject(runtime, "Trigger");
        trigger.Transform.Position = new Vector3(0f, 1f, 0f);
        trigger.AddComponent<SphereCollider>().IsTrigger = true;

        var kinematic = new SceneObject(runtime, "Kinematic");
        kinematic.Transform.Position = new Vector3(1f, 1f, 0f);
        kinematic.AddComponent<BoxCollider>();
        kinematic.AddComponent<Body>().IsKinematic = true;

        for (var i = 0; i < 4; i++)
        {
            var x = -1.5f + i;
            Drop(runtime, i, new Vector3(x, 1.5f, 0f)).AddComponent<BoxCollider>();
            Drop(runtime, i, new Vector3(x, 2.7f, 0.2f)).AddComponent<SphereCollider>();
            Drop(runtime, i, new Vector3(x, 3.9f, -0.2f)).AddComponent<CapsuleCollider>();
            Drop(runtime, i, new Vector3(x, 5.1f, 0f)).AddComponent<MeshCollider>().Mesh = Mesh.Sphere;
        }
    }

    private static SceneObject Drop(Runtime runtime, int i, Vector3 at)
    {
        var o = new SceneObject(runtime, "Drop");
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.3f, 0f);
        var body = o.AddComponent<Body>();
        if (i % 2 == 1)
            body.CollisionDetection = CollisionDetectionMode.Continuous;
        return o;
    }
}

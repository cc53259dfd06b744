namespace Kicklane.Platform.Physics;

/// <summary>The rigid-body world and the names of its layers; the world steps in the physics stage.</summary>
public sealed class PhysicsModule : IRuntimeModule
{
    public void Install(Runtime runtime)
    {
        runtime.Services.Set(new Layers());
        var world = new PhysicsWorld(runtime);
        runtime.Services.Set(world);
        runtime.Stages.PhysicsStep.Add(world.Step);
        runtime.OnDispose(world.Dispose);
    }
}

public static class PhysicsRuntime
{
    extension(Runtime runtime)
    {
        /// <summary>The rigid-body world; it steps in <see cref="FrameStages.PhysicsStep"/>.</summary>
        public PhysicsWorld Physics => runtime.Services.Require<PhysicsWorld>();

        /// <summary>The names of the physics layers, as the game registers them.</summary>
        public Layers Layers => runtime.Services.Require<Layers>();
    }
}

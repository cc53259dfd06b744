using System.Numerics;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Physics;

namespace Kicklane.Tests.Game;

public sealed class RagdollWindowTests
{
    [Theory]
    [InlineData(1f, -1, 0f)]
    [InlineData(3f, -1, 0f)]
    [InlineData(0.5f, -1, 0f)]
    [InlineData(1f, 10, 0.99f)]
    [InlineData(1.5f, 30, 0.2f)]
    public void TheWindowClosesAtTwoSecondsOrOnTheFirstTickAfterThePelvisSlowsBelowOne(float speed, int slowAfter, float slowSpeed)
    {
        using var runtime = ShippedModules.CreateRuntime();
        var host = new HeadlessHost(runtime, GameClock.FixedDeltaTime);
        RagdollController ragdoll = null!;
        runtime.LoadScene("ragdoll", () => ragdoll = BuildRagdoll());
        host.RunFrame();
        var pelvis = ragdoll.RigidbodiPelvis!;
        Assert.All(ragdoll.rigidbodies, b => Assert.False(b.DetectCollisions));

        ragdoll.EnableRagDoll();

        Assert.Equal(2f, ragdoll.TimeActiveDMG);
        Assert.All(ragdoll.rigidbodies, b =>
        {
            Assert.False(b.IsKinematic);
            Assert.True(b.DetectCollisions);
            Assert.Equal(CollisionDetectionMode.Continuous, b.CollisionDetection);
            Assert.Equal(Constants.TAG_RAGDOLL, b.Tag);
        });

        var closedAt = -1;
        for (var tick = 1; tick <= 110 && closedAt < 0; tick++)
        {
            pelvis.Velocity = new Vector3(0f, 0f, slowAfter >= 0 && tick > slowAfter ? slowSpeed : speed);
            host.RunFrame();
            if (ragdoll.rigidbodies[^1].Tag == Constants.TAG_ENEMY)
                closedAt = tick;
        }

        if (slowAfter >= 0)
            Assert.Equal(slowAfter + 1, closedAt);
        else
            // Two seconds of 0.02 s steps, give or take the rounding of the float count-down.
            Assert.InRange(closedAt, 100, 101);
        Assert.Equal(0f, ragdoll.TimeActiveDMG);
        Assert.All(ragdoll.rigidbodies, b => Assert.Equal(Constants.TAG_ENEMY, b.Tag));
    }

    /// <summary>A pelvis and two limbs on the ragdoll layer, far enough apart not to touch, in empty space.</summary>
    private static RagdollController BuildRagdoll()
    {
        var root = new SceneObject("Dead");
        var ragdoll = root.AddComponent<RagdollController>();
        var bodies = new Body[3];
        for (var i = 0; i < bodies.Length; i++)
        {
            var limb = new SceneObject($"Limb {i}") { Layer = GameLayers.Ragdoll };
            limb.Transform.SetParent(root.Transform, worldPositionStays: false);
            limb.Transform.LocalPosition = new Vector3(i * 3f, 10f, 0f);
            var body = limb.AddComponent<Body>();
            body.IsKinematic = true;
            body.UseGravity = false;
            limb.AddComponent<SphereCollider>().Radius = 0.2f;
            bodies[i] = body;
        }
        ragdoll.rigidbodies = bodies;
        ragdoll.RigidbodiPelvis = bodies[0];
        return ragdoll;
    }
}

using System.Numerics;
using Kicklane.Tests.Engine;

namespace Kicklane.Tests.Physics;

public sealed class ContinuousDetectionTests
{
    // Every dead enemy's limbs switch it on, in the middle of play.
    [Fact]
    public void SwitchingItOnForManyBodiesAllocatesNothing()
    {
        using var scene = new PhysicsScene();
        // A fresh set of limbs for each round, so every round does the same work and the runtime's one-off work
        // (a method recompiled hot) cannot pass for an allocation of the switch.
        var sets = Enumerable.Range(0, 4).Select(set => Enumerable.Range(0, 120)
            .Select(i => scene.Ball($"Limb {set}.{i}", new Vector3(i * 2f, 5f, set * 4f))).ToList()).ToList();
        scene.Steps(1);
        var round = 0;

        var allocated = SteadyAllocations.Least(() =>
        {
            foreach (var body in sets[round])
                body.CollisionDetection = CollisionDetectionMode.Continuous;
            round++;
        }, rounds: sets.Count);

        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous, false)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative, false)]
    [InlineData(CollisionDetectionMode.Discrete, true)]
    public void FastSphereAndAThinWall(CollisionDetectionMode mode, bool passesThrough)
    {
        using var scene = new PhysicsScene();
        scene.StaticBox("Wall", new Vector3(0f, 0f, 5f), new Vector3(10f, 10f, 0.1f));
        // One unit per step; no step ends with the sphere inside the wall.
        var ball = scene.Ball("Ball", new Vector3(0f, 0f, 0.3f), radius: 0.1f);
        ball.UseGravity = false;
        ball.CollisionDetection = mode;
        ball.Velocity = new Vector3(0f, 0f, 50f);

        scene.Steps(25);

        var z = ball.Transform.Position.Z;
        if (passesThrough)
            Assert.True(z > 10f, $"a discrete sphere should tunnel; it is at z = {z}");
        else
            Assert.True(z < 4.95f, $"the sphere went through the wall to z = {z}");
    }
}

using System.Numerics;
using Kicklane.Platform.Physics;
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

    // A level builds a new world; its fast bodies meet their walls for the first time in the middle of play.
    [Fact]
    public void FastBodiesMeetingWallsInANewWorldAllocateNothing()
    {
        var allocated = SteadyAllocations.LeastOfFresh(() =>
        {
            var scene = new PhysicsScene();
            return (FireAtWalls(scene, out _), scene);
        });

        Assert.Equal(0, allocated);
    }

    // Ragdolls and the items kicked into them pile up into one island of many bodies, which falls apart again.
    [Fact]
    public void AHeapFormingAndFallingApartInANewWorldAllocatesNothing()
    {
        var allocated = SteadyAllocations.LeastOfFresh(() =>
        {
            var scene = new PhysicsScene();
            scene.Ground();
            for (var i = 0; i < 80; i++)
                scene.Ball($"Ball {i}", new Vector3(i % 4 * 0.9f, 0.5f + i / 4 * 0.9f, i % 3 * 0.3f), radius: 0.45f);
            scene.Steps(2);
            return (() => scene.Steps(240), scene);
        });

        Assert.Equal(0, allocated);
    }

    // The ground of a level touches everything that stands on it.
    [Fact]
    public void ACrowdLandingOnANewWorldsGroundAllocatesNothing()
    {
        var allocated = SteadyAllocations.LeastOfFresh(() =>
        {
            var scene = new PhysicsScene();
            scene.Ground();
            for (var i = 0; i < 100; i++)
                scene.Ball($"Ball {i}", new Vector3(i % 10 * 1.5f, 1f, i / 10 * 1.5f));
            scene.Steps(2);
            return (() => scene.Steps(60), scene);
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void FastBodiesFiredAtWallsStopAtThem()
    {
        using var scene = new PhysicsScene();
        FireAtWalls(scene, out var balls)();

        Assert.All(balls, ball => Assert.True(ball.Transform.Position.Z < 4.95f, $"{ball.SceneObject.Name} went through its wall"));
    }

    // Sixty walls in a row, a ball before each; the returned block fires every ball at its wall and steps.
    private static Action FireAtWalls(PhysicsScene scene, out List<Body> balls)
    {
        var made = new List<Body>();
        for (var i = 0; i < 60; i++)
        {
            var x = i * 3f;
            scene.StaticBox($"Wall {i}", new Vector3(x, 0f, 5f), new Vector3(2f, 2f, 0.1f));
            var ball = scene.Ball($"Ball {i}", new Vector3(x, 0f, 0.3f), radius: 0.1f);
            ball.UseGravity = false;
            ball.CollisionDetection = i % 2 == 0 ? CollisionDetectionMode.Continuous : CollisionDetectionMode.ContinuousSpeculative;
            made.Add(ball);
        }
        scene.Steps(2);
        balls = made;
        return () =>
        {
            foreach (var ball in made)
                ball.Velocity = new Vector3(0f, 0f, 50f);
            scene.Steps(25);
        };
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

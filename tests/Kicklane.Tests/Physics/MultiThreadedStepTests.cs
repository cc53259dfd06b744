using System.Numerics;
using Kicklane.Platform.Physics;

namespace Kicklane.Tests.Physics;

/// <summary>A crowd of awake bodies past the count steps on the worker threads, and a seeded run still repeats.</summary>
public sealed class MultiThreadedStepTests
{
    private const int Crowd = PhysicsWorld.MultiThreadedFrom + 100;

    [Fact]
    public void ACrowdPastTheCountLandsTheSameWayEachRun()
    {
        var first = Poses(out var awake);
        var second = Poses(out _);

        Assert.True(awake >= PhysicsWorld.MultiThreadedFrom, $"only {awake} bodies awake: the step stayed on one thread");
        Assert.Equal(first, second);
    }

    private static List<Vector3> Poses(out int awake)
    {
        using var scene = Crowded(out var bodies);
        scene.Steps(45);
        awake = scene.Physics.Simulation.RigidBodies.ActiveCount;
        scene.Steps(45);
        return bodies.Select(b => b.Transform.Position).ToList();
    }

    // Balls dropped in layers onto the ground, so they fall, meet and pile up.
    private static PhysicsScene Crowded(out List<Body> bodies)
    {
        var scene = new PhysicsScene();
        scene.Ground(size: 200f);
        bodies = [];
        for (var i = 0; i < Crowd; i++)
        {
            var ball = scene.Ball($"Ball {i}", new Vector3(i % 20 * 1.1f, 1f + i / 400 * 1.2f, i / 20 % 20 * 1.1f + (i / 400 % 2) * 0.5f), radius: 0.5f);
            ball.CollisionDetection = CollisionDetectionMode.Continuous;
            bodies.Add(ball);
        }
        return scene;
    }
}

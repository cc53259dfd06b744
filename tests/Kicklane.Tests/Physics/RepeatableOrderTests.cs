using System.Numerics;
using Kicklane.Platform.Physics;

namespace Kicklane.Tests.Physics;

/// <summary>
/// What a step reports, and what a query finds, comes in the order the colliders were made, not in the order the world's
/// bounding-volume tree happens to hold them: the tree's layout follows its own history, which a seeded run cannot repeat.
/// </summary>
public sealed class RepeatableOrderTests
{
    private const int Boxes = 6;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATriggerHearsWhatItEntersInTheOrderItWasMade(bool reshapeTree)
    {
        using var scene = new PhysicsScene();
        var boxes = Row(scene, reshapeTree);
        var trigger = new SceneObject(scene.Runtime, "Trigger");
        trigger.Transform.Position = new Vector3(0f, 0.5f, 50f);
        var sensor = trigger.AddComponent<BoxCollider>();
        sensor.Size = new Vector3(Boxes * 2f + 2f, 2f, 2f);
        sensor.IsTrigger = true;
        var body = trigger.AddComponent<Body>();
        body.IsKinematic = true;
        var ears = trigger.AddComponent<Recorder>();
        scene.Steps(2);
        Assert.Empty(ears.Entries);

        trigger.Transform.Position = new Vector3(0f, 0.5f, 0f);
        scene.Steps(2);

        Assert.Equal(boxes, ears.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASphereQueryFindsCollidersInTheOrderTheyWereMade(bool reshapeTree)
    {
        using var scene = new PhysicsScene();
        var boxes = Row(scene, reshapeTree);
        var results = new List<Collider>();

        scene.Physics.OverlapSphere(Vector3.Zero, Boxes + 1f, results);

        Assert.Equal(boxes, results);
    }

    /// <summary>A row of boxes along x; reshaped, each is sent far off and brought back in turn, last made first.</summary>
    private static List<Collider> Row(PhysicsScene scene, bool reshapeTree)
    {
        var boxes = new List<Collider>();
        for (var i = 0; i < Boxes; i++)
        {
            var x = (i - (Boxes - 1) / 2f) * 2f;
            boxes.Add(scene.StaticBox($"Box {i}", new Vector3(x, 0.5f, 0f), Vector3.One).GetComponent<Collider>()!);
        }
        scene.Steps(1);
        if (reshapeTree)
        {
            for (var i = Boxes - 1; i >= 0; i--)
            {
                var home = boxes[i].Transform.Position;
                boxes[i].Transform.Position = home + new Vector3(0f, 0f, 200f + 40f * i);
                scene.Steps(1);
                boxes[i].Transform.Position = home;
                scene.Steps(1);
            }
        }
        return boxes;
    }
}

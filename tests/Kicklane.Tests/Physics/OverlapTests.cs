using System.Numerics;
using Kicklane.Platform.Physics;

namespace Kicklane.Tests.Physics;

public sealed class OverlapTests
{
    public enum Kind
    {
        LongBox,
        LyingCapsule,
        KinematicSphere,
        Trigger,
    }

    /// <summary>Shapes reaching towards the query's centre with their near end at a distance; their centres are far outside.</summary>
    [Theory]
    [InlineData(Kind.LongBox, 4.9f, true)]
    [InlineData(Kind.LongBox, 5f, true)]
    [InlineData(Kind.LongBox, 5.1f, false)]
    [InlineData(Kind.LyingCapsule, 4.9f, true)]
    [InlineData(Kind.LyingCapsule, 5.1f, false)]
    [InlineData(Kind.KinematicSphere, 4.9f, true)]
    [InlineData(Kind.KinematicSphere, 5.1f, false)]
    [InlineData(Kind.Trigger, 4.9f, true)]
    public void FindsCollidersByTheirShapeNotTheirCentre(Kind kind, float nearEnd, bool found)
    {
        using var scene = new PhysicsScene();
        var centre = new Vector3(2f, 1f, -3f);
        var collider = Build(scene, kind, centre + new Vector3(nearEnd, 0f, 0f), out var middle);
        scene.Steps(1);
        var results = new List<Collider> { collider };

        var count = scene.Physics.OverlapSphere(centre, 5f, results);

        Assert.True(Vector3.Distance(middle, centre) > 5f);
        Assert.Equal(found, results.Contains(collider));
        Assert.Equal(count, results.Count);
    }

    // A level builds a new world; its enemies' first looks about their feet come in the middle of play.
    [Fact]
    public void AQueryOverACrowdInANewWorldAllocatesNothing()
    {
        var found = new List<int>(3);
        var allocated = Engine.SteadyAllocations.LeastOfFresh(() =>
        {
            var scene = new PhysicsScene();
            var results = new List<Collider>(64);
            var query = CrowdQuery(scene, results);
            return (() => { query(); found.Add(results.Count); }, scene);
        });

        Assert.Equal(0, allocated);
        Assert.All(found, count => Assert.Equal(40, count));
    }

    private static Action CrowdQuery(PhysicsScene scene, List<Collider> results)
    {
        for (var i = 0; i < 40; i++)
            scene.StaticBox($"Post {i}", new Vector3(i % 8, 0f, i / 8), new Vector3(0.2f, 1f, 0.2f));
        scene.Steps(1);
        return () => scene.Physics.OverlapSphere(new Vector3(3.5f, 0f, 2f), 6f, results);
    }

    [Fact]
    public void FindsEveryLayerAndNothingSwitchedOff()
    {
        using var scene = new PhysicsScene();
        var a = scene.StaticBox("Default", new Vector3(1f, 0f, 0f), Vector3.One).GetComponent<Collider>()!;
        var b = scene.StaticBox("Limbs", new Vector3(-1f, 0f, 0f), Vector3.One).GetComponent<Collider>()!;
        b.SceneObject.Layer = scene.Runtime.Layers.Register("Limbs");
        var off = scene.StaticBox("Off", new Vector3(0f, 1f, 0f), Vector3.One).GetComponent<Collider>()!;
        off.Enabled = false;
        var inactive = scene.StaticBox("Inactive", new Vector3(0f, -1f, 0f), Vector3.One);
        inactive.SetActive(false);
        scene.Steps(1);
        var results = new List<Collider>();

        scene.Physics.OverlapSphere(Vector3.Zero, 2f, results);

        Assert.Equal(2, results.Count);
        Assert.Contains(a, results);
        Assert.Contains(b, results);
    }

    private static Collider Build(PhysicsScene scene, Kind kind, Vector3 nearEnd, out Vector3 middle)
    {
        switch (kind)
        {
            case Kind.LongBox:
                middle = nearEnd + new Vector3(5f, 0f, 0f);
                return scene.StaticBox("Beam", middle, new Vector3(10f, 1f, 1f)).GetComponent<Collider>()!;
            case Kind.LyingCapsule:
            {
                middle = nearEnd + new Vector3(4f, 0f, 0f);
                var o = new SceneObject(scene.Runtime, "Log");
                o.Transform.Position = middle;
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 8f;
                return capsule;
            }
            case Kind.KinematicSphere:
            {
                middle = nearEnd + new Vector3(3f, 0f, 0f);
                var ball = scene.Ball("Ball", middle, radius: 3f);
                ball.IsKinematic = true;
                return ball.GetComponent<Collider>()!;
            }
            default:
            {
                middle = nearEnd + new Vector3(2f, 0f, 0f);
                var zone = scene.StaticBox("Zone", middle, new Vector3(4f, 4f, 4f)).GetComponent<Collider>()!;
                zone.IsTrigger = true;
                return zone;
            }
        }
    }
}

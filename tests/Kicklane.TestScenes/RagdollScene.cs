using System.Numerics;
using Kicklane.Platform.Physics;
using Kicklane.Platform.Rendering;

namespace Kicklane.TestScenes;

/// <summary>A physics demo: ragdolls and crates flung down a short lane into a wall, again every few seconds.</summary>
public sealed class RagdollScene : TestScene
{
    private const float WallFront = 11.75f;

    private readonly List<Ragdoll> _ragdolls = [];
    private WallHits _wallHits = null!;
    private int _hitsBefore;

    public override string Name => "ragdolls";

    protected override void Build()
    {
        var light = new SceneObject("Sun");
        light.Transform.Rotation = Transform.FromEuler(new Vector3(50f, -30f, 0f));
        light.AddComponent<DirectionalLight>().Ambient = new Color(0.42f, 0.45f, 0.55f);

        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 6f, -7f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 6f));
        camera.AddComponent<Camera>().SkyColor = LaneScene.Sky;

        Solid("Ground", new Vector3(0f, -0.25f, 5f), new Vector3(14f, 0.5f, 24f), Color.FromHex("#f2c879"));
        _wallHits = Solid("Wall", new Vector3(0f, 1.5f, WallFront + 0.25f), new Vector3(10f, 3f, 0.5f), Color.FromHex("#ef6f6c"))
            .AddComponent<WallHits>();

        var flinger = new SceneObject("Flinger").AddComponent<Flinger>();
        Color[] colours = [Color.FromHex("#4f8bd6"), Color.FromHex("#ff9f43"), Color.FromHex("#9b6fd6")];
        for (var i = 0; i < 3; i++)
        {
            var ragdoll = RagdollBuilder.Build(RagdollRig.Table, new Vector3((i - 1) * 2.5f, 0.02f, 0f), colours[i], GameLayers.Ragdoll);
            _ragdolls.Add(ragdoll);
            flinger.Add(ragdoll.Limbs);
        }
        for (var i = 0; i < 6; i++)
        {
            var crate = new SceneObject($"Crate {i}");
            crate.Transform.Position = new Vector3((i - 2.5f) * 1.4f, 0.3f, 4f + i % 2);
            var renderer = crate.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Box;
            renderer.Color = Color.FromHex("#c98b4f");
            crate.Transform.LocalScale = new Vector3(0.6f);
            var body = crate.AddComponent<Body>();
            body.Mass = 5f;
            crate.AddComponent<BoxCollider>();
            flinger.Add([body]);
        }
    }

    protected override IReadOnlyList<TestStep> Steps() =>
    [
        new("the ragdolls are flung down the lane", Frames: 60, Check: () => _ragdolls.All(r => r.Pelvis.Velocity.Z > 10f)),
        new("a ragdoll hits the wall", Frames: 60, Check: () => _wallHits.Ragdoll > 0),
        new("every ragdoll comes down on this side of the wall", Frames: 200,
            Check: () => _ragdolls.All(r => r.Pelvis.Transform.Position.Y < 0.5f && r.Limbs.All(l => l.Transform.Position.Z < WallFront))),
        new("every ragdoll holds together", Check: () => _ragdolls.All(HoldsTogether)),
        new("they are put back and flung again", Frames: 240, Check: () => _ragdolls.All(r => r.Pelvis.Transform.Position.Z < 1f)),
        new("a ragdoll hits the wall again", Act: () => _hitsBefore = _wallHits.Ragdoll, Frames: 90, Check: () => _wallHits.Ragdoll > _hitsBefore),
    ];

    /// <summary>No limb has come away from its parent by more than a few centimetres beyond their distance at rest.</summary>
    private static bool HoldsTogether(Ragdoll ragdoll) =>
        ragdoll.Joints.All(j => Vector3.Distance(j.Transform.Position, j.ConnectedBody!.Transform.Position) <
                                RagdollRig.Table.Limbs[RagdollRig.Table.IndexOf(j.SceneObject.Name)].Pivot.Length() + 0.05f);

    private static SceneObject Solid(string name, Vector3 position, Vector3 size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>().Color = color;
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>Counts the ragdoll limbs that strike the wall.</summary>
    private sealed class WallHits : Behaviour, IContactListener
    {
        public int Ragdoll { get; private set; }

        void IContactListener.OnContactBegin(Contact contact)
        {
            if (contact.OtherObject.Layer == GameLayers.Ragdoll)
                Ragdoll++;
        }
    }
}

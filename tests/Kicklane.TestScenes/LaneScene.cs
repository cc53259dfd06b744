using System.Numerics;
using Kicklane.Platform.Particles;
using Kicklane.Platform.Rendering;

namespace Kicklane.TestScenes;

/// <summary>A long lit lane with a few shapes on it, the camera behind and above the start.</summary>
public sealed class LaneScene : TestScene
{
    public static readonly Color Sky = Color.FromHex("#5fb8f5");
    public static readonly Color Horizon = Color.FromHex("#dff1fb");

    private Transform _crate = null!;
    private Transform _floater = null!;
    private ParticleEffect _sparks = null!;

    public override string Name => "lane";

    protected override void Build()
    {
        var light = new SceneObject("Sun");
        light.Transform.Rotation = Transform.FromEuler(new Vector3(50f, -30f, 0f));
        var sun = light.AddComponent<DirectionalLight>();
        sun.Intensity = 0.75f;
        sun.Ambient = new Color(0.40f, 0.43f, 0.52f);

        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 7f, -9f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 8f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.SkyColor = Sky;
        camera.HorizonColor = Horizon;
        camera.FogStart = 30f;
        camera.FogEnd = 150f;

        Ground("Lane", new Vector3(0f, -0.25f, 95f), new Vector3(8f, 0.5f, 200f), Color.FromHex("#f2c879"));
        Ground("Kerb Left", new Vector3(-4.25f, -0.1f, 95f), new Vector3(0.5f, 0.8f, 200f), Color.FromHex("#ef6f6c"));
        Ground("Kerb Right", new Vector3(4.25f, -0.1f, 95f), new Vector3(0.5f, 0.8f, 200f), Color.FromHex("#ef6f6c"));
        Ground("Grass", new Vector3(0f, -0.6f, 95f), new Vector3(120f, 0.4f, 260f), Color.FromHex("#7bc96f"));

        for (var i = 0; i < 6; i++)
        {
            var z = 6f + i * 7f;
            var x = (i % 2 == 0 ? -1.6f : 1.6f);
            var crate = Shape($"Crate {i}", Mesh.Box, new Vector3(x, 0.5f, z), Vector3.One, Color.FromHex("#c98b4f"));
            crate.AddComponent<Spinner>().DegreesPerSecond = 40f + 10f * i;
            if (i == 0)
                _crate = crate.Transform;
            Shape($"Ball {i}", Mesh.Sphere, new Vector3(-x, 0.5f, z + 3f), Vector3.One, Color.FromHex("#4f8bd6")).GetComponent<MeshRenderer>()!.FlatShaded = i % 2 == 1;
        }
        Shape("Pillar", Mesh.Cylinder, new Vector3(0f, 1f, 24f), new Vector3(1f, 1f, 1f), Color.FromHex("#9b6fd6"));
        Shape("Figure", Mesh.Capsule, new Vector3(0f, 1f, 2f), Vector3.One, Color.FromHex("#ff9f43"));
        LaneHud.Build();

        var floater = Shape("Floater", Mesh.Sphere, new Vector3(2.2f, 0.5f, 3.5f), new Vector3(0.8f, 0.8f, 0.8f), Color.FromHex("#ff6fb1"));
        floater.GetComponent<MeshRenderer>()!.FlatShaded = true;
        floater.AddComponent<Bobber>();
        _floater = floater.Transform;

        BrokenCrate(new Vector3(-2.3f, 0f, 3.2f));

        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(0.2f, 0.3f, 10f);
        sparks.Transform.Rotation = Transform.FromEuler(new Vector3(-90f, 0f, 0f));
        var burst = sparks.AddComponent<ParticleEffect>();
        burst.Count = 40;
        burst.ConeAngle = 35f;
        burst.SpeedMin = 3f;
        burst.SpeedMax = 6f;
        burst.LifetimeMin = 0.8f;
        burst.LifetimeMax = 1.4f;
        burst.StartColor = Color.FromHex("#ffd84f");
        burst.EndColor = Color.FromHex("#ff5f3f");
        burst.StartSize = 0.22f;
        burst.EndSize = 0.04f;
        sparks.AddComponent<BurstRepeater>();
        _sparks = burst;
    }

    protected override IReadOnlyList<TestStep> Steps() =>
    [
        new("the sparks burst", Frames: 10, Check: () => _sparks.AliveCount > 0),
        new("the first crate turns a quarter", Frames: 200, Check: () => TurnedDegrees(_crate) > 85f),
        new("the floater rises into the air", Frames: 240, Check: () => _floater.Position.Y > 3f),
        new("the floater comes back down", Frames: 180, Check: () => _floater.Position.Y < 0.7f),
        new("the sparks have died away before the next burst", Frames: 90, Check: () => _sparks.AliveCount == 0),
        new("the sparks burst again", Frames: 60, Check: () => _sparks.AliveCount > 0),
    ];

    private static float TurnedDegrees(Transform t) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(t.Rotation.W), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>A crate broken into pieces, lying apart where it stood.</summary>
    private static void BrokenCrate(Vector3 standing)
    {
        var pieces = MeshFracture.Cut(Mesh.Box, 7, new RandomSource(3));
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var lowest = float.MaxValue;
            foreach (var p in piece.Mesh.Positions)
                lowest = MathF.Min(lowest, p.Y);
            var spread = new Vector3(piece.Centre.X, 0f, piece.Centre.Z) * 1.8f;
            var o = Shape($"Crate Piece {i}", piece.Mesh, standing + spread + new Vector3(0f, -lowest, 0f), Vector3.One, Color.FromHex("#c98b4f"));
            o.GetComponent<MeshRenderer>()!.FlatShaded = true;
        }
    }

    private static void Ground(string name, Vector3 position, Vector3 size, Color color)
    {
        var renderer = Shape(name, Mesh.Box, position, size, color).GetComponent<MeshRenderer>()!;
        renderer.ReceivesShadow = true;
    }

    private static SceneObject Shape(string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        return o;
    }
}

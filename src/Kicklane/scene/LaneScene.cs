using System.Numerics;
using Kicklane.Platform;

/// <summary>A long lit lane with a few shapes on it, the camera behind and above the start.</summary>
public static class LaneScene
{
    public const string Name = "lane";

    public static readonly Color Sky = Color.FromHex("#8fd3ff");

    public static void Build()
    {
        var light = new SceneObject("Sun");
        light.Transform.Rotation = Transform.FromEuler(new Vector3(50f, -30f, 0f));
        light.AddComponent<DirectionalLight>().Ambient = new Color(0.42f, 0.45f, 0.55f);

        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 7f, -9f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 8f));
        camera.AddComponent<Camera>().SkyColor = Sky;

        Box("Lane", new Vector3(0f, -0.25f, 95f), new Vector3(8f, 0.5f, 200f), Color.FromHex("#f2c879"));
        Box("Kerb Left", new Vector3(-4.25f, -0.1f, 95f), new Vector3(0.5f, 0.8f, 200f), Color.FromHex("#ef6f6c"));
        Box("Kerb Right", new Vector3(4.25f, -0.1f, 95f), new Vector3(0.5f, 0.8f, 200f), Color.FromHex("#ef6f6c"));
        Box("Grass", new Vector3(0f, -0.6f, 95f), new Vector3(120f, 0.4f, 260f), Color.FromHex("#7bc96f"));

        for (var i = 0; i < 6; i++)
        {
            var z = 6f + i * 7f;
            var x = (i % 2 == 0 ? -1.6f : 1.6f);
            var crate = Box($"Crate {i}", new Vector3(x, 0.5f, z), Vector3.One, Color.FromHex("#c98b4f"));
            crate.AddComponent<Spinner>().DegreesPerSecond = 40f + 10f * i;
            Shape($"Ball {i}", Mesh.Sphere, new Vector3(-x, 0.5f, z + 3f), Vector3.One, Color.FromHex("#4f8bd6"));
        }
        Shape("Pillar", Mesh.Cylinder, new Vector3(0f, 1f, 24f), new Vector3(1f, 1f, 1f), Color.FromHex("#9b6fd6"));
        Shape("Figure", Mesh.Capsule, new Vector3(0f, 1f, 2f), Vector3.One, Color.FromHex("#ff9f43"));
        LaneHud.Build();
    }

    private static SceneObject Box(string name, Vector3 position, Vector3 size, Color color) =>
        Shape(name, Mesh.Box, position, size, color);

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

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 45f;

    protected override void OnFrameTick()
    {
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * Time.DeltaTime);
    }
}

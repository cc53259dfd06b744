using System.Numerics;
using Kicklane.Platform;

/// <summary>A physics demo: ragdolls and crates flung down a short lane into a wall, again every few seconds.</summary>
public static class RagdollScene
{
    public const string Name = "ragdolls";

    public static void Build()
    {
        var light = new SceneObject("Sun");
        light.Transform.Rotation = Transform.FromEuler(new Vector3(50f, -30f, 0f));
        light.AddComponent<DirectionalLight>().Ambient = new Color(0.42f, 0.45f, 0.55f);

        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 6f, -7f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 6f));
        camera.AddComponent<Camera>().SkyColor = LaneScene.Sky;

        Solid("Ground", new Vector3(0f, -0.25f, 5f), new Vector3(14f, 0.5f, 24f), Color.FromHex("#f2c879"));
        Solid("Wall", new Vector3(0f, 1.5f, 12f), new Vector3(10f, 3f, 0.5f), Color.FromHex("#ef6f6c"));

        var flinger = new SceneObject("Flinger").AddComponent<Flinger>();
        Color[] colours = [Color.FromHex("#4f8bd6"), Color.FromHex("#ff9f43"), Color.FromHex("#9b6fd6")];
        for (var i = 0; i < 3; i++)
        {
            var ragdoll = RagdollBuilder.Build(RagdollRig.Table, new Vector3((i - 1) * 2.5f, 0.02f, 0f), colours[i]);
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

    private static void Solid(string name, Vector3 position, Vector3 size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>().Color = color;
        o.AddComponent<BoxCollider>();
    }
}

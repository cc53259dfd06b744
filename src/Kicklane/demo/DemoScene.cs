using System.Collections;
using System.Numerics;
using Kicklane.Platform;

/// <summary>
/// The engine at a glance: a ball kicked into a stack of boxes, a ragdoll flung into another stack, a particle
/// burst, and the widgets (button, toggle, radial fill, joystick) over it.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Build()
    {
        Runtime.Current.Physics.SetLayerCollision(GameLayers.Ragdoll, GameLayers.Ragdoll, false);
        var sunObject = new SceneObject("Sun");
        sunObject.Transform.Rotation = Transform.FromEuler(new Vector3(50f, -30f, 0f));
        var sun = sunObject.AddComponent<DirectionalLight>();
        sun.Intensity = 0.8f;

        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 6.5f, -8f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 9f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.SkyColor = Color.FromHex("#5fb8f5");
        camera.HorizonColor = Color.FromHex("#dff1fb");

        var ground = Art.Box("Ground", null, new Vector3(0f, -0.25f, 20f), new Vector3(14f, 0.5f, 60f), Color.FromHex("#f2c879"));
        ground.AddComponent<BoxCollider>();
        var groundRenderer = ground.GetComponent<MeshRenderer>()!;
        groundRenderer.ReceivesShadow = true;
        groundRenderer.CastsShadow = false;

        Stack(new Vector3(-2.2f, 0f, 11f), Color.FromHex("#c98b4f"));
        Stack(new Vector3(2.6f, 0f, 10f), Color.FromHex("#4f8bd6"));

        var ball = Art.Ball("Ball", null, new Vector3(-2.2f, 0.5f, 1f), 1f, Color.White);
        var ballBody = ball.AddComponent<Body>();
        ballBody.Mass = 6f;
        ballBody.CollisionDetection = CollisionDetectionMode.Continuous;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;

        var content = ContentLoader.Load(Runtime.Current.Resources.AssetsDirectory, Runtime.Current.Log);
        var brawler = EnemyTemplates.Of(EnemyTemplates.Brawler, content.Enemies.GetValueOrDefault(EnemyTemplates.Brawler));
        var enemy = Runtime.Current.Instantiate(brawler, new Vector3(2.6f, 0f, 3f), Transform.FromEuler(new Vector3(0, 180, 0)));

        var burstObject = Art.Node("Burst", null, new Vector3(0f, 0.4f, 6f));
        burstObject.Transform.Rotation = Transform.FromEuler(new Vector3(-90f, 0f, 0f));
        var burst = Effects.Burst(burstObject.Transform, "Sparks", Color.FromHex("#ffd166"), Color.FromHex("#ff6f3c"), 60, 6f);
        burst.SceneObject.AddComponent<BurstRepeater>().SecondsBetweenBursts = 1.2f;
        burstObject.AddComponent<DemoDirector>().Setup(ballBody, enemy.GetComponent<Enemy>()!);

        LaneHud.Build();
    }

    private static void Stack(Vector3 origin, Color color)
    {
        for (var row = 0; row < 3; row++)
        {
            for (var i = 0; i < 3 - row; i++)
            {
                var x = origin.X + (i - (2 - row) / 2f) * 1.02f;
                var box = Art.Box($"Box {row}.{i}", null, new Vector3(x, 0.5f + row * 1.0f, origin.Z), Vector3.One, Art.Shade(color, (i + row) % 2 * 0.15f));
                box.AddComponent<Body>().Mass = 0.5f;
                box.AddComponent<BoxCollider>();
            }
        }
    }
}

using System.Numerics;
using Kicklane.Platform.Physics;
using Kicklane.Platform.Rendering;

namespace Kicklane.TestScenes;

/// <summary>
/// The engine at a glance: a ball kicked into a stack of boxes, a ragdoll flung into another stack, a particle
/// burst, and the widgets (button, toggle, radial fill, joystick) over it.
/// </summary>
public sealed class DemoScene : TestScene
{
    private Body _ball = null!;
    private Enemy _enemy = null!;
    private Body[] _leftStack = [];
    private Body[] _rightStack = [];

    public override string Name => "demo";

    protected override void Build()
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

        _leftStack = Stack(new Vector3(-2.2f, 0f, 11f), Color.FromHex("#c98b4f"));
        _rightStack = Stack(new Vector3(2.6f, 0f, 10f), Color.FromHex("#4f8bd6"));

        var ball = Art.Ball("Ball", null, new Vector3(-2.2f, 0.5f, 1f), 1f, Color.White);
        _ball = ball.AddComponent<Body>();
        _ball.Mass = 6f;
        _ball.CollisionDetection = CollisionDetectionMode.Continuous;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;

        var content = ContentLoader.Load(Runtime.Current.Resources.AssetsDirectory, MainScene.TunableFiles, Runtime.Current.Log);
        var brawler = EnemyTemplates.Of(EnemyTemplates.Brawler, content.Enemies.GetValueOrDefault(EnemyTemplates.Brawler));
        var enemy = Runtime.Current.Instantiate(brawler, new Vector3(2.6f, 0f, 3f), Transform.FromEuler(new Vector3(0, 180, 0)));
        _enemy = enemy.GetComponent<Enemy>()!;

        var burstObject = Art.Node("Burst", null, new Vector3(0f, 0.4f, 6f));
        burstObject.Transform.Rotation = Transform.FromEuler(new Vector3(-90f, 0f, 0f));
        var burst = Effects.Burst(burstObject.Transform, "Sparks", Color.FromHex("#ffd166"), Color.FromHex("#ff6f3c"), 60, 6f);
        burst.SceneObject.AddComponent<BurstRepeater>().SecondsBetweenBursts = 1.2f;
        burstObject.AddComponent<DemoDirector>().Setup(_ball, _enemy);

        LaneHud.Build();
    }

    protected override IReadOnlyList<TestStep> Steps() =>
    [
        new("the ball is kicked down the lane", Frames: 60, Check: () => _ball.Velocity.Z > 10f),
        new("the ball reaches the left stack", Frames: 60, Check: () => _ball.Transform.Position.Z > 10f),
        new("the brawler dies into a ragdoll", Frames: 60, Check: () => _enemy.EnemyRagdollController!.rigidbodies.All(b => !b.IsKinematic)),
        new("the ragdoll reaches the right stack", Frames: 60, Check: () => _enemy.EnemyRigidbody!.Transform.Position.Z > 9f),
        new("the left stack topples", Frames: 120, Check: () => Toppled(_leftStack)),
        new("the right stack topples", Frames: 120, Check: () => Toppled(_rightStack)),
    ];

    /// <summary>The top box of the stack has fallen at least a box's height.</summary>
    private static bool Toppled(Body[] stack) => stack[^1].Transform.Position.Y < 1.5f;

    private static Body[] Stack(Vector3 origin, Color color)
    {
        var boxes = new List<Body>();
        for (var row = 0; row < 3; row++)
        {
            for (var i = 0; i < 3 - row; i++)
            {
                var x = origin.X + (i - (2 - row) / 2f) * 1.02f;
                var box = Art.Box($"Box {row}.{i}", null, new Vector3(x, 0.5f + row * 1.0f, origin.Z), Vector3.One, Art.Shade(color, (i + row) % 2 * 0.15f));
                var body = box.AddComponent<Body>();
                body.Mass = 0.5f;
                box.AddComponent<BoxCollider>();
                boxes.Add(body);
            }
        }
        return [.. boxes];
    }
}

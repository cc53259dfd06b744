using System.Numerics;
using Kicklane.Platform;

/// <summary>The game's scene: the controller, the character, the camera that follows it, the sun and the interface.</summary>
public static class MainScene
{
    public const string Name = "main";

    public static void Build()
    {
        var runtime = Runtime.Current;
        runtime.Physics.SetLayerCollision(Layers.Ragdoll, Layers.Ragdoll, false);
        Breakables.Prepare();

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(new Vector3(55f, -35f, 0f));
        sun.AddComponent<DirectionalLight>().Ambient = new Color(0.45f, 0.47f, 0.55f);

        var player = PlayerBuilder.Build();
        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        cameraObject.AddComponent<CameraFollow>().Target = player.PlayerTransform;

        var controllerObject = new SceneObject("GameController");
        var controller = controllerObject.AddComponent<GameController>();
        controller.Player = player;
        controller.ControllerUI = MainUi.Build();
        controller.ControllerVibration = controllerObject.AddComponent<VibrationController>();
        controller.FinishEffect = Effects.Confetti(player.PlayerTransform);
        controller.Config = LevelLibrary.Load(runtime.Resources.AssetsDirectory, runtime.Log);
        // Three hearts: the character survives two hits of either kind and falls on the third.
        controller.ItemDamage = 100f;
        controller.EnemyMelleDamage = 100f;
        controller.FootDamage = 100f;
        controller.ForceHitItem = 22f;
        controller.ForceStartItem = 750f;
        controller.RotateItem = 40f;
        controller.VelocityFragments = 5f;
    }
}

/// <summary>Keeps the camera behind and above the character, looking down the lane.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? Target;
    public Vector3 Offset = new(0f, 6.5f, -7.5f);
    public Vector3 LookAhead = new(0f, 0f, 6f);
    public float Sharpness = 6f;

    protected override void OnStart() => Snap();

    protected override void OnLateFrameTick()
    {
        if (Target is null)
            return;
        // Sideways the camera follows loosely, so steering reads as movement across the lane.
        var target = Target.Position;
        var wanted = new Vector3(target.X * 0.6f, target.Y, target.Z) + Offset;
        if (Vector3.DistanceSquared(wanted, Transform.Position) > 15f * 15f)
        {
            Snap();
            return;
        }
        var t = 1f - MathF.Exp(-Sharpness * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, t);
        Transform.LookAt(new Vector3(Transform.Position.X, target.Y, target.Z) + LookAhead);
    }

    public void Snap()
    {
        if (Target is null)
            return;
        var target = Target.Position;
        Transform.Position = new Vector3(target.X * 0.6f, target.Y, target.Z) + Offset;
        Transform.LookAt(new Vector3(Transform.Position.X, target.Y, target.Z) + LookAhead);
    }
}

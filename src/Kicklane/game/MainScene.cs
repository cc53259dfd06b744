using System.Numerics;
using Kicklane.Platform;

/// <summary>The game's scene: the controller, the character, the camera that follows it, the sun and the interface.</summary>
public static class MainScene
{
    public const string Name = "main";

    public static void Build()
    {
        var runtime = Runtime.Current;
        runtime.Physics.SetLayerCollision(GameLayers.Ragdoll, GameLayers.Ragdoll, false);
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
        controller.Config = ConfigLoader.Load(runtime.Resources.AssetsDirectory, runtime.Log);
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

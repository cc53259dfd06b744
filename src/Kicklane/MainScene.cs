using System.Numerics;
using Kicklane.Platform.Physics;
using Kicklane.Platform.Storage;
using Kicklane.Platform;
using Kicklane.Platform.Audio;
using Kicklane.Platform.Rendering;

/// <summary>The game's scene: the controller, the character, the camera that follows it, the sun and the interface.</summary>
public static class MainScene
{
    public const string Name = "main";

    /// <summary>
    /// The tunables of the controller and the hit feedback, for the content reader. A refused controller file plays the
    /// tuning the game first shipped with; a refused feedback file leaves the feedback's own values.
    /// </summary>
    public static readonly ContentTunables TunableFiles = new(
        Controller: Tunables<GameController>.File(new GameController
        {
            ForceStartItem = 750f, ForceHitItem = 22f, FootDamage = 100f, EnemyMelleDamage = 100f, ItemDamage = 100f, CoinsForWin = 10,
            VelocityFragments = 5f, RotateItem = 40f,
        }),
        Feedback: Tunables<HitFeedback>.File());

    /// <summary>The game's start: the content and Config.json from the assets, then the scene.</summary>
    public static void Build()
    {
        var runtime = Runtime.Current;
        Build(ContentLoader.Load(runtime.Resources.AssetsDirectory, TunableFiles, runtime.Log));
    }

    /// <summary>
    /// Loads the main scene with the given content into a runtime, for the tests and the benchmarks: as in the game, the
    /// integration layer starts itself before the scene's components are created.
    /// </summary>
    public static void Load(Runtime runtime, Content content, Config? config = null) =>
        runtime.LoadScene(Name, () => Build(content, config));

    /// <summary>
    /// The one wiring of the main scene, for the game, the tests and the benchmarks. The levels come from Config.json
    /// unless <paramref name="config"/> gives them.
    /// </summary>
    public static void Build(Content content, Config? config = null)
    {
        var runtime = Runtime.Current;
        runtime.Physics.SetLayerCollision(GameLayers.Ragdoll, GameLayers.Ragdoll, false);
        Breakables.Prepare();

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(new Vector3(55f, -35f, 0f));
        sun.AddComponent<DirectionalLight>().Ambient = new Color(0.45f, 0.47f, 0.55f);

        var player = PlayerBuilder.Build(content.Player, content.Legs);
        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        var follow = cameraObject.AddComponent<CameraFollow>();
        follow.Target = player.PlayerTransform;

        var controllerObject = new SceneObject("GameController");
        var controller = controllerObject.AddComponent<GameController>();
        controller.Player = player;
        player.JoystickControl = UIController.Build(content.Texts, content.Links).JoystickControl;
        controller.ControllerVibration = controllerObject.AddComponent<VibrationController>();
        controller.FinishEffect = Effects.Confetti(player.PlayerTransform);
        controller.Feedback = BuildFeedback(content, follow);
        if (player.ColliderFoot?.GetComponent<Foot>() is { } foot)
            foot.Feedback = controller.Feedback;
        // The stored level is read now; the others behind the load screen.
        controller.Config = config ?? ConfigLoader.LoadStartingAt(runtime.Settings.GetInt(Constants.TAG_CURRENT_LEVEL, 0),
            runtime.Resources.AssetsDirectory, content, runtime.Log);
        Tunables<GameController>.Apply(controller, content.Controller);
    }

    private static HitFeedback BuildFeedback(Content content, CameraFollow camera)
    {
        var o = new SceneObject("HitFeedback");
        var feedback = o.AddComponent<HitFeedback>();
        if (content.Feedback is { } values)
            Tunables<HitFeedback>.Apply(feedback, values);
        feedback.Camera = camera;
        feedback.AudioSourceHit = o.AddComponent<AudioSource>();
        feedback.LandedClip = Sounds.KickLanded;
        feedback.BlockedClip = Sounds.ClankProp;
        return feedback;
    }
}

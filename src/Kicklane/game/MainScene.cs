using System.Numerics;
using Kicklane.Platform;

/// <summary>The game's scene: the controller, the character, the camera that follows it, the sun and the interface.</summary>
public static class MainScene
{
    public const string Name = "main";

    /// <summary>The game's start: the content and Config.json from the assets, then the scene.</summary>
    public static void Build()
    {
        var runtime = Runtime.Current;
        Build(ContentLoader.Load(runtime.Resources.AssetsDirectory, runtime.Log));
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
        controller.ControllerUI = UIController.Build(content);
        controller.ControllerVibration = controllerObject.AddComponent<VibrationController>();
        controller.FinishEffect = Effects.Confetti(player.PlayerTransform);
        controller.Feedback = BuildFeedback(content, follow);
        if (player.ColliderFoot?.GetComponent<Foot>() is { } foot)
            foot.Feedback = controller.Feedback;
        // The stored level is read now; the others behind the load screen.
        controller.Config = config ?? ConfigLoader.LoadStartingAt(runtime.Settings.GetInt(Constants.TAG_CURRENT_LEVEL, 0),
            runtime.Resources.AssetsDirectory, content, runtime.Log);
        Apply(content.Controller, controller);
    }

    private static HitFeedback BuildFeedback(Content content, CameraFollow camera)
    {
        var o = new SceneObject("HitFeedback");
        var feedback = o.AddComponent<HitFeedback>();
        if (content.Feedback is { } tuning)
            Apply(tuning, feedback);
        feedback.Camera = camera;
        feedback.AudioSourceHit = o.AddComponent<AudioSource>();
        feedback.LandedClip = Sounds.KickLanded;
        return feedback;
    }

    private static void Apply(ControllerTuning tuning, GameController controller)
    {
        controller.ForceStartItem = tuning.ForceStartItem;
        controller.ForceHitItem = tuning.ForceHitItem;
        controller.FootDamage = tuning.FootDamage;
        controller.EnemyMelleDamage = tuning.EnemyMelleDamage;
        controller.ItemDamage = tuning.ItemDamage;
        controller.CoinsForWin = tuning.CoinsForWin;
        controller.VelocityFragments = tuning.VelocityFragments;
        controller.RotateItem = tuning.RotateItem;
    }

    private static void Apply(FeedbackTuning tuning, HitFeedback feedback)
    {
        feedback.HitStop = tuning.HitStop;
        feedback.HitStopSeconds = tuning.HitStopSeconds;
        feedback.HitStopTimeScale = tuning.HitStopTimeScale;
        feedback.Flash = tuning.Flash;
        feedback.FlashSeconds = tuning.FlashSeconds;
        feedback.CameraKick = tuning.CameraKick;
        feedback.CameraKickHurt = tuning.CameraKickHurt;
        feedback.CameraKickKill = tuning.CameraKickKill;
        feedback.CameraKickItem = tuning.CameraKickItem;
        feedback.CameraKickSeconds = tuning.CameraKickSeconds;
        feedback.Burst = tuning.Burst;
        feedback.BurstCount = tuning.BurstCount;
        feedback.BurstSpeed = tuning.BurstSpeed;
        feedback.BurstSize = tuning.BurstSize;
        feedback.Trail = tuning.Trail;
        feedback.TrailSeconds = tuning.TrailSeconds;
        feedback.TrailLifetime = tuning.TrailLifetime;
        feedback.TrailSize = tuning.TrailSize;
        feedback.KickTrailColor = tuning.KickTrailColour;
        feedback.ThrowTrailColor = tuning.ThrowTrailColour;
        feedback.SlowMotion = tuning.SlowMotion;
        feedback.SlowMotionKills = tuning.SlowMotionKills;
        feedback.SlowMotionWindow = tuning.SlowMotionWindow;
        feedback.SlowMotionTimeScale = tuning.SlowMotionTimeScale;
        feedback.SlowMotionSeconds = tuning.SlowMotionSeconds;
        feedback.LandedSound = tuning.LandedSound;
        feedback.LandedVolume = tuning.LandedVolume;
        feedback.ThrowMarker = tuning.ThrowMarker;
    }
}

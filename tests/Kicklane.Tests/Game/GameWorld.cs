using System.Numerics;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Physics;
using Kicklane.Platform.Storage;
using Kicklane.Tests.Engine;

namespace Kicklane.Tests.Game;

/// <summary>
/// The game's main scene, wired as the game wires it from the shipped content (or the content a test gives), with a
/// level list the test chooses. Stored settings can be written before the scene loads, as an earlier run would have
/// left them.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public const string SceneName = "game-test";

    /// <param name="sdks">the SDKs and network of the run (its ad mediation, reachability, analytics clients); the defaults without</param>
    public GameWorld(IReadOnlyList<Template> levels, Action<StoredSettings>? stored = null, string? dataDirectory = null, int seed = 7,
        Content? content = null, GameSdks? sdks = null)
        : this(new Config { ListLevels = levels.ToList<Template?>() }, stored, dataDirectory, seed, content, sdks)
    {
    }

    public GameWorld(Config config, Action<StoredSettings>? stored = null, string? dataDirectory = null, int seed = 7, Content? content = null,
        GameSdks? sdks = null)
        : this(new RuntimeOptions
        {
            DataDirectory = dataDirectory,
            Seed = seed,
            ApplicationVersion = GameLaunch.ApplicationVersion,
        }, sdks, config, stored, content)
    {
    }

    /// <summary>The game as it starts from an assets folder: its content, its Config.json and its level files.</summary>
    public GameWorld(string assetsDirectory, string? dataDirectory = null, GameSdks? sdks = null)
        : this(new RuntimeOptions
        {
            AssetsDirectory = assetsDirectory,
            DataDirectory = dataDirectory,
            Seed = 7,
            ApplicationVersion = GameLaunch.ApplicationVersion,
        }, sdks is null ? null : new GameSdks { ProductAnalytics = sdks.ProductAnalytics, Attribution = sdks.Attribution },
            config: null, stored: null, content: null)
    {
    }

    private GameWorld(RuntimeOptions options, GameSdks? sdks, Config? config, Action<StoredSettings>? stored, Content? content)
    {
        Runtime = ShippedModules.CreateRuntime(options, sdks);
        Runtime.Log.MessageReceived += (message, _, kind) => Logged.Add((message, kind));
        Exceptions = new LoggedExceptions(Runtime);
        // As every start after the first: the terms accepted (a test of the first stores 0).
        Runtime.Settings.SetInt(Constants.TAG_IS_TERMS_ACCEPTED, 1);
        stored?.Invoke(Runtime.Settings);
        Content = content ?? ContentLoader.Load(Runtime.Resources.AssetsDirectory, MainScene.TunableFiles, Runtime.Log);
        MainScene.Load(Runtime, Content, config);
        Controller = GameController.Controller!;
        Player = Controller.Player;
        Ui = Controller.ControllerUI;
        Host = new HeadlessHost(Runtime, screenSize: GameLaunch.ScreenSize);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Content Content { get; }
    public GameController Controller { get; }
    public Player Player { get; }
    public UIController Ui { get; }
    public StoredSettings Settings => Runtime.Settings;
    public List<(string Message, LogKind Kind)> Logged { get; } = [];
    public LoggedExceptions Exceptions { get; }

    /// <summary>Game time at which the delayed start of the game ran.</summary>
    public double StartGameTime { get; private set; } = double.NaN;

    /// <summary>Runs the load screen until the game has started and the first level instance has started.</summary>
    public void RunUntilReady()
    {
        Assert.True(Host.RunUntil(() => Controller.CurrentLevel is not null, 200), "the game never loaded a level");
        StartGameTime = Runtime.Clock.FrameTime;
        Host.RunFrame();
    }

    /// <summary>Ready, then the tap that starts the level, as the menu's button makes it.</summary>
    public void StartPlaying()
    {
        RunUntilReady();
        Ui.OnTapToStart();
        Assert.True(Controller.IsGame);
    }

    /// <summary>Runs frames until the deferred destroys of this frame are done.</summary>
    public void Frame(int count = 1) => Host.RunFrames(count);

    public bool HasLogged(string message) => Logged.Exists(l => l.Message == message);

    /// <summary>The warning and error lines, in order.</summary>
    public List<string> Problems => Logged.Where(l => l.Kind is LogKind.Warning or LogKind.Error).Select(l => l.Message).ToList();

    /// <summary>An enemy of the content's kind, placed in the current level.</summary>
    public Enemy Spawn(string kind, Vector3 position)
    {
        var template = EnemyTemplates.Of(kind, Content.Enemies[kind]);
        var level = Controller.CurrentLevel!.Transform;
        return Runtime.Instantiate(template, position, Quaternion.Identity, level).GetComponent<Enemy>()!;
    }

    /// <summary>Places the character, as the level start does, and stops it.</summary>
    public void PutPlayer(Vector3 position)
    {
        Player.PlayerTransform.Position = position;
        Player.StopPlayer();
    }

    /// <summary>
    /// Lifts the character clear of the floor with gravity off and runs one physics step per frame, so that its
    /// position and the velocity the movement sets stay exact.
    /// </summary>
    public void FloatPlayer(Vector3 position)
    {
        Host.FrameDelta = GameClock.FixedDeltaTime;
        Player.PlayerRigidbody.UseGravity = false;
        // Switching gravity off takes effect a step later.
        Frame();
        PutPlayer(position);
        Frame();
        Assert.Equal(position, Player.PlayerTransform.Position);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Exceptions.FailIfAny();
    }
}

/// <summary>The content the game ships, read from the assets beside the tests.</summary>
internal static class ShippedContent
{
    public static string Assets { get; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public static Content Load()
    {
        using var log = new EngineLog(null, null);
        return ContentLoader.Load(Assets, MainScene.TunableFiles, log);
    }
}

/// <summary>Small level templates built in code: a root with <see cref="Level"/>, start and finish points and a floor.</summary>
internal static class TestLevels
{
    /// <summary>The character's centre stands this high above the floor.</summary>
    public const float PlayerHeight = PlayerBuilder.CentreHeight;

    public static Template Plain(string name, float startZ = 0f, float finishZ = 100f, bool boss = false, Action<Transform>? contents = null) =>
        new(name, () =>
        {
            var root = new SceneObject(name);
            var level = root.AddComponent<Level>();
            level.IsBossLevel = boss;
            level.StartPositionPlayer = Node("Start", root.Transform, new Vector3(0f, PlayerHeight, startZ)).Transform;
            level.FinishPosition = Node("FinishPoint", root.Transform, new Vector3(0f, 0f, finishZ)).Transform;
            var floor = Node("Floor", root.Transform, new Vector3(0f, -0.5f, (startZ + finishZ) / 2f));
            floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, MathF.Abs(finishZ - startZ) + 60f);
            contents?.Invoke(root.Transform);
            return root;
        });

    /// <summary>A list of plain levels named Level_00, Level_01, ...</summary>
    public static List<Template> Numbered(int count)
    {
        var list = new List<Template>();
        for (var i = 0; i < count; i++)
            list.Add(Plain($"Level_{i:00}"));
        return list;
    }

    /// <summary>A trigger across the lane at z that wins the level.</summary>
    public static void FinishTrigger(Transform level, float z)
    {
        var trigger = Node("FinishTrigger", level, new Vector3(0f, 1.5f, z));
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(8f, 3f, 1f);
        box.IsTrigger = true;
        trigger.AddComponent<Finish>();
    }

    public static SceneObject Node(string name, Transform parent, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}

/// <summary>Plain bodies for contact tests: a free ball in space with a tag.</summary>
internal static class Bodies
{
    public static Body Ball(string name, string tag, Vector3 position, float radius = 0.5f, float mass = 1f, bool gravity = false)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = position;
        var body = o.AddComponent<Body>();
        body.Mass = mass;
        body.UseGravity = gravity;
        body.CollisionDetection = CollisionDetectionMode.Continuous;
        o.AddComponent<SphereCollider>().Radius = radius;
        return body;
    }

    /// <summary>
    /// An enemy reduced to what the rules read: a kinematic body with one collider tagged "Enemy", no animator and no
    /// ragdoll. The sphere's radius decides where its surface is.
    /// </summary>
    public static Enemy BareEnemy(string name, Vector3 position, float health = 100f, float radius = 0.5f, bool boss = false)
    {
        var o = new SceneObject(name) { Tag = Constants.TAG_ENEMY };
        o.Transform.Position = position;
        var body = o.AddComponent<Body>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        var enemy = o.AddComponent<Enemy>();
        enemy.Health = health;
        enemy.IsBoss = boss;
        enemy.ColliderEnemy = sphere;
        enemy.EnemyBaseRigidbody = body;
        // Far from anyone unless a test says otherwise: no attack, no walk.
        enemy.HitDistance = 0.01f;
        enemy.DetectDistance = 0.01f;
        return enemy;
    }
}

using Kicklane.Platform;
using Kicklane.Platform.Hosting;

/// <summary>
/// Loads the main scene from the run's assets in a throwaway runtime on a worker thread and plays its first frames,
/// so that the code of the window's own load and first frames (the content's JSON, the scene's templates, the
/// interface's layout) is compiled while the window opens. The throwaway runtime has no data folder, no console and
/// the offline SDKs: it writes nothing and sends nothing, and the run's own runtime never sees it.
/// </summary>
public sealed class SceneWarmUp
{
    private const int Frames = 5;

    private readonly Thread _thread;
    private readonly string _assetsDirectory;

    private SceneWarmUp(string assetsDirectory)
    {
        _assetsDirectory = assetsDirectory;
        _thread = new Thread(Run) { IsBackground = true, Name = "scene warm-up" };
    }

    /// <summary>What stopped the scene early, if anything; a warm-up that fails costs only the time it would have saved.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>The frames the scene played: proof that it loaded.</summary>
    internal int FramesPlayed { get; private set; }

    /// <summary>Starts loading the scene of the assets in <paramref name="assetsDirectory"/> and returns at once.</summary>
    public static SceneWarmUp StartInBackground(string assetsDirectory)
    {
        var warmUp = new SceneWarmUp(assetsDirectory);
        warmUp._thread.Start();
        return warmUp;
    }

    /// <summary>Waits for the scene to end; false when it has not ended within <paramref name="timeout"/>.</summary>
    public bool Wait(TimeSpan timeout) => _thread.Join(timeout);

    private void Run()
    {
        try
        {
            using var runtime = ShippedModules.CreateRuntime(new RuntimeOptions
            {
                AssetsDirectory = _assetsDirectory, ApplicationVersion = GameLaunch.ApplicationVersion,
            });
            if (!GameLaunch.LoadScene(runtime, MainScene.Name))
                return;
            var host = new HeadlessHost(runtime, screenSize: GameLaunch.ScreenSize);
            for (var i = 0; i < Frames; i++)
            {
                host.RunFrame();
                FramesPlayed++;
            }
        }
        catch (Exception e)
        {
            Failure = e;
        }
    }
}

using System.Globalization;
using System.Numerics;
using Kicklane.Platform.Audio;
using Kicklane.Platform.Haptics;
using Kicklane.Platform.Rendering;
using Kicklane.Platform;
using Kicklane.Platform.Physics;
using Kicklane.Platform.Storage;
using Kicklane.Platform.UI;
using Raylib_cs;

namespace Kicklane.Desktop;

/// <summary>The game in a Raylib window: a portrait view of the game's screen size, 60 frames per second, mouse, touch and keyboard.</summary>
public static class DesktopHost
{
    private const float FrameStep = FrameSteps.Step;

    /// <summary>
    /// Opens the window, loads the scene with <paramref name="load"/> (false: it said why, the run ends with 1) and plays
    /// it, the level editor on <paramref name="editLevel"/>, or the recorded run of <paramref name="replay"/>.
    /// </summary>
    public static int Run(LaunchOptions launch, RunOptions run, QuitSignals quit, Func<Runtime, bool> load, string? editLevel = null,
        ReplayFile? replay = null)
    {
        // Compiles the code of the game's own load and first frames while the window opens; a replay or the editor
        // loads the same scene.
        if (launch.SceneName == MainScene.Name)
            SceneWarmUp.StartInBackground(launch.PlayedAssetsDirectory);
        // The runtime (the data folder, its database, the integration layer) is made on a worker while the window opens
        // here, hidden; this thread takes it over before anything else touches it, and only then shows the window.
        var creating = new MadeOnWorker<Runtime>("runtime start",
            () => replay is null ? GameLaunch.CreateRuntime(launch) : ReplayPlayback.Create(launch, replay));
        var (windowFault, multisampled, font) = OpenHiddenWindow(run.Multisampling);
        Runtime made;
        try
        {
            made = creating.Join();
        }
        catch
        {
            // The data folder is held by another copy: the window goes before anyone has seen it.
            if (windowFault is null)
                Raylib.CloseWindow();
            throw;
        }
        using var runtime = made;
        runtime.MakeCurrent();
        var playback = replay is null ? null : new ReplayPlayback(runtime, replay);
        // A run that plays itself or stops by itself has no one to read the page it would open.
        if (run is { Frames: null, ScreenshotPath: null, AutoPlay: false })
            runtime.UrlOpener = SystemBrowser.Open;
        if (windowFault is not null)
        {
            runtime.Log.Error(windowFault);
            return 1;
        }
        WindowIcon.Set(runtime.Log);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Null);
        var screenMode = runtime.Services.GetOrAdd<ScreenMode>();
        RestorePlacement(runtime.Settings, screenMode);
        // The loop keeps its own pace (FramePacer); raylib's wait after each frame ran slow.
        Raylib.SetTargetFPS(0);
        if (!MouseButtonHook.TryInstall())
            runtime.Log.Warning("The mouse button is read once per frame here: a click quicker than a frame may go unseen");

        var exitCode = GameLaunch.Run(runtime, () => Play(runtime, run, quit, load, multisampled, editLevel, playback, font!));
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>
    /// The window, open and hidden, and the interface's font rendering on a worker; or why the window cannot open (then
    /// none is open).
    /// </summary>
    private static (string? Fault, bool Multisampled, Task<UiFont.Source>? Font) OpenHiddenWindow(MultisamplingSetting multisampling)
    {
        try
        {
            if (!DisplayCheck.CanStart(out var reason))
                return ($"The window cannot open: there is no display ({reason ?? "GLFW cannot start"}). " +
                        "Run with --headless to play without a window", false, null);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var font = UiFont.RenderInBackground();
            // The driver is known only once a window is open: a hidden one asks it, and one that can afford
            // multisampling is opened again with it.
            OpenWindow(ConfigFlags.HiddenWindow);
            var multisampled = false;
            if (Raylib.IsWindowReady() && Multisampling.Wanted(multisampling, Multisampling.CurrentRenderer()))
            {
                Raylib.CloseWindow();
                OpenWindow(ConfigFlags.HiddenWindow | ConfigFlags.Msaa4xHint);
                multisampled = true;
            }
            return Raylib.IsWindowReady() ? (null, multisampled, font) : ("The window cannot open: no display or no OpenGL 3.3 driver", false, null);
        }
        catch (DllNotFoundException e)
        {
            return ($"The window cannot open: a native library is missing ({e.Message})", false, null);
        }
    }

    private static void OpenWindow(ConfigFlags flags)
    {
        // High-DPI: on a scaled screen the window opens at the same size to the eye and draws at the screen's pixels.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | flags);
        Raylib.InitWindow((int)GameLaunch.ScreenSize.X, (int)GameLaunch.ScreenSize.Y, "Kicklane");
    }

    /// <summary>The window where the last run left it, on a monitor that is still there, and full screen if it was.</summary>
    private static void RestorePlacement(StoredSettings settings, ScreenMode screenMode)
    {
        if (WindowPlacement.Stored(settings) is { } stored && WindowPlacement.Fit(stored, WindowPlacement.Monitors()) is { } placed)
        {
            Raylib.SetWindowSize(placed.Width, placed.Height);
            Raylib.SetWindowPosition(placed.X, placed.Y);
        }
        screenMode.FullScreen = WindowPlacement.StoredFullScreen(settings);
    }

    private static int Play(Runtime runtime, RunOptions run, QuitSignals quit, Func<Runtime, bool> load, bool multisampled, string? editLevel,
        ReplayPlayback? playback, Task<UiFont.Source> font)
    {
        using var audio = RaylibAudioBackend.Open(runtime.Log, runtime.Clock);
        using var renderer = new SceneRenderer();
        using var ui = new UiRenderer(runtime.Log, keepPicture: !multisampled, font);
        runtime.Audio.UseBackend(audio);
        runtime.Vibration = new ShakeVibration(runtime);
        if (run.SoakReportPath is not null)
            runtime.Log.Warning("--soak-report needs --headless; it is ignored in a window");
        var editor = new EditorRun.Window(runtime, load);
        if (editLevel is not null)
        {
            // The editor wants room beside the lane for its palette and inspector.
            var monitor = Raylib.GetCurrentMonitor();
            var origin = Raylib.GetMonitorPosition(monitor);
            if (EditorRun.WindowOn((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)) is { } place)
            {
                Raylib.SetWindowSize(place.Width, place.Height);
                Raylib.SetWindowPosition(place.X, place.Y);
            }
            else
            {
                Raylib.SetWindowSize(EditorRun.WindowSize.Width, EditorRun.WindowSize.Height);
            }
            runtime.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        if (!(editLevel is null ? load(runtime) : editor.OpenAtStart(runtime, editLevel)))
            return 1;
        // A window run takes up the level and content files saved while it plays; a replay plays the files it was recorded with.
        using var reloader = playback is null ? new AssetReloader(runtime, MainScene.TunableFiles) : null;
        var replay = playback is null ? null : new ReplayControls(playback);
        var exitCode = Loop(runtime, renderer, ui, run, quit, multisampled, editor, replay);
        if (replay is not null)
            exitCode = replay.Finish(runtime);
        // Closing the window, a signal and the end of --frames all end the run as a phone ends an application.
        runtime.Quit();
        return exitCode;
    }

    private static int Loop(Runtime runtime, SceneRenderer renderer, UiRenderer ui, RunOptions run, QuitSignals quit, bool multisampled,
        EditorRun.Window editor, ReplayControls? replay)
    {
        // A replay's game hears the recorded input; the devices only steer the replay.
        var devices = replay?.Keys ?? runtime.Input;
        var input = new DesktopInput(devices, runtime.Log);
        var pilot = run.AutoPlay && replay is null ? AutoPilot.Logging(runtime) : null;
        var frameSteps = new FrameSteps();
        var focus = new FocusHold();
        var screenshotPending = run.ScreenshotPath is not null;
        var framesRun = 0;
        var skipDelta = true;
        var startupLogged = false;
        var stats = new FrameStats(run.LogFrameStats);
        using var overlay = new IntegrationOverlay(runtime);
        var pacer = new FramePacer(60);
        var screenMode = runtime.Services.GetOrAdd<ScreenMode>();
        // The window as it stood before full screen; read from the desktop only then and at the end, as each read is a
        // round trip to the display server.
        var windowed = WindowPlacement.Current();
        var drawScene = () =>
        {
            // The renderer readies the levels asked for and empties the list.
            if (runtime.Rendering.ToPrepare.Count > 0)
                ui.Prepare(runtime);
            renderer.Draw(runtime);
            ui.Draw(runtime);
        };
        // Without multisampling the screenshot is drawn again at twice the size and scaled down, edges smooth.
        Action<int>? drawSupersampled = multisampled ? null : factor =>
        {
            renderer.Draw(runtime, factor);
            // The interface is laid out in window units.
            var scale = factor * Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
            Rlgl.Scalef(scale, scale, 1f);
            ui.DrawCanvases(runtime);
        };

        while (!quit.IsRequested)
        {
            // Raylib reads the close request afresh every frame, so an editor with unsaved changes can hold one.
            if (Raylib.WindowShouldClose() && !editor.HoldsClose(runtime))
                break;
            input.Read(readPointer: pilot is null);
            pilot = editor.BeforeFrame(runtime, pilot);
            if (devices.IsKeyPressed(Key.F11))
                screenMode.FullScreen = !screenMode.FullScreen;
            var fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (screenMode.FullScreen != fullScreen)
            {
                if (!fullScreen)
                    windowed = WindowPlacement.Current();
                Raylib.ToggleBorderlessWindowed();
                WindowPlacement.Store(runtime.Settings, windowed, screenMode.FullScreen);
            }
            if (devices.IsKeyPressed(Key.F2))
                stats.Shown = !stats.Shown;
            if (devices.IsKeyPressed(Key.F3))
                overlay.Shown = !overlay.Shown;
            if (replay is not null && !replay.Steer(devices))
                break;

            var minimised = Raylib.IsWindowMinimized();
            // A replay plays the recorded pauses alone.
            switch (replay is null ? focus.Update(Raylib.IsWindowFocused(), minimised, runtime.Input) : FocusChange.None)
            {
                case FocusChange.Lost:
                    runtime.SetApplicationPaused(true);
                    runtime.SetHeldOutOfFocus(true);
                    break;
                case FocusChange.Regained:
                    runtime.SetHeldOutOfFocus(false);
                    runtime.SetApplicationPaused(false);
                    // The time spent in the background is not game time.
                    skipDelta = true;
                    break;
            }
            runtime.SetWindowShown(!minimised);

            Raylib.BeginDrawing();
            // Only the hold stops the frames: an advert that pauses the game still plays in them. The paused sign is
            // laid out as the window stands.
            if (focus.IsHeld)
            {
                runtime.UI.UpdateLayout();
                drawScene();
            }
            else
            {
                int steps;
                if (replay is not null)
                    steps = replay.FramesNow(runtime);
                else if (skipDelta)
                    steps = frameSteps.Restart();
                else
                    steps = frameSteps.For(Raylib.GetFrameTime());
                for (var i = 0; i < steps; i++)
                {
                    if (i > 0)
                        runtime.Input.BeginFrame();
                    pilot?.Drive(runtime, runtime.Input);
                    replay?.Playback.BeforeFrame(runtime.Input);
                    runtime.RunFrame(FrameStep, i == steps - 1 ? drawScene : null);
                    framesRun++;
                }
                if (steps == 0)
                    drawScene();
                skipDelta = false;
            }
            runtime.Audio.Update();

            var lastFrame = run.Frames is { } limit && framesRun >= limit;
            if (screenshotPending && (runtime.Clock.FrameTime >= run.ScreenshotAt || lastFrame))
            {
                screenshotPending = false;
                if (runtime.Clock.FrameTime < run.ScreenshotAt)
                    runtime.Log.Warning($"--frames ended at {runtime.Clock.FrameTime:0.00} s of game time, before --at {run.ScreenshotAt}; the screenshot shows the last frame");
                if (!Screenshot.Write(run.ScreenshotPath!, runtime.Log, drawSupersampled))
                {
                    Raylib.EndDrawing();
                    return 1;
                }
            }
            stats.Add(runtime, renderer.DrawCalls);
            stats.Draw();
            overlay.Draw();
            Raylib.EndDrawing();
            if (!startupLogged)
            {
                startupLogged = true;
                runtime.Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Start-up: first frame drawn {SinceProcessStart().TotalSeconds:0.00} s after the process started"));
                // Compiles the physics code that ReadyToRun leaves to the JIT while the load screen and the menu show,
                // before the first play; earlier, it would slow the window's opening.
                PhysicsWarmUp.StartInBackground();
            }
            runtime.ReportFrameShown();
            if (lastFrame)
                break;
            if (!run.Uncapped)
                pacer.Wait();
        }
        if (pilot is not null)
            runtime.Log.Info(pilot.Summary());
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowMinimized())
            windowed = WindowPlacement.Current();
        WindowPlacement.Store(runtime.Settings, windowed, screenMode.FullScreen);
        return 0;
    }

    private static TimeSpan SinceProcessStart()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return DateTime.Now - process.StartTime;
    }
}

/// <summary>
/// Fills the runtime's input from the mouse (or the first touch), the keyboard and the first gamepad's left stick,
/// south and east buttons and d-pad: every press and release since the last frame, then the state they left.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly (PadButton Button, GamepadButton Raylib)[] PadMap =
    [
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.Up, GamepadButton.LeftFaceUp), (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft), (PadButton.Right, GamepadButton.LeftFaceRight),
    ];
    private static readonly Func<string> GamepadName = () => Raylib.GetGamepadName_(0);

    private readonly GamepadPresence _gamepad = new();
    private readonly EngineLog _log;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> KeysByRaylib = KeyMap.ToDictionary(k => k.Raylib, k => k.Key);

    private readonly InputState _state;

    public DesktopInput(InputState state, EngineLog log)
    {
        _state = state;
        _log = log;
    }

    /// <summary>Reads the devices; the pointer is left alone when something else drives it.</summary>
    public void Read(bool readPointer)
    {
        _state.BeginFrame();
        _state.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var heard = MouseButtonHook.Take();
        if (readPointer)
        {
            foreach (var e in heard)
            {
                if (e.IsPress)
                    _state.PressPointer(e.Position);
                else
                    _state.ReleasePointer(e.Position);
            }
            // The state has the last word: it starts or ends a press the hook did not hear.
            var touching = Raylib.GetTouchPointCount() > 0;
            var held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
            var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
            _state.SetPointer(held, position);
        }
        // raylib queues every key that went down since its last poll, also one let go again before the poll ended.
        for (var pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (KeysByRaylib.TryGetValue(pressed, out var key))
                _state.PressKey(key);
        }
        foreach (var (key, raylibKey) in KeyMap)
            _state.SetKey(key, Raylib.IsKeyDown(raylibKey));
        // Either of the pair counts.
        _state.SetKey(Key.Shift, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        _state.SetKey(Key.Control, Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
        _state.Wheel = Raylib.GetMouseWheelMove();
        _state.SecondaryHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
        var gamepad = Raylib.IsGamepadAvailable(0);
        _gamepad.Update(gamepad, GamepadName, _state, _log);
        if (!gamepad)
            return;
        // The stick reports down as positive; the game's axes point up.
        _state.GamepadAxes = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        foreach (var (button, raylibButton) in PadMap)
            _state.SetPadButton(button, Raylib.IsGamepadButtonDown(0, raylibButton));
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
            map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
            map.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++)
            map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Shift, KeyboardKey.LeftShift), (Key.Control, KeyboardKey.LeftControl),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        ]);
        return map.ToArray();
    }
}

internal static class Screenshot
{
    /// <summary>
    /// Writes the frame drawn so far as a PNG, or the frame <paramref name="drawSupersampled"/> draws again some times
    /// the size (given how many times); false (logged) when it cannot.
    /// </summary>
    public static bool Write(string path, EngineLog log, Action<int>? drawSupersampled)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (folder is not null)
                Directory.CreateDirectory(folder);
            var image = drawSupersampled is null ? ScreenReader.Read() : ScreenReader.ReadSupersampled(drawSupersampled);
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                log.Error($"Screenshot {full} could not be written");
                return false;
            }
            log.Info($"Screenshot written: {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Screenshot {path} could not be written: {e.Message}");
            return false;
        }
    }
}

using Kicklane.Platform;

namespace Kicklane.Desktop;

/// <summary>The level editor's start from the command line: a script run headless, the view in the window.</summary>
public static class EditorRun
{
    /// <summary>The window's size when the run starts in the editor.</summary>
    public static readonly (int Width, int Height) WindowSize = (1200, 900);

    /// <summary>
    /// The editor's window on a monitor at that place and of that size: its own size where the monitor has room, centred on
    /// it (the game's narrower window was centred, and grown from its corner the editor's would run off the screen); null
    /// when the monitor's size is unknown.
    /// </summary>
    public static (int X, int Y, int Width, int Height)? WindowOn(int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return null;
        var width = Math.Min(WindowSize.Width, monitorWidth);
        var height = Math.Min(WindowSize.Height, monitorHeight);
        return (monitorX + (monitorWidth - width) / 2, monitorY + (monitorHeight - height) / 2, width, height);
    }

    /// <summary>
    /// Opens the level in the assets folder's levels and runs the script's commands on it; 0 when they ran and saved, 1 with
    /// the reason (the failing line's number among them) on <paramref name="output"/>.
    /// </summary>
    public static int Script(string assetsDirectory, string level, string scriptPath, TextWriter output)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(scriptPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            output.WriteLine(LogText.Escape($"--script {scriptPath} cannot be read ({e.Message})"));
            return 1;
        }
        if (Open(assetsDirectory, level, output) is not { } editor)
            return 1;
        var code = EditorScript.Run(editor, lines, new EscapingWriter(output));
        if (code == 0)
            output.WriteLine(LogText.Escape($"Saved {editor.FileName}: {editor.Saved.Things.Count} things"));
        return code;
    }

    /// <summary>The level open in an editor, or null with the reason written.</summary>
    public static LevelEditor? Open(string assetsDirectory, string level, TextWriter output)
    {
        using var log = new EngineLog(null, null);
        var refused = new List<string>();
        log.MessageReceived += (message, _, kind) =>
        {
            if (kind is LogKind.Error or LogKind.Warning)
                refused.Add(message);
        };
        var content = ContentLoader.Load(assetsDirectory, MainScene.TunableFiles, log);
        foreach (var line in refused)
            output.WriteLine(LogText.Escape(line));
        var editor = LevelEditor.Open(Path.Combine(assetsDirectory, "levels"), level, content, out var error);
        if (editor is null)
            output.WriteLine(LogText.Escape(error));
        return editor;
    }

    /// <summary>
    /// The editor in the window: opened at the start (<c>--edit LEVEL</c>) or from the testers' panel, the play of its
    /// level and the way back. The host asks it before each frame which pilot drives the pointer.
    /// </summary>
    public sealed class Window
    {
        private readonly Func<Runtime, bool> _loadGame;
        private EditorSession? _session;
        private string? _opening;
        private bool _playing;

        public Window(Runtime runtime, Func<Runtime, bool> loadGame)
        {
            _loadGame = loadGame;
            runtime.Services.Set(new EditorEntry(level => _opening = level));
        }

        /// <summary>Opens the level at the start of the run; false (logged) when it cannot be opened.</summary>
        public bool OpenAtStart(Runtime runtime, string level)
        {
            _session = EditorScene.Open(runtime, level, fromGame: false, out var error);
            if (_session is null)
            {
                runtime.Log.Error(error);
                return false;
            }
            EditorScene.Load(runtime, _session);
            return true;
        }

        /// <summary>
        /// Whether the window stays open for now: an open level with unsaved changes holds the first close (out of a
        /// play, back in the editor), and the editor says how to save or leave.
        /// </summary>
        public bool HoldsClose(Runtime runtime)
        {
            if (_session?.HoldClose() != true)
                return false;
            if (_playing)
            {
                _playing = false;
                EditorScene.Load(runtime, _session);
            }
            return true;
        }

        /// <summary>Takes what the editor and the panel asked for since the last frame; the pilot that drives the next frames.</summary>
        public AutoPilot? BeforeFrame(Runtime runtime, AutoPilot? pilot)
        {
            if (_opening is { } level)
            {
                _opening = null;
                var session = EditorScene.Open(runtime, level, fromGame: true, out var error);
                if (session is null)
                {
                    runtime.Log.Error(error);
                    return pilot;
                }
                _session = session;
                _playing = false;
                EditorScene.Load(runtime, session);
                return null;
            }
            if (_session is null)
                return pilot;
            if (_playing)
            {
                if (!runtime.Input.IsKeyPressed(Key.Escape))
                    return pilot;
                _playing = false;
                EditorScene.Load(runtime, _session);
                return null;
            }
            if (_session.PlayRequested is { } withPilot)
            {
                _session.PlayRequested = null;
                if (EditorScene.Play(runtime, _session))
                {
                    _playing = true;
                    return withPilot ? AutoPilot.Logging(runtime) : null;
                }
            }
            if (_session.LeaveRequested)
            {
                _session = null;
                _loadGame(runtime);
            }
            return pilot;
        }
    }

    /// <summary>Writes each line with its control characters made visible, as the log does.</summary>
    private sealed class EscapingWriter(TextWriter inner) : TextWriter
    {
        public override System.Text.Encoding Encoding => inner.Encoding;

        public override void WriteLine(string? value) => inner.WriteLine(LogText.Escape(value ?? ""));

        public override void Write(char value) => inner.Write(value);
    }
}

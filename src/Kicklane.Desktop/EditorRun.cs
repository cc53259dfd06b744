using Kicklane.Platform;

namespace Kicklane.Desktop;

/// <summary>The level editor's start from the command line: a script run headless, the view in the window.</summary>
public static class EditorRun
{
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

    /// <summary>Writes each line with its control characters made visible, as the log does.</summary>
    private sealed class EscapingWriter(TextWriter inner) : TextWriter
    {
        public override System.Text.Encoding Encoding => inner.Encoding;

        public override void WriteLine(string? value) => inner.WriteLine(LogText.Escape(value ?? ""));

        public override void Write(char value) => inner.Write(value);
    }
}

namespace Kicklane.Platform;

/// <summary>The kind of a log message, in the engine's own terms.</summary>
public enum LogKind
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}

/// <summary>
/// The application log: every message goes, with its control characters escaped (see <see cref="LogText"/>; a
/// message of several lines is written with <see cref="InfoLines"/>), to standard output, to Player.log in the
/// data folder (when there is one) and to the subscribers of <see cref="MessageReceived"/>. The last run's
/// Player.log is kept as Player-prev.log.
/// </summary>
public sealed class EngineLog : IDisposable
{
    public const string FileName = "Player.log";
    public const string PreviousFileName = "Player-prev.log";

    private readonly TextWriter? _console;
    private StreamWriter? _file;

    /// <param name="logFilePath">Player.log path, or null for no file.</param>
    /// <param name="console">where lines are echoed; null keeps the log silent (tests).</param>
    public EngineLog(string? logFilePath, TextWriter? console)
    {
        _console = console;
        if (logFilePath is null)
            return;
        var kept = KeepPrevious(logFilePath);
        try
        {
            _file = new StreamWriter(new FileStream(logFilePath, FileMode.Create, FileAccess.Write, FileShare.Read))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write($"Log file {logFilePath} cannot be written ({e.Message}); logging to standard output only", "", LogKind.Warning);
        }
        if (kept is not null)
            Write(kept, "", LogKind.Warning);
    }

    /// <summary>Moves the last run's log aside, over an older one, so that a crash can still be read after a restart; null or why not.</summary>
    private static string? KeepPrevious(string logFilePath)
    {
        if (!File.Exists(logFilePath))
            return null;
        var previous = Path.Combine(Path.GetDirectoryName(logFilePath) ?? "", PreviousFileName);
        try
        {
            File.Move(logFilePath, previous, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The last run's log cannot be kept as {previous} ({e.Message}); it is overwritten";
        }
    }

    /// <summary>Text, stack trace (empty where there is none) and kind of every message.</summary>
    public event Action<string, string, LogKind>? MessageReceived;

    public void Info(string message) => Write(message, "", LogKind.Log);

    public void Warning(string message) => Write(message, "", LogKind.Warning);

    public void Error(string message) => Write(message, "", LogKind.Error);

    public void Assert(string message) => Write(message, "", LogKind.Assert);

    public void Exception(Exception exception) =>
        Write($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "", LogKind.Exception);

    /// <summary>One message of several lines, each escaped on its own, joined by line breaks.</summary>
    public void InfoLines(params string[] lines) => Deliver(string.Join('\n', lines.Select(LogText.Escape)), "", LogKind.Log);

    public void Write(string message, string stackTrace, LogKind kind) => Deliver(LogText.Escape(message), stackTrace, kind);

    private void Deliver(string message, string stackTrace, LogKind kind)
    {
        WriteLine(message);
        if (stackTrace.Length > 0)
            WriteLine(stackTrace);

        var handlers = MessageReceived;
        if (handlers is null)
            return;
        try
        {
            handlers(message, stackTrace, kind);
        }
        catch (Exception e)
        {
            // A broken subscriber must not take the log down; report it without re-entering the stream.
            WriteLine($"{e.GetType().Name} in a log subscriber: {e.Message}");
        }
    }

    private void WriteLine(string line)
    {
        _console?.WriteLine(line);
        try
        {
            _file?.WriteLine(line);
        }
        catch (IOException)
        {
            _file = null;
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

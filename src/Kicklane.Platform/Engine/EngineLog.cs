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
/// Player.log is kept as Player-prev.log, and a long run's log rolls over (<see cref="LogFile"/>).
/// </summary>
public sealed class EngineLog : IDisposable
{
    public const string FileName = "Player.log";
    public const string PreviousFileName = "Player-prev.log";

    private readonly TextWriter? _console;
    private LogFile? _file;

    /// <param name="logFilePath">Player.log path, or null for no file.</param>
    /// <param name="console">where lines are echoed; null keeps the log silent (tests).</param>
    public EngineLog(string? logFilePath, TextWriter? console)
    {
        _console = console;
        if (logFilePath is not null)
            OpenFile(logFilePath);
    }

    /// <summary>
    /// From now on lines go to the file at <paramref name="logFilePath"/> as well, the last run's rolled over first. The
    /// storage module opens it once it holds the data folder, so that a second copy never truncates the first one's log.
    /// </summary>
    public void OpenFile(string logFilePath)
    {
        _file?.Dispose();
        var notes = new List<string>();
        _file = LogFile.Open(logFilePath, notes);
        foreach (var note in notes)
            Write(note, "", LogKind.Warning);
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
        if (_file is not null && !_file.WriteLine(line))
            _file = null;
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

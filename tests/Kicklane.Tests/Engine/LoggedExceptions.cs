namespace Kicklane.Tests.Engine;

/// <summary>
/// The exceptions a runtime caught in callbacks and logged. Fixtures fail the test with them when they are disposed,
/// so that a fault the engine swallowed cannot pass; a test that provokes one on purpose sets <see cref="Expected"/>.
/// </summary>
internal sealed class LoggedExceptions
{
    private readonly List<string> _logged = [];

    public LoggedExceptions(Runtime runtime) =>
        runtime.Log.MessageReceived += (message, stackTrace, kind) =>
        {
            if (kind == LogKind.Exception)
                _logged.Add(message + Environment.NewLine + stackTrace);
        };

    /// <summary>The test throws in a callback on purpose and checks the log itself.</summary>
    public bool Expected { get; set; }

    public void FailIfAny()
    {
        if (!Expected && _logged.Count > 0)
            Assert.Fail($"The runtime logged {_logged.Count} exception(s):{Environment.NewLine}{string.Join(Environment.NewLine, _logged)}");
    }
}

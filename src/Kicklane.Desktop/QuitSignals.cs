using System.Runtime.InteropServices;

namespace Kicklane.Desktop;

/// <summary>
/// SIGTERM and SIGINT as a request to quit. The handler only raises the request; the main loop sees it and ends the run
/// on its own thread, pause and all. A second signal, when the first one went unheard, ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly CancellationTokenSource _requested = new();
    private readonly PosixSignalRegistration[] _registrations;

    public QuitSignals()
    {
        _registrations = [Listen(PosixSignal.SIGTERM), Listen(PosixSignal.SIGINT)];
    }

    public CancellationToken Token => _requested.Token;

    public bool IsRequested => _requested.IsCancellationRequested;

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
        _requested.Dispose();
    }

    private PosixSignalRegistration Listen(PosixSignal signal) =>
        PosixSignalRegistration.Create(signal, context =>
        {
            if (_requested.IsCancellationRequested)
                return;
            context.Cancel = true;
            _requested.Cancel();
        });
}

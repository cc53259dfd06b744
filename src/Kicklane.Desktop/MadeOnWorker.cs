using System.Runtime.ExceptionServices;

namespace Kicklane.Desktop;

/// <summary>
/// A value made on a thread of its own, started at once; the thread that joins it takes it over. A thread of its own,
/// not the pool's, so that nothing it leaves in its thread statics outlives it.
/// </summary>
internal sealed class MadeOnWorker<T>
{
    private readonly Thread _thread;
    private T? _value;
    private ExceptionDispatchInfo? _failure;

    public MadeOnWorker(string name, Func<T> make)
    {
        _thread = new Thread(() =>
        {
            try
            {
                _value = make();
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
        }) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Waits for the value; the exception that stopped its making is thrown here, with its own stack.</summary>
    public T Join()
    {
        _thread.Join();
        _failure?.Throw();
        return _value!;
    }
}

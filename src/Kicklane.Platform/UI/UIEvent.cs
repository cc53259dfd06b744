namespace Kicklane.Platform.UI;

/// <summary>
/// A chain of handlers called in the order they were added. A handler that throws is logged and the next one
/// still runs. Adding or removing while the chain runs takes effect from the next call.
/// </summary>
public sealed class UIEvent
{
    private Action[] _handlers = [];

    public int ListenerCount => _handlers.Length;

    public void AddListener(Action handler) => _handlers = HandlerArray.With(_handlers, handler);

    public void RemoveListener(Action handler) => _handlers = HandlerArray.Without(_handlers, handler);

    public void RemoveAllListeners() => _handlers = [];

    public void Invoke()
    {
        var handlers = _handlers;
        for (var i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e) when (Runtime.HasCurrent)
            {
                Runtime.Current.Log.Exception(e);
            }
        }
    }
}

/// <summary>A chain of handlers taking one value; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _handlers = [];

    public int ListenerCount => _handlers.Length;

    public void AddListener(Action<T> handler) => _handlers = HandlerArray.With(_handlers, handler);

    public void RemoveListener(Action<T> handler) => _handlers = HandlerArray.Without(_handlers, handler);

    public void RemoveAllListeners() => _handlers = [];

    public void Invoke(T value)
    {
        var handlers = _handlers;
        for (var i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i](value);
            }
            catch (Exception e) when (Runtime.HasCurrent)
            {
                Runtime.Current.Log.Exception(e);
            }
        }
    }
}

/// <summary>Copy-on-write handler arrays, so a running chain never sees itself change.</summary>
internal static class HandlerArray
{
    public static T[] With<T>(T[] handlers, T handler) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(handler);
        var grown = new T[handlers.Length + 1];
        handlers.CopyTo(grown, 0);
        grown[^1] = handler;
        return grown;
    }

    public static T[] Without<T>(T[] handlers, T handler) where T : Delegate
    {
        // The last subscription of that handler goes, as with events.
        var index = Array.LastIndexOf(handlers, handler);
        if (index < 0)
            return handlers;
        var shrunk = new T[handlers.Length - 1];
        Array.Copy(handlers, 0, shrunk, 0, index);
        Array.Copy(handlers, index + 1, shrunk, index, handlers.Length - index - 1);
        return shrunk;
    }
}

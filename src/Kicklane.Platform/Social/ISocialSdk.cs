namespace Kicklane.Platform.Social;

/// <summary>The social SDK: its start, whether it has started, and the app activation report.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the SDK. <paramref name="onInitComplete"/> runs once it is done (whether or not it managed);
    /// <paramref name="onHideUnity"/> runs with false when the game is hidden and true when it is shown again.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    void ActivateApp();
}

/// <summary>The desktop's social SDK: it starts at once, and the game is hidden while the window is minimised.</summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    private readonly Runtime _runtime;
    private Action<bool>? _onHideUnity;

    public DesktopSocialSdk(Runtime runtime) => _runtime = runtime;

    public bool IsInitialized { get; private set; }

    /// <summary>App activations reported this run.</summary>
    public int Activations { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        if (_onHideUnity is null)
            _runtime.WindowShownChanged += shown => _onHideUnity?.Invoke(shown);
        _onHideUnity = onHideUnity;
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp()
    {
        if (IsInitialized)
            Activations++;
    }
}

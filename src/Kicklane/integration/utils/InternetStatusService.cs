using Kicklane.Platform;

namespace Orvex.Client.Integration.Runtime.Utils;

/// <summary>Watches whether the device can reach the internet.</summary>
public sealed class InternetStatusService : Behaviour
{
    [ThreadStatic] private static InternetStatusService? _instance;

    private bool _isConnected;

    public static InternetStatusService? Instance
    {
        get => _instance;
        internal set => _instance = value;
    }

    public bool IsConnectedToInternet
    {
        get => _isConnected;
        internal set => _isConnected = value;
    }

    /// <summary>The new state, each time it changes.</summary>
    public event Action<bool>? OnConnectionStatusChange;

    internal void RaiseConnectionStatusChange(bool isConnected) => OnConnectionStatusChange?.Invoke(isConnected);
}

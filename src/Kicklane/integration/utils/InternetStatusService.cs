using System.Collections;
using Kicklane.Platform;
using Kicklane.Platform.Network;

namespace Orvex.Client.Integration.Runtime.Utils;

/// <summary>Watches whether the device can reach the internet: an echo request every few seconds.</summary>
public sealed class InternetStatusService : Behaviour
{
    /// <summary>A public host that answers echo requests; a run's --echo-host takes its place.</summary>
    public const string pingAddress = "8.8.8.8";

    /// <summary>Seconds between the end of one check and the start of the next.</summary>
    public const float poolingRate = 3f;

    /// <summary>Seconds an echo may take before the device counts as offline.</summary>
    private const float EchoTimeout = 3f;

    private const string NoAnswer = "no answer to the reachability echo within 3 s";

    private IEchoRequest? ping;
    private float pingStartTime;
    private bool _isConnected;
    private bool _hasChecked;

    // One pause for the whole run, and the check inside the loop rather than a routine of its own: the loop makes
    // no garbage.
    private readonly WaitForSeconds _pause = new(poolingRate);

    public static InternetStatusService? Instance
    {
        get => Kicklane.Platform.Runtime.CurrentOrNull?.Services.Get<InternetStatusService>();
        internal set => Kicklane.Platform.Runtime.Current.Services.Set(value);
    }

    public bool IsConnectedToInternet
    {
        get => _isConnected;
        internal set
        {
            if (_isConnected == value)
                return;
            _isConnected = value;
            Log.Info("Connection Status Changed: " + (value ? "True" : "False"));
            RaiseConnectionStatusChange(value);
        }
    }

    /// <summary>The new state, each time it changes.</summary>
    public event Action<bool>? OnConnectionStatusChange;

    internal void RaiseConnectionStatusChange(bool isConnected) => OnConnectionStatusChange?.Invoke(isConnected);

    protected override void OnCreated()
    {
        if (Runtime.Services.Get<InternetStatusService>() is { IsDestroyed: false } earlier && earlier != this)
        {
            Log.Error("InternetStatus already existed!");
            Destroy(earlier);
        }
        Runtime.Services.Set(this);
        StartRoutine(Monitor());
    }

    protected override void OnDestroyed()
    {
        Runtime.Services.Remove(this);
    }

    /// <summary>
    /// The state starts out false, so a start without a connection changes nothing and the change line says nothing of
    /// it: that first result is said once in a line of its own.
    /// </summary>
    private void Conclude(bool connected, string whyOffline)
    {
        if (!_hasChecked && !connected)
            Log.Info("[INTEGRATION] -> Offline at start: " + whyOffline + "; rewarded adverts wait for a connection");
        _hasChecked = true;
        IsConnectedToInternet = connected;
    }

    private IEnumerator Monitor()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            var network = Runtime.Reachability;
            ping = network.StartEcho(pingAddress);
            pingStartTime = Time.GameTime;
            if (network.Reachability == NetworkReachability.NotReachable)
            {
                Conclude(false, "the device has no network");
            }
            else
            {
                while (true)
                {
                    if (ping.IsDone)
                    {
                        Conclude(true, "");
                        ping = null;
                        break;
                    }
                    if (Time.GameTime - pingStartTime >= EchoTimeout)
                    {
                        Conclude(false, NoAnswer);
                        ping = null;
                        break;
                    }
                    yield return null;
                }
            }
            yield return _pause;
        }
    }
}

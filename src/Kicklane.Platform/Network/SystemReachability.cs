using System.Net.NetworkInformation;

namespace Kicklane.Platform.Network;

/// <summary>
/// The operating system's network: its availability and ICMP echo requests. An echo host given at launch takes
/// the place of every address asked for, so that a run can keep its packets on this machine.
/// </summary>
public sealed class SystemReachability : IReachability
{
    private const int EchoTimeoutMilliseconds = 3000;

    private readonly string? _echoHost;
    private IcmpEcho? _icmp;
    private bool _icmpTried;

    public SystemReachability(string? echoHost) => _echoHost = string.IsNullOrWhiteSpace(echoHost) ? null : echoHost;

    public NetworkReachability Reachability =>
        Availability.IsAvailable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    /// <summary>
    /// Whether the system has a network, read once and then kept by its change notices: reading the interfaces
    /// leaves some 70 KB of garbage each time, and the reachability check asks every few seconds of play.
    /// </summary>
    private static class Availability
    {
        private static volatile bool _available;

        static Availability()
        {
            // Subscribed before the first read, so a change in between is not lost.
            NetworkChange.NetworkAvailabilityChanged += (_, e) => _available = e.IsAvailable;
            _available = NetworkInterface.GetIsNetworkAvailable();
        }

        public static bool IsAvailable => _available;
    }

    public IEchoRequest StartEcho(string address)
    {
        var host = _echoHost ?? address;
        if (!_icmpTried)
        {
            _icmpTried = true;
            _icmp = IcmpEcho.TryOpen();
        }
        return _icmp?.Start(host) ?? new EchoRequest(host);
    }

    /// <summary>
    /// The system's ping, for a host our own sender cannot reach (a name, an IPv6 address) or a process that may open
    /// no ICMP socket. Done once a reply came; a timeout or a refused send leaves it undone, the caller's wait decides.
    /// </summary>
    private sealed class EchoRequest : IEchoRequest
    {
        private volatile bool _answered;

        public EchoRequest(string host)
        {
            var ping = new Ping();
            try
            {
                ping.SendPingAsync(host, EchoTimeoutMilliseconds).ContinueWith(task =>
                {
                    _answered = task.IsCompletedSuccessfully && task.Result.Status == IPStatus.Success;
                    ping.Dispose();
                }, TaskScheduler.Default);
            }
            catch (Exception e) when (e is PingException or InvalidOperationException or ArgumentException or System.Net.Sockets.SocketException)
            {
                ping.Dispose();
            }
        }

        public bool IsDone => _answered;
    }
}

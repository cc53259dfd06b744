namespace Kicklane.Platform.Network;

/// <summary>How the device reaches a network, as the operating system reports it.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>An echo request in flight.</summary>
public interface IEchoRequest
{
    /// <summary>The answer has come back.</summary>
    bool IsDone { get; }
}

/// <summary>The device's network: whether there is one at all, and echo requests to an address.</summary>
public interface IReachability
{
    NetworkReachability Reachability { get; }

    IEchoRequest StartEcho(string address);
}

/// <summary>A device without a network: nothing is ever sent and no echo ever answers.</summary>
public sealed class NoNetwork : IReachability
{
    private static readonly IEchoRequest Unanswered = new NeverAnswered();

    public NetworkReachability Reachability => NetworkReachability.NotReachable;

    public IEchoRequest StartEcho(string address) => Unanswered;

    private sealed class NeverAnswered : IEchoRequest
    {
        public bool IsDone => false;
    }
}

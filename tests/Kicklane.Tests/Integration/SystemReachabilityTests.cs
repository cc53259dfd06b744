using Kicklane.Platform;
using Kicklane.Tests.Engine;

namespace Kicklane.Tests.Integration;

public class SystemReachabilityTests
{
    // The reachability check asks every few seconds of play; reading the interfaces each time left some 70 KB behind.
    [Fact]
    public void AskingWhetherTheNetworkIsThereAllocatesNothingOnceKnown()
    {
        var reachability = new SystemReachability(echoHost: "127.0.0.1");
        _ = reachability.Reachability;

        var allocated = SteadyAllocations.Least(() =>
        {
            for (var i = 0; i < 10; i++)
                _ = reachability.Reachability;
        });

        Assert.Equal(0, allocated);
    }
}

using Kicklane.Platform.Network;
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

    [Fact]
    public void EchoesToThisMachineAreAnsweredOneAfterAnother()
    {
        var reachability = new SystemReachability(echoHost: "127.0.0.1");

        for (var i = 0; i < 20; i++)
            Assert.True(Answered(reachability.StartEcho("127.0.0.1")), $"echo {i} was not answered");
    }

    // Between two checks the socket may be handed a machine's worth of other echoes that nobody reads.
    [Fact]
    public void AnEchoIsAnsweredAfterManyThatNobodyWaitedFor()
    {
        var reachability = new SystemReachability(echoHost: "127.0.0.1");
        for (var i = 0; i < 400; i++)
            reachability.StartEcho("127.0.0.1");
        Thread.Sleep(50);

        Assert.True(Answered(reachability.StartEcho("127.0.0.1")));
    }

    // The check sends one every few seconds of play, on the main thread.
    [Fact]
    public void SendingAnEchoAndWaitingForItsAnswerAllocatesNothingOnceTheFirstHasGone()
    {
        var reachability = new SystemReachability(echoHost: "127.0.0.1");
        Assert.True(Answered(reachability.StartEcho("127.0.0.1")));

        var allocated = SteadyAllocations.Least(() =>
        {
            for (var i = 0; i < 3; i++)
                Answered(reachability.StartEcho("127.0.0.1"));
        });

        Assert.Equal(0, allocated);
    }

    private static bool Answered(IEchoRequest echo)
    {
        var until = Environment.TickCount64 + 3000;
        while (!echo.IsDone && Environment.TickCount64 < until)
            Thread.Sleep(1);
        return echo.IsDone;
    }
}

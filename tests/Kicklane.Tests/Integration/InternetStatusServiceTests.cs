using Kicklane.Platform.Network;
using Kicklane.Tests.Engine;
using Orvex.Client.Integration.Runtime.Utils;

namespace Kicklane.Tests.Integration;

public class InternetStatusServiceTests
{
    [Theory]
    [InlineData("answer answer answer", "True")]
    [InlineData("offline offline answer answer offline", "True False")]
    [InlineData("silent answer silent silent answer", "True False True")]
    [InlineData("offline silent offline", "")]
    public void EachChangeOfTheStateLogsOneLineAndRaisesOneEvent(string checks, string changes)
    {
        var script = checks.Split(' ');
        using var run = new IntegrationRun(network: new FakeNetwork(script));
        var monitor = InternetStatusService.Instance!;
        var events = new List<bool>();
        monitor.OnConnectionStatusChange += events.Add;
        Assert.False(monitor.IsConnectedToInternet);

        // Every check ends within 3 s and the next starts 3 s later.
        run.Host.RunUntil(() => run.Network.Echoes.Count > script.Length, 60 * 6 * (script.Length + 1));

        string[] expected = changes.Length == 0 ? [] : changes.Split(' ');
        Assert.Equal(expected.Select(c => "Connection Status Changed: " + c), run.Lines("Connection Status Changed: "));
        Assert.Equal(expected.Select(bool.Parse), events);
        Assert.All(run.Network.Echoes, address => Assert.Equal(InternetStatusService.pingAddress, address));
    }

    [Theory]
    [InlineData("offline offline answer", "the device has no network")]
    [InlineData("silent silent answer", "no answer to the reachability echo within 3 s")]
    [InlineData("answer offline", null)]
    [InlineData("answer silent", null)]
    public void AStartWithoutAConnectionIsSaidOnceThoughTheStateDoesNotChange(string checks, string? why)
    {
        var script = checks.Split(' ');
        using var run = new IntegrationRun(network: new FakeNetwork(script));

        run.Host.RunUntil(() => run.Network.Echoes.Count > script.Length + 1, 60 * 6 * (script.Length + 2));

        string[] expected = why is null ? [] : [$"[INTEGRATION] -> Offline at start: {why}; rewarded adverts wait for a connection"];
        Assert.Equal(expected, run.Lines("[INTEGRATION] -> Offline"));
    }

    [Theory]
    [InlineData("answer", 0.0)]
    [InlineData("offline", 0.0)]
    [InlineData("silent", 3.0)]
    public void ACheckEndsAtOnceWithoutANetworkAndAfterThreeSecondsWithoutAnAnswer(string network, double checkSeconds)
    {
        using var run = new IntegrationRun(network: new FakeNetwork(network));

        run.Host.RunSeconds(20f);

        // Checks start 3 s after the previous one ended, the first at the end of the first frame.
        var expectedChecks = (int)Math.Floor(20.0 / (checkSeconds + InternetStatusService.poolingRate)) + 1;
        Assert.InRange(run.Network.Echoes.Count, expectedChecks - 1, expectedChecks);
    }

    [Fact]
    public void NoCheckTimesOutAndNoneStartsWhileTheGameClockStandsStill()
    {
        using var run = new IntegrationRun(network: new FakeNetwork("answer", "silent"));
        run.Host.RunSeconds(3.5f);
        Assert.Equal(2, run.Network.Echoes.Count);
        Assert.True(InternetStatusService.Instance!.IsConnectedToInternet);

        run.Runtime.Clock.TimeScale = 0f;
        run.RunRealSeconds(30f);
        Assert.Equal(2, run.Network.Echoes.Count);
        Assert.True(InternetStatusService.Instance.IsConnectedToInternet);

        run.Runtime.Clock.TimeScale = 1f;
        run.Host.RunSeconds(3.1f);
        Assert.False(InternetStatusService.Instance.IsConnectedToInternet);
    }

    [Fact]
    public void ASecondMonitorTakesThePlaceOfTheFirstWithAnError()
    {
        using var run = new IntegrationRun();
        var first = InternetStatusService.Instance!;

        var second = run.Subsystem.SceneObject.AddComponent<InternetStatusService>();
        run.Host.RunFrame();

        Assert.Equal(["InternetStatus already existed!"], run.Lines("InternetStatus"));
        Assert.Same(second, InternetStatusService.Instance);
        Assert.True(first.IsDestroyed);
    }

    // The checks go on for the whole run.
    [Theory]
    [InlineData("this machine")]
    [InlineData("no network")]
    public void ChecksOneAfterAnotherAllocateNothing(string network)
    {
        IReachability reachability = network == "no network" ? new NoNetwork() : new SystemReachability(echoHost: "127.0.0.1");
        using var run = new IntegrationRun(reachability: reachability);
        run.Host.RunSeconds(10f);

        var allocated = SteadyAllocations.Least(() => run.Host.RunSeconds(7f));

        Assert.Equal(0, allocated);
        string[] changes = network == "this machine" ? ["Connection Status Changed: True"] : [];
        Assert.Equal(changes, run.Lines("Connection Status Changed: "));
    }
}

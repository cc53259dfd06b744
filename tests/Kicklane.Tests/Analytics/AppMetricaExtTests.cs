using Kicklane.Platform.Analytics;

namespace Kicklane.Tests.Analytics;

public sealed class AppMetricaExtTests
{
    /// <summary>Creates the launcher as the bootstrap does: fields set on an inactive object, then the object switched on.</summary>
    private static AppMetricaExt Launch(Runtime runtime, Action<AppMetricaExt>? set = null)
    {
        var launcher = new SceneObject(runtime, "AppMetricaLauncher");
        launcher.SetActive(false);
        var ext = launcher.AddComponent<AppMetricaExt>();
        ext.ApiKey = "desktop-fake-product-key-7f3a";
        ext.SessionTimeoutSec = 300;
        set?.Invoke(ext);
        launcher.SetActive(true);
        return ext;
    }

    [Fact]
    public void ActivatesOnceWithItsConfigurationAndASecondOneRemovesItself()
    {
        using var world = new AnalyticsWorld(runService: false);

        var first = Launch(world.Runtime, ext => ext.LocationTracking = true);
        var second = Launch(world.Runtime);
        world.Host.RunFrames(2);
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            world.Runtime.Log.Exception(e);
        }

        Assert.Equal(
            new ProductAnalyticsConfig("desktop-fake-product-key-7f3a")
            {
                SessionTimeout = 300, Logs = true, HandleFirstActivationAsUpdate = false, StatisticsSending = true, LocationTracking = true,
            },
            world.Product.Config);
        Assert.Null(world.Product.Config!.CrashReporting);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        // One activation, one session resumed at the first's start, one error report: the second did none of it.
        Assert.Equal(["activate", "resume", "error InvalidOperationException: boom | InvalidOperationException: boom | trace"], world.Product.Journal);
    }

    [Fact]
    public void SessionFollowsEachChangeOfThePauseOnce()
    {
        using var world = new AnalyticsWorld(runService: false);
        // Created while paused, it has seen no pause of its own: the first resume changes nothing.
        world.Runtime.SetApplicationPaused(true);
        Launch(world.Runtime);
        world.Host.RunFrame();
        world.Runtime.SetApplicationPaused(false);

        world.Runtime.SetApplicationPaused(true);
        world.Runtime.SetApplicationPaused(true);
        world.Runtime.SetApplicationPaused(false);

        Assert.Equal(["activate", "resume", "pause", "resume"], world.Product.Journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyExceptionsAreReportedAndOnlyWhenAskedFor(bool exceptionsReporting)
    {
        using var world = new AnalyticsWorld(runService: false);
        var ext = Launch(world.Runtime, e => e.ExceptionsReporting = exceptionsReporting);

        world.Runtime.Log.Error("an error");
        world.Runtime.Log.Warning("a warning");
        world.Runtime.Log.Assert("an assert");
        world.Runtime.Log.Write("the failure", "at Somewhere()", LogKind.Exception);
        ext.SceneObject.SetActive(false);
        world.Runtime.Log.Write("after disabling", "at Elsewhere()", LogKind.Exception);

        Assert.Equal(exceptionsReporting ? ["activate", "error the failure | the failure | trace"] : ["activate"], world.Product.Journal);
    }
}

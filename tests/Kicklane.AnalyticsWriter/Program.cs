using Kicklane.Platform;
using Kicklane.Platform.Analytics;

// Usage: Kicklane.AnalyticsWriter <data folder> <number of events>
if (args.Length != 2 || !int.TryParse(args[1], out var count))
{
    Console.Error.WriteLine("usage: Kicklane.AnalyticsWriter <data folder> <number of events>");
    return 2;
}

// A running copy of the game on that folder: it reports events, none of which it sends.
var runtime = ShippedModules.CreateRuntime(
    new RuntimeOptions { DataDirectory = args[0] }, new GameSdks { ProductAnalytics = r => new DesktopProductAnalytics(r) });
runtime.ProductAnalytics.Activate(new ProductAnalyticsConfig("desktop-fake-product-key-7f3a"));
for (var i = 1; i <= count; i++)
    runtime.ProductAnalytics.ReportEvent($"event_{i}", [KeyValuePair.Create<string, object?>("number", i)]);
Console.Out.WriteLine("reported");
Console.Out.Flush();

// Never disposed: the test kills this process to show that the reported events survive it.
Thread.Sleep(Timeout.Infinite);
return 0;

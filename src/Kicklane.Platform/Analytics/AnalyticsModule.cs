namespace Kicklane.Platform.Analytics;

/// <summary>The run's product-analytics and attribution SDKs, made once the database is open.</summary>
/// <param name="productAnalytics">makes the product-analytics client; null gives one that does nothing.</param>
/// <param name="attribution">makes the attribution client; null gives one that does nothing.</param>
public sealed class AnalyticsModule(
    Func<Runtime, IProductAnalytics>? productAnalytics = null, Func<Runtime, IAttribution>? attribution = null) : IRuntimeModule
{
    public void Install(Runtime runtime)
    {
        var product = productAnalytics?.Invoke(runtime) ?? new NullProductAnalytics();
        runtime.Services.Set(product);
        var attributionClient = attribution?.Invoke(runtime) ?? new NullAttribution();
        runtime.Services.Set(attributionClient);
        runtime.OnDispose(() =>
        {
            (product as IDisposable)?.Dispose();
            (attributionClient as IDisposable)?.Dispose();
        });
    }
}

public static class AnalyticsRuntime
{
    extension(Runtime runtime)
    {
        /// <summary>The product-analytics SDK's client of this run.</summary>
        public IProductAnalytics ProductAnalytics => runtime.Services.Require<IProductAnalytics>();

        /// <summary>The attribution SDK's client of this run.</summary>
        public IAttribution Attribution => runtime.Services.Require<IAttribution>();
    }
}

namespace Kicklane.Platform.Analytics;

/// <summary>What the product-analytics SDK is activated with. An option left null keeps the SDK's own default.</summary>
public sealed record ProductAnalyticsConfig(string ApiKey)
{
    /// <summary>Seconds the application may stay paused before its next resume opens a new session.</summary>
    public int? SessionTimeout { get; init; }

    public bool? Logs { get; init; }
    public bool? HandleFirstActivationAsUpdate { get; init; }
    public bool? StatisticsSending { get; init; }
    public bool? LocationTracking { get; init; }
    public bool? CrashReporting { get; init; }

    // A record prints every member; the key only as much as a log may show.
    public override string ToString() =>
        $"ProductAnalyticsConfig {{ ApiKey = {KeyMask.Mask(ApiKey)}, SessionTimeout = {SessionTimeout}, Logs = {Logs}, " +
        $"HandleFirstActivationAsUpdate = {HandleFirstActivationAsUpdate}, StatisticsSending = {StatisticsSending}, " +
        $"LocationTracking = {LocationTracking}, CrashReporting = {CrashReporting} }}";
}

/// <summary>
/// The product-analytics SDK: activation, sessions that follow the application's pauses, named events with ordered
/// parameter maps of text, integer, boolean and float values, error reports, the user profile and "send now".
/// </summary>
public interface IProductAnalytics
{
    void Activate(ProductAnalyticsConfig config);
    void ResumeSession();
    void PauseSession();

    /// <summary>Takes the event into the SDK's buffer; the parameters are read at once, in their order, and not kept.</summary>
    void ReportEvent(string name, IEnumerable<KeyValuePair<string, object?>> parameters);

    void ReportError(string groupIdentifier, string condition, string stackTrace);
    void SetUserProfileId(string id);

    /// <summary>Sends the buffered events now rather than on the SDK's own schedule.</summary>
    void SendEventsBuffer();
}

/// <summary>The client of a platform without the SDK: it accepts every call and does nothing.</summary>
public sealed class NullProductAnalytics : IProductAnalytics
{
    public void Activate(ProductAnalyticsConfig config) { }
    public void ResumeSession() { }
    public void PauseSession() { }
    public void ReportEvent(string name, IEnumerable<KeyValuePair<string, object?>> parameters) { }
    public void ReportError(string groupIdentifier, string condition, string stackTrace) { }
    public void SetUserProfileId(string id) { }
    public void SendEventsBuffer() { }
}

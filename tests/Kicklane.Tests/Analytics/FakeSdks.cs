using System.Globalization;
using Kicklane.Platform.Analytics;

namespace Kicklane.Tests.Analytics;

/// <summary>The product-analytics SDK as a journal of calls; events keep their parameters as "key:Kind=value", in order.</summary>
internal sealed class FakeProductAnalytics : IProductAnalytics
{
    public List<string> Journal { get; } = [];
    public List<(string Name, List<string> Parameters)> Events { get; } = [];
    public ProductAnalyticsConfig? Config { get; private set; }

    public void Activate(ProductAnalyticsConfig config)
    {
        Config = config;
        Journal.Add("activate");
    }

    public void ResumeSession() => Journal.Add("resume");
    public void PauseSession() => Journal.Add("pause");

    public void ReportEvent(string name, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        Events.Add((name, parameters.Select(p => Describe(p.Key, p.Value)).ToList()));
        Journal.Add($"event {name}");
    }

    public void ReportError(string groupIdentifier, string condition, string stackTrace) =>
        Journal.Add($"error {groupIdentifier} | {condition} | {(stackTrace.Length > 0 ? "trace" : "")}");

    public void SetUserProfileId(string id) => Journal.Add($"profile {id}");
    public void SendEventsBuffer() => Journal.Add("send");

    public static string Describe(string key, object? value) => value is null
        ? $"{key}:null"
        : $"{key}:{value.GetType().Name}={Convert.ToString(value, CultureInfo.InvariantCulture)}";
}

/// <summary>The attribution SDK as a journal of calls.</summary>
internal sealed class FakeAttribution : IAttribution
{
    public List<string> Journal { get; } = [];

    public void Start(string devKey, string appId, bool conversionDataReporting) => Journal.Add($"start {devKey} {appId} {conversionDataReporting}");
    public void SetMinTimeBetweenSessions(int seconds) => Journal.Add($"min time {seconds}");

    public void RecordInAppEvent(string name, IEnumerable<KeyValuePair<string, string>> values) =>
        Journal.Add($"{name} {string.Join(", ", values.Select(v => $"{v.Key}={v.Value}"))}".TrimEnd());
}

/// <summary>A clock that moves only when told to.</summary>
internal sealed class ManualTime : TimeProvider
{
    private long _milliseconds;

    public override long TimestampFrequency => 1000;
    public override long GetTimestamp() => _milliseconds;
    public override DateTimeOffset GetUtcNow() => new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero).AddMilliseconds(_milliseconds);
    public void Advance(double seconds) => _milliseconds += (long)(seconds * 1000);
}

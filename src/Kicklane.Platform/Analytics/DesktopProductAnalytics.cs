namespace Kicklane.Platform.Analytics;

/// <summary>
/// The product-analytics SDK of the desktop: events wait in the game database's outbox and go out as JSON Lines to
/// analytics/product.jsonl in the data folder, on "send now", every few seconds, when the application pauses and at
/// quit. A session lasts until a pause longer than the session timeout. Nothing leaves the machine.
/// </summary>
public sealed class DesktopProductAnalytics : IProductAnalytics, IDisposable
{
    public const string FileName = "product.jsonl";

    /// <summary>The SDK's own schedule: what waits goes out this long after the last send.</summary>
    public static readonly TimeSpan SendInterval = TimeSpan.FromSeconds(5);

    /// <summary>The session timeout when the configuration gives none (or one that is not positive).</summary>
    public const int DefaultSessionTimeout = 10;

    private readonly Runtime _runtime;
    private readonly TimeProvider _time;
    private readonly EventStream _events;
    private readonly Action<float> _tick;
    private ProductAnalyticsConfig? _config;
    private int _sessionTimeout = DefaultSessionTimeout;
    private bool _paused;
    private long _pausedAt;
    private long _lastSendAt;
    private string? _profileId;
    private bool _warnedInactive;

    /// <param name="time">the clock of sessions, schedule and event times; the system's when null.</param>
    public DesktopProductAnalytics(Runtime runtime, TimeProvider? time = null)
    {
        _runtime = runtime;
        _time = time ?? TimeProvider.System;
        _events = new EventStream(runtime, "product", FileName, lost => EventLine.Body(_time.GetUtcNow(), Session, EventStream.LostEventName,
            [new("count", lost)], _profileId, error: true));
        _lastSendAt = _time.GetTimestamp();
        _tick = _ => SendWhenDue();
        runtime.Stages.LateTicks.Add(_tick);
        runtime.Quitting += SendEventsBuffer;
    }

    public bool IsActivated => _config is not null;

    /// <summary>The current session's number, counted across runs; 0 before activation.</summary>
    public long Session { get; private set; }

    private EngineLog Log => _runtime.Log;

    public void Activate(ProductAnalyticsConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (_config is not null)
        {
            Log.Warning("Product analytics is already activated; a second activation is ignored");
            return;
        }
        _config = config;
        if (config.SessionTimeout is { } timeout)
        {
            if (timeout > 0)
                _sessionTimeout = timeout;
            else
                Log.Warning($"Product analytics: a session timeout of {timeout} s cannot be used; it is {DefaultSessionTimeout} s");
        }
        Session = _events.NextSession();
        Info($"Product analytics activated with API key {KeyMask.Mask(config.ApiKey)}: session {Session}, session timeout {_sessionTimeout} s");
        // What an earlier run left waiting goes out now.
        SendEventsBuffer();
    }

    public void PauseSession()
    {
        if (!IsActivated || _paused)
            return;
        _paused = true;
        _pausedAt = _time.GetTimestamp();
        // A paused application may never come back.
        SendEventsBuffer();
    }

    public void ResumeSession()
    {
        if (!IsActivated || !_paused)
            return;
        _paused = false;
        var away = _time.GetElapsedTime(_pausedAt);
        if (away.TotalSeconds <= _sessionTimeout)
            return;
        Session = _events.NextSession();
        Info($"Product analytics: session {Session} after a pause of {(int)away.TotalSeconds} s");
    }

    public void ReportEvent(string name, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        if (!Accepts(name))
            return;
        _events.Add(EventLine.Body(_time.GetUtcNow(), Session, name, parameters, _profileId), EventStream.IsEssential(name, error: false));
    }

    public void ReportError(string groupIdentifier, string condition, string stackTrace)
    {
        if (!Accepts(groupIdentifier))
            return;
        KeyValuePair<string, object?>[] parameters = [new("condition", condition), new("stack_trace", stackTrace)];
        _events.Add(EventLine.Body(_time.GetUtcNow(), Session, groupIdentifier ?? "", parameters, _profileId, error: true), essential: true);
    }

    public void SetUserProfileId(string id) => _profileId = id;

    public void SendEventsBuffer()
    {
        if (!IsActivated)
            return;
        _lastSendAt = _time.GetTimestamp();
        _events.Send();
    }

    public void Dispose()
    {
        _runtime.Stages.LateTicks.Remove(_tick);
        _runtime.Quitting -= SendEventsBuffer;
        _events.Dispose();
    }

    private void SendWhenDue()
    {
        if (IsActivated && _events.HasPending && _time.GetElapsedTime(_lastSendAt) >= SendInterval)
            SendEventsBuffer();
    }

    private bool Accepts(string? name)
    {
        if (_config is null)
        {
            if (!_warnedInactive)
                Log.Warning($"Product analytics is not activated; \"{name}\" and later reports before activation are dropped");
            _warnedInactive = true;
            return false;
        }
        return _config.StatisticsSending != false;
    }

    private void Info(string message)
    {
        if (_config?.Logs != false)
            Log.Info(message);
    }
}

namespace Kicklane.Platform.Analytics;

/// <summary>
/// The attribution SDK of the desktop: in-app events wait in the game database's outbox and go out as JSON Lines to
/// analytics/attribution.jsonl in the data folder, every few seconds, when the application pauses and at quit. A
/// resume at least the minimum time between sessions after its pause opens a new session. Nothing leaves the machine.
/// </summary>
public sealed class DesktopAttribution : IAttribution, IDisposable
{
    public const string FileName = "attribution.jsonl";

    /// <summary>The minimum time between sessions until the game sets one.</summary>
    public const int DefaultMinTimeBetweenSessions = 5;

    private readonly Runtime _runtime;
    private readonly TimeProvider _time;
    private readonly EventStream _events;
    private readonly Action<float> _tick;
    private int _minTimeBetweenSessions = DefaultMinTimeBetweenSessions;
    private long _pausedAt;
    private bool _paused;
    private long _lastSendAt;
    private bool _warnedNotStarted;

    /// <param name="time">the clock of sessions, schedule and event times; the system's when null.</param>
    public DesktopAttribution(Runtime runtime, TimeProvider? time = null)
    {
        _runtime = runtime;
        _time = time ?? TimeProvider.System;
        _events = new EventStream(runtime, "attribution", FileName, lost => EventLine.Body(_time.GetUtcNow(), Session, EventStream.LostEventName,
            [new("count", lost)], error: true));
        _lastSendAt = _time.GetTimestamp();
        _tick = _ => SendWhenDue();
        runtime.Stages.LateTicks.Add(_tick);
        runtime.Quitting += Send;
        runtime.ApplicationPauseChanged += OnApplicationPause;
    }

    public bool IsStarted { get; private set; }

    /// <summary>The current session's number, counted across runs; 0 before the start.</summary>
    public long Session { get; private set; }

    public void Start(string devKey, string appId, bool conversionDataReporting)
    {
        if (IsStarted)
        {
            _runtime.Log.Warning("Attribution is already started; a second start is ignored");
            return;
        }
        IsStarted = true;
        Session = _events.NextSession();
        _runtime.Log.Info($"Attribution started with developer key {KeyMask.Mask(devKey)} and app id {KeyMask.Mask(appId)}: session {Session}" +
                          (conversionDataReporting ? ", conversion data on" : ""));
        Send();
    }

    public void SetMinTimeBetweenSessions(int seconds) => _minTimeBetweenSessions = Math.Max(0, seconds);

    public void RecordInAppEvent(string name, IEnumerable<KeyValuePair<string, string>> values)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(values);
        if (!IsStarted)
        {
            if (!_warnedNotStarted)
                _runtime.Log.Warning($"Attribution is not started; \"{name}\" and later events before the start are dropped");
            _warnedNotStarted = true;
            return;
        }
        var parameters = values.Select(v => new KeyValuePair<string, object?>(v.Key, v.Value));
        _events.Add(EventLine.Body(_time.GetUtcNow(), Session, name, parameters), EventStream.IsEssential(name, error: false));
    }

    public void Dispose()
    {
        _runtime.Stages.LateTicks.Remove(_tick);
        _runtime.Quitting -= Send;
        _runtime.ApplicationPauseChanged -= OnApplicationPause;
        _events.Dispose();
    }

    private void OnApplicationPause(bool paused)
    {
        if (!IsStarted || paused == _paused)
            return;
        _paused = paused;
        if (paused)
        {
            _pausedAt = _time.GetTimestamp();
            Send();
            return;
        }
        if (_time.GetElapsedTime(_pausedAt).TotalSeconds >= _minTimeBetweenSessions)
            Session = _events.NextSession();
    }

    private void Send()
    {
        if (!IsStarted)
            return;
        _lastSendAt = _time.GetTimestamp();
        _events.Send();
    }

    private void SendWhenDue()
    {
        if (IsStarted && _events.HasPending && _time.GetElapsedTime(_lastSendAt) >= DesktopProductAnalytics.SendInterval)
            Send();
    }
}

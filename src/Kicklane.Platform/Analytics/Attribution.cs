namespace Kicklane.Platform.Analytics;

/// <summary>The attribution SDK: started once with its keys, then in-app events with text values.</summary>
public interface IAttribution
{
    void Start(string devKey, string appId, bool conversionDataReporting);

    /// <summary>A resume at least this many seconds after the pause before it opens a new session.</summary>
    void SetMinTimeBetweenSessions(int seconds);

    /// <summary>Takes the event into the SDK's buffer; the values are read at once, in their order, and not kept.</summary>
    void RecordInAppEvent(string name, IEnumerable<KeyValuePair<string, string>> values);
}

/// <summary>The client of a platform without the SDK: it accepts every call and does nothing.</summary>
public sealed class NullAttribution : IAttribution
{
    public void Start(string devKey, string appId, bool conversionDataReporting) { }
    public void SetMinTimeBetweenSessions(int seconds) { }
    public void RecordInAppEvent(string name, IEnumerable<KeyValuePair<string, string>> values) { }
}

/// <summary>The attribution SDK's start-up component: set its fields on an inactive object, then switch the object on.</summary>
public sealed class AttributionStartup : Behaviour
{
    public string DevKey = "";
    public string AppId = "";
    public bool GetConversionData;

    protected internal override void OnCreated() => Runtime.Attribution.Start(DevKey, AppId, GetConversionData);
}

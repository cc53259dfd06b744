using Kicklane.Platform;
using Kicklane.Platform.Analytics;

/// <summary>
/// The product-analytics SDK's start-up component: activates the SDK once per run, keeps its session in step with
/// the application's pauses and, when asked to, reports the log's exceptions to it as errors.
/// </summary>
public sealed class AppMetricaExt : Behaviour
{
    public const string VERSION = "3.7.0";

    public string ApiKey = "";
    public bool ExceptionsReporting = true;
    public uint SessionTimeoutSec = 10;
    public bool LocationTracking = true;
    public bool Logs = true;
    public bool HandleFirstActivationAsUpdate;
    public bool StatisticsSending = true;

    private bool _actualPauseStatus;

    /// <summary>The SDK client: the run's own (the desktop takes the Android branch, the client bound to the SDK).</summary>
    public static IProductAnalytics Instance => Runtime.Current.ProductAnalytics;

    // A run of the phone's process is a runtime here: the SDK is activated once per run, by the first launcher, which
    // the run keeps as its service.
    private bool IsActivatedInThisRun => Runtime.Services.Get<AppMetricaExt>() is not null;

    /// <summary>
    /// The launcher the integration bootstrap makes: a child "AppMetricaLauncher" of <paramref name="parent"/>, created
    /// inactive, given the key and the timeout, then switched on, so that the component's creation sees both.
    /// </summary>
    public static AppMetricaExt Launch(SceneObject parent, string apiKey, uint sessionTimeoutSec)
    {
        var launcher = new SceneObject(parent.Runtime, "AppMetricaLauncher");
        launcher.Transform.SetParent(parent.Transform, worldPositionStays: false);
        launcher.SetActive(false);
        var ext = launcher.AddComponent<AppMetricaExt>();
        ext.ApiKey = apiKey;
        ext.SessionTimeoutSec = sessionTimeoutSec;
        launcher.SetActive(true);
        return ext;
    }

    public void SetupMetrica()
    {
        var configuration = new ProductAnalyticsConfig(ApiKey)
        {
            SessionTimeout = unchecked((int)SessionTimeoutSec),
            Logs = Logs,
            HandleFirstActivationAsUpdate = HandleFirstActivationAsUpdate,
            StatisticsSending = StatisticsSending,
            LocationTracking = LocationTracking,
        };
        Instance.Activate(configuration);
    }

    public void HandleLog(string condition, string stackTrace, LogKind type)
    {
        if (type == LogKind.Exception)
            Instance.ReportError(condition, condition, stackTrace);
    }

    protected override void OnCreated()
    {
        if (IsActivatedInThisRun)
        {
            Destroy(SceneObject);
            // Gone at the end of the frame; until then it must neither listen to the log nor touch the session.
            Enabled = false;
            return;
        }
        Runtime.Services.Set(this);
        SetupMetrica();
    }

    protected override void OnEnabled()
    {
        if (ExceptionsReporting)
            Runtime.Log.MessageReceived += HandleLog;
    }

    protected override void OnDisabled()
    {
        if (ExceptionsReporting)
            Runtime.Log.MessageReceived -= HandleLog;
    }

    protected override void OnStart() => Instance.ResumeSession();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused == _actualPauseStatus)
            return;
        _actualPauseStatus = paused;
        if (paused)
            Instance.PauseSession();
        else
            Instance.ResumeSession();
    }
}

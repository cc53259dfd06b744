namespace Orvex.Client.Integration.Runtime.Analytics;

/// <summary>Which analytics backends an event goes to, as bits.</summary>
[Flags]
public enum AnalyticType
{
    None = 0,
    AppMetrica = 1,
    AppsFlyer = 2,
    All = AppMetrica | AppsFlyer,
}

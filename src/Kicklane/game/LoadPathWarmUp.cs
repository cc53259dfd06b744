using System.Reflection;
using System.Runtime.CompilerServices;
using Kicklane.Platform;
using Orvex.Client.Integration.Runtime.Ads;
using Orvex.Client.Integration.Runtime.Analytics;

/// <summary>
/// Compiles on a worker, while the load screen shows, the code that the first level load runs for the first time in
/// the run: the start of the game, the interface's set-up, the designer values set on the level's things, the leg unlock
/// and the first analytics event. Compiled at first call, it cost the load about 10 ms. Nothing is run, only compiled.
/// </summary>
public static class LoadPathWarmUp
{
    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Type[] Types =
    [
        typeof(GameController), typeof(UIController), typeof(Player), typeof(Leg), typeof(Level), typeof(IntegrationManager),
        typeof(AdsService), typeof(AnalyticsService), typeof(AppMetricaAdapter), typeof(AppsFlyerAdapter), typeof(LevelInfo),
        typeof(DesktopProductAnalytics), typeof(DesktopAttribution),
        // Sets the designer values of every placed thing; one instance compiles the code they share.
        typeof(Tunables<Enemy>),
    ];

    /// <summary>Starts the worker and returns at once; a method that cannot be compiled ahead is compiled at its first call, as before.</summary>
    public static void StartInBackground() =>
        new Thread(() =>
        {
            foreach (var type in Types)
                Compile(type);
        }) { IsBackground = true, Name = "load path warm-up", Priority = ThreadPriority.BelowNormal }.Start();

    private static void Compile(Type type)
    {
        if (type.ContainsGenericParameters)
            return;
        foreach (var method in type.GetMethods(Declared))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters)
                Prepare(method.MethodHandle);
        }
        foreach (var constructor in type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
            Prepare(constructor.MethodHandle);
        // The lambdas and routines of the type.
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            Compile(nested);
    }

    private static void Prepare(RuntimeMethodHandle method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or MissingMethodException or BadImageFormatException)
        {
        }
    }
}

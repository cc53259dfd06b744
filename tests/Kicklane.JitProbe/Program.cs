using System.Diagnostics.Tracing;
using System.Reflection;
using System.Runtime.CompilerServices;
using Kicklane.Platform;
using Kicklane.Platform.Ads;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Physics;

// Usage: Kicklane.JitProbe warm|cold FRAMES
// Plays the first shipped level headless on this thread, the pilot at the controls, after the physics warm-up ("warm")
// or without it ("cold"), and prints one line per method that this thread compiled in play and that the ahead compiler
// never compiles (marked AggressiveOptimization), then "done".
var warm = args[0] == "warm";
var frames = int.Parse(args[1]);
if (warm && !PhysicsWarmUp.StartInBackground().Wait(TimeSpan.FromMinutes(1)))
    throw new TimeoutException("the warm-up did not end");

using var compiled = new CompiledMethods(CompiledMethods.CurrentThread());
using (var runtime = GameLaunch.CreateRuntime(new LaunchOptions { Seed = 1, EchoHost = "127.0.0.1", Ads = new SimulatedAdOptions { DisplayFails = true } }))
{
    var content = ContentLoader.Load(runtime.Resources.AssetsDirectory, MainScene.TunableFiles, runtime.Log);
    var config = ConfigLoader.Load(runtime.Resources.AssetsDirectory, content, runtime.Log);
    MainScene.Load(runtime, content, config);
    var host = new HeadlessHost(runtime, screenSize: GameLaunch.ScreenSize);
    var pilot = new AutoPilot();
    host.PointerDriver = input => pilot.Drive(runtime, input);
    host.RunFrames(frames);
}
foreach (var method in compiled.JitOnlyAfterFlush())
    Console.WriteLine(method);
Console.WriteLine("done");

/// <summary>The runtime's method-load events of one thread, as they arrive from its event stream.</summary>
internal sealed class CompiledMethods : EventListener
{
    private const EventKeywords Jit = (EventKeywords)0x10;
    private static readonly string[] Watched = ["Jitter2", "Kicklane", "Kicklane.Platform"];

    private readonly long _thread;
    private readonly List<(string Type, string Name)> _seen = [];
    private readonly ManualResetEventSlim _flushed = new();

    public CompiledMethods(long thread) => _thread = thread;

    /// <summary>The calling thread's id as the events give it: "/proc/thread-self" links to "PID/task/TID".</summary>
    public static long CurrentThread() => long.Parse(Path.GetFileName(new FileInfo("/proc/thread-self").LinkTarget!));

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, Jit);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName?.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) != true || e.OSThreadId != _thread)
            return;
        var type = (string)e.Payload![e.PayloadNames!.IndexOf("MethodNamespace")]!;
        var name = (string)e.Payload![e.PayloadNames!.IndexOf("MethodName")]!;
        if (name == nameof(FlushMark))
            _flushed.Set();
        lock (_seen)
            _seen.Add((type, name));
    }

    /// <summary>Waits for the events of all that ran before, then the watched assemblies' AggressiveOptimization methods among them.</summary>
    public List<string> JitOnlyAfterFlush()
    {
        // The events arrive in order, late: a method compiled now marks the end of those before it.
        FlushMark();
        if (!_flushed.Wait(TimeSpan.FromMinutes(1)))
            throw new TimeoutException("the runtime's events did not arrive");
        var assemblies = AppDomain.CurrentDomain.GetAssemblies().Where(a => Watched.Contains(a.GetName().Name)).ToList();
        lock (_seen)
            return _seen.Where(m => IsJitOnly(assemblies, m.Type, m.Name)).Select(m => $"{m.Type}::{m.Name}").Distinct().ToList();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FlushMark()
    {
    }

    private static bool IsJitOnly(List<Assembly> assemblies, string typeName, string name)
    {
        var bracket = typeName.IndexOf('[');
        var plain = bracket < 0 ? typeName : typeName[..bracket];
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        return assemblies.Select(a => a.GetType(plain)).OfType<Type>().Any(t =>
            t.GetMember(name, MemberTypes.Method | MemberTypes.Constructor, all).OfType<MethodBase>()
                .Any(m => m.MethodImplementationFlags.HasFlag(MethodImplAttributes.AggressiveOptimization)));
    }
}

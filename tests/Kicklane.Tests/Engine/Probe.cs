using System.Collections;
using Kicklane.Platform.Hosting;

namespace Kicklane.Tests.Engine;

/// <summary>A behaviour that writes every callback it gets into a shared journal.</summary>
internal class Probe : Behaviour
{
    public List<string> Journal = new();
    public string Label = "probe";
    public Action<Probe>? OnFrame;

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnPhysicsTick() => Note("physics");

    protected internal override void OnFrameTick()
    {
        Note("frame");
        OnFrame?.Invoke(this);
    }

    protected internal override void OnLateFrameTick() => Note("late");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnApplicationPause(bool paused) => Note($"pause={paused}");

    public int Calls;

    public void Count() => Calls++;

    public IEnumerator Routine(IEnumerator inner)
    {
        Note("routine-begin");
        yield return inner;
        Note("routine-end");
    }
}

/// <summary>Counts frame ticks and nothing else.</summary>
internal sealed class FrameCounter : Behaviour
{
    public int Frames;
    public int PhysicsTicks;

    protected internal override void OnFrameTick() => Frames++;
    protected internal override void OnPhysicsTick() => PhysicsTicks++;
}

internal sealed class EngineFixture : IDisposable
{
    public readonly Runtime Runtime = ShippedModules.CreateRuntime();
    public readonly HeadlessHost Host;

    public EngineFixture(float frameDelta = 1f / 60f)
    {
        Host = new HeadlessHost(Runtime, frameDelta);
        Exceptions = new LoggedExceptions(Runtime);
    }

    public LoggedExceptions Exceptions { get; }

    public void Dispose()
    {
        Runtime.Dispose();
        Exceptions.FailIfAny();
    }
}

using System.Collections;

namespace Kicklane.Platform;

/// <summary>
/// A component the engine calls back. Order: created (once, when its object first is active), enabled, scene
/// start (once, before its first physics or frame tick), then physics ticks, frame ticks and late frame ticks;
/// disabled and destroyed at the end. Only callbacks a class overrides are called every frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool IsCreated;
    internal bool IsStarted;
    internal bool IsEnabledCallbackDone;
    internal readonly CallbackMask Callbacks;

    protected Behaviour()
    {
        Callbacks = CallbackMask.Of(GetType());
    }

    /// <summary>Enabled behaviours on active objects get their callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsAttached)
                Runtime.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && IsAttached && SceneObject.ActiveInHierarchy;

    internal bool IsAttached => !ReferenceEquals(SceneObjectOrNull, null);

    // Callbacks; the engine catches what they throw, logs it, and goes on with the next behaviour.
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsTick() { }
    protected internal virtual void OnFrameTick() { }
    protected internal virtual void OnLateFrameTick() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Starts a routine; it runs at once up to its first wait. Routines stop when the object goes inactive.</summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>
    /// Runs the body in the slot, cutting short the slot's run if one is still going. The slot reuses its routine,
    /// so a routine played again and again (with a body that rewinds itself) allocates nothing.
    /// </summary>
    public void RestartRoutine(RoutineSlot slot, IEnumerator body) => Runtime.Routines.Restart(this, slot, body);

    /// <summary>Calls the parameterless operation of that name on this component after the seconds of game time.</summary>
    public void Invoke(string operationName, float delaySeconds) => Runtime.DelayedCalls.Add(this, operationName, delaySeconds);

    public void CancelInvoke(string operationName) => Runtime.DelayedCalls.Cancel(this, operationName);

    public void CancelInvoke() => Runtime.DelayedCalls.Cancel(this, null);

    public bool IsInvoking(string operationName) => Runtime.DelayedCalls.IsPending(this, operationName);
}

/// <summary>Which per-frame callbacks a behaviour class overrides, found once per class.</summary>
internal readonly struct CallbackMask
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, CallbackMask> Cache = new();

    public readonly bool PhysicsTick;
    public readonly bool FrameTick;
    public readonly bool LateFrameTick;
    public readonly bool ApplicationPause;

    private CallbackMask(Type type)
    {
        PhysicsTick = Overrides(type, nameof(Behaviour.OnPhysicsTick));
        FrameTick = Overrides(type, nameof(Behaviour.OnFrameTick));
        LateFrameTick = Overrides(type, nameof(Behaviour.OnLateFrameTick));
        ApplicationPause = Overrides(type, nameof(Behaviour.OnApplicationPause));
    }

    public static CallbackMask Of(Type type) => Cache.GetOrAdd(type, static t => new CallbackMask(t));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                          System.Reflection.BindingFlags.NonPublic);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}

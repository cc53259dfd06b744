using System.Collections;

namespace Kicklane.Platform;

/// <summary>Waits a routine can yield. Yielding null waits for the next frame; yielding a routine or an iterator waits for it to end.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>Seconds of game time; the wait stands still while the time scale is 0.</summary>
    public float Seconds { get; }
}

public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

/// <summary>A running routine of a behaviour.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    // A slot's, made with the slot so that even its first run allocates nothing; its owner and body come with each run.
    internal Routine()
    {
        Owner = null!;
        Body = null!;
        IsFinished = true;
    }

    internal Behaviour Owner { get; private set; }
    internal IEnumerator Body { get; private set; }
    internal WaitKind Wait;
    internal long ResumeFrame;
    internal double ResumeTime;
    internal Func<bool>? Condition;
    internal Routine? WaitingOn;

    /// <summary>The routine that yielded this one's body and resumes as soon as it ends.</summary>
    internal Routine? Waiter;

    /// <summary>In the scheduler's list: a finished routine stays there until the end of the pass that saw it.</summary>
    internal bool Listed;

    /// <summary>The scheduler's pass in which a slot last restarted it: that pass does not resume it again.</summary>
    internal long RestartPass = -1;

    public bool IsFinished { get; internal set; }

    /// <summary>A slot's routine, run again with a new body.</summary>
    internal void Rewind(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        IsFinished = false;
        Condition = null;
        WaitingOn = null;
        Waiter = null;
    }
}

/// <summary>
/// A behaviour's routine that runs again and again, one run at a time. Its routine is never handed out, so no one
/// else holds a handle to it when a restart reuses it.
/// </summary>
public sealed class RoutineSlot
{
    internal readonly Routine Routine = new();

    public bool IsRunning => !Routine.IsFinished;
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    Condition,
    EndOfFrame,
    Routine,
}

/// <summary>Runs every behaviour's routines: after the frame ticks, and the end-of-frame waits after drawing.</summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();

    // Counts the resume passes (frame and end of frame), so that a routine restarted in one is not resumed by it.
    private long _pass;

    public RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!CanRun(owner))
        {
            routine.IsFinished = true;
            return routine;
        }
        Add(routine);
        Advance(routine);
        return routine;
    }

    public void Restart(Behaviour owner, RoutineSlot slot, IEnumerator body)
    {
        var routine = slot.Routine;
        Finish(routine);
        if (!CanRun(owner))
            return;
        routine.Rewind(owner, body);
        routine.RestartPass = _pass;
        if (!routine.Listed)
            Add(routine);
        Advance(routine);
    }

    private bool CanRun(Behaviour owner)
    {
        if (!owner.IsDestroyed && owner.SceneObject.ActiveInHierarchy)
            return true;
        _runtime.Log.Error($"Routine cannot start: \"{owner.Name}\" is inactive or destroyed");
        return false;
    }

    private void Add(Routine routine)
    {
        routine.Listed = true;
        _routines.Add(routine);
    }

    public void Stop(Routine? routine)
    {
        if (routine is not null)
            Finish(routine);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
                r.IsFinished = true;
        }
    }

    public void StopAllOf(SceneObject sceneObject)
    {
        foreach (var r in _routines)
        {
            if (r.Owner.SceneObjectOrNull == sceneObject)
                r.IsFinished = true;
        }
    }

    /// <summary>Resumes routines whose wait is over; those started during this pass wait for their own frame.</summary>
    public void RunFrame()
    {
        var pass = ++_pass;
        var frame = _runtime.Clock.FrameCount;
        var now = _runtime.Clock.FrameTime;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsFinished || r.RestartPass == pass)
                continue;
            var due = r.Wait switch
            {
                WaitKind.NextFrame => frame >= r.ResumeFrame,
                WaitKind.Seconds => now >= r.ResumeTime,
                WaitKind.Condition => Check(r),
                WaitKind.Routine => r.WaitingOn!.IsFinished,
                _ => false,
            };
            if (due)
                Advance(r);
        }
        RemoveFinished();
    }

    public void RunEndOfFrame()
    {
        var pass = ++_pass;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsFinished && r.Wait == WaitKind.EndOfFrame && r.RestartPass != pass)
                Advance(r);
        }
    }

    private void RemoveFinished()
    {
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsFinished)
                r.Listed = false;
            else
                _routines[kept++] = r;
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private bool Check(Routine r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception e)
        {
            _runtime.Log.Exception(e);
            Finish(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        while (true)
        {
            bool more;
            try
            {
                more = r.Body.MoveNext();
            }
            catch (Exception e)
            {
                _runtime.Log.Exception(e);
                more = false;
            }
            if (!more || r.IsFinished)
            {
                Finish(r);
                var waiter = r.Waiter;
                r.Waiter = null;
                if (waiter is { IsFinished: false } && waiter.WaitingOn == r)
                    Advance(waiter);
                return;
            }

            switch (r.Body.Current)
            {
                case WaitForSeconds w:
                    r.Wait = WaitKind.Seconds;
                    r.ResumeTime = _runtime.Clock.FrameTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = WaitKind.EndOfFrame;
                    return;
                case WaitUntil w:
                    r.Wait = WaitKind.Condition;
                    r.Condition = w.Condition;
                    if (Check(r))
                        continue;
                    return;
                case IEnumerator nested:
                    var child = new Routine(r.Owner, nested) { Waiter = r };
                    r.WaitingOn = child;
                    r.Wait = WaitKind.Routine;
                    Add(child);
                    // The child runs now; if it ends at once it resumes this routine itself.
                    Advance(child);
                    return;
                case Routine other:
                    if (other.IsFinished)
                        continue;
                    r.WaitingOn = other;
                    r.Wait = WaitKind.Routine;
                    return;
                default:
                    r.Wait = WaitKind.NextFrame;
                    r.ResumeFrame = _runtime.Clock.FrameCount + 1;
                    return;
            }
        }
    }

    private static void Finish(Routine r)
    {
        r.IsFinished = true;
        r.Condition = null;
        r.WaitingOn = null;
    }
}

/// <summary>Operations called by name after a delay of game time.</summary>
internal sealed class DelayedCallScheduler
{
    private static readonly Predicate<DelayedCall> IsDonePredicate = static c => c.Done;

    private readonly Runtime _runtime;
    // Room for the calls a busy level has waiting, so that play does not grow it.
    private readonly List<DelayedCall> _calls = new(64);

    public DelayedCallScheduler(Runtime runtime) => _runtime = runtime;

    public void Add(Behaviour owner, string name, float delaySeconds)
    {
        // Resolved once per class and name into a typed call, so a call itself makes no delegate.
        if (NamedOperations.Find(owner.GetType(), name) is not { } call)
        {
            _runtime.Log.Error($"Delayed call: {owner.GetType().Name} has no operation \"{name}\" without parameters");
            return;
        }
        _calls.Add(new DelayedCall(owner, name, call, _runtime.Clock.Time + Math.Max(0f, delaySeconds), Done: false));
    }

    /// <summary>Cancels the owner's pending calls of that name, or all of them when the name is null.</summary>
    public void Cancel(Behaviour owner, string? name)
    {
        for (var i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Owner == owner && (name is null || c.Name == name))
                _calls[i] = c with { Done = true };
        }
    }

    public bool IsPending(Behaviour owner, string name)
    {
        foreach (var c in _calls)
        {
            if (!c.Done && c.Owner == owner && c.Name == name)
                return true;
        }
        return false;
    }

    /// <summary>Runs the calls that are due; calls added meanwhile wait for the next frame.</summary>
    public void RunFrame()
    {
        var now = _runtime.Clock.FrameTime;
        var count = _calls.Count;
        for (var i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.Done || now < call.DueTime)
                continue;
            _calls[i] = call with { Done = true };
            if (call.Owner.IsDestroyed)
                continue;
            try
            {
                call.Call(call.Owner);
            }
            catch (Exception e)
            {
                _runtime.Log.Exception(e);
            }
        }
        _calls.RemoveAll(IsDonePredicate);
    }

    private record struct DelayedCall(Behaviour Owner, string Name, Action<Behaviour> Call, double DueTime, bool Done);
}

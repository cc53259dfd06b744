namespace Kicklane.Platform.Animation;

/// <summary>
/// Plays one clip at a time on the transforms under its object. A trigger names the clip to start; the switch
/// cross-fades from the current pose over <see cref="FadeSeconds"/>. A clip played once returns to the idle clip
/// when it ends. Clips advance with game time times <see cref="Speed"/>; a disabled animator leaves every pose
/// where it is and fires no events. An event calls its operation on every behaviour of this object that has one,
/// enabled or not.
/// </summary>
public sealed class Animator : Behaviour
{
    public const float DefaultFadeSeconds = 0.1f;

    private readonly Dictionary<string, ClipState> _clips = new();
    private readonly List<PosedTransform> _posed = new();
    private string? _firstClipName;
    private string? _idleClip;
    private float _speed = 1f;
    private float _fadeSeconds = DefaultFadeSeconds;
    private ClipState? _current;
    private ClipState? _pending;
    private float _time;
    private int _nextEvent;
    private float _fadeElapsed;
    private bool _fading;
    private bool _idleReported;
    private HashSet<string>? _reportedTriggers;

    /// <summary>The clip played when nothing else is; the first clip added unless set.</summary>
    public string? IdleClip
    {
        get => _idleClip ?? _firstClipName;
        set => _idleClip = value;
    }

    /// <summary>Seconds of clip time a switch blends over; 0 switches at once.</summary>
    public float FadeSeconds
    {
        get => _fadeSeconds;
        set => _fadeSeconds = float.IsFinite(value) ? Math.Max(0f, value) : DefaultFadeSeconds;
    }

    /// <summary>Clip seconds per second of game time.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public AnimationClip? CurrentClip => _current?.Clip;

    /// <summary>Seconds into the current pass of the current clip.</summary>
    public float ClipTime => _time;

    /// <summary>A trigger is set whose clip starts at the next animation step.</summary>
    public bool IsTriggerPending => _pending is not null;

    /// <summary>Adds the clip under its name, which is also its trigger; a clip of the same name is replaced.</summary>
    public void AddClip(AnimationClip clip)
    {
        _clips[clip.Name] = new ClipState(clip);
        _firstClipName ??= clip.Name;
    }

    /// <summary>Starts the clip of that name at the next animation step, from its beginning even when it is playing.</summary>
    public void SetTrigger(string name)
    {
        if (_clips.TryGetValue(name, out var state))
        {
            _pending = state;
            return;
        }
        _reportedTriggers ??= new HashSet<string>();
        if (_reportedTriggers.Add(name))
            Runtime.Log.Warning($"Animator on \"{Name}\": no clip for the trigger \"{name}\"");
    }

    /// <summary>Withdraws the trigger if its clip has not started yet.</summary>
    public void ResetTrigger(string name)
    {
        if (_pending is not null && _pending.Clip.Name == name)
            _pending = null;
    }

    // Every clip finds its transforms when the scene starts, not the first time it plays in the middle of play. The
    // rest poses are the same: nothing but this animator moves the transforms it poses.
    protected internal override void OnStart()
    {
        foreach (var state in _clips.Values)
        {
            if (!state.IsBound)
                Bind(state);
            FindOperations(state.Clip);
        }
    }

    /// <summary>
    /// Looks up the operations the clip's events call on this object's behaviours now, as the scene starts: a lookup
    /// is made once per class and name, and the first one in play allocated while it found the method.
    /// </summary>
    private void FindOperations(AnimationClip clip)
    {
        var components = SceneObject.Components;
        foreach (var e in clip.Events)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour behaviour)
                    NamedOperations.Find(behaviour.GetType(), e.OperationName);
            }
        }
    }

    protected internal override void OnEnabled() => Runtime.Animation.Add(this);

    protected internal override void OnDisabled() => Runtime.Animation.Remove(this);

    internal void Step(float deltaTime)
    {
        if (_pending is { } next)
        {
            _pending = null;
            Play(next);
        }
        else if (_current is null)
        {
            PlayIdle();
        }
        if (_current is not { } state)
            return;

        var clip = state.Clip;
        var delta = deltaTime * _speed;
        _time += delta;
        _fadeElapsed += delta;
        var finished = false;
        while (true)
        {
            if (!FireEvents(state, Math.Min(_time, clip.Length)))
                return;
            if (_time < clip.Length)
                break;
            if (!clip.Loop)
            {
                _time = clip.Length;
                finished = true;
                break;
            }
            _time -= clip.Length;
            _nextEvent = 0;
        }
        Pose(state);
        // A trigger set by one of the end events takes over at the next step instead.
        if (finished && _pending is null)
            PlayIdle();
    }

    private void PlayIdle()
    {
        var name = IdleClip;
        if (name is null)
            return;
        if (_clips.TryGetValue(name, out var idle))
        {
            Play(idle);
            return;
        }
        _current = null;
        if (_idleReported)
            return;
        _idleReported = true;
        Runtime.Log.Warning($"Animator on \"{Name}\": no idle clip \"{name}\"");
    }

    private void Play(ClipState state)
    {
        if (!state.IsBound)
            Bind(state);
        foreach (var posed in _posed)
            posed.From = LocalPose.Of(posed.Transform);
        _current = state;
        _time = 0f;
        _nextEvent = 0;
        _fadeElapsed = 0f;
        _fading = true;
    }

    /// <summary>Fires the current pass's events up to the time; false when a handler stopped this animator.</summary>
    private bool FireEvents(ClipState state, float upTo)
    {
        var events = state.Clip.Events;
        while (_nextEvent < events.Count && events[_nextEvent].Time <= upTo)
        {
            Dispatch(state, _nextEvent++);
            if (!IsActiveAndEnabled)
                return false;
        }
        return true;
    }

    private void Dispatch(ClipState state, int eventIndex)
    {
        var operation = state.Clip.Events[eventIndex].OperationName;
        var components = SceneObject.Components;
        var handled = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || behaviour.IsDestroyed)
                continue;
            var call = NamedOperations.Find(behaviour.GetType(), operation);
            if (call is null)
                continue;
            handled = true;
            try
            {
                call(behaviour);
            }
            catch (Exception e)
            {
                Runtime.Log.Exception(e);
            }
        }
        if (handled || state.ReportedEvents[eventIndex])
            return;
        state.ReportedEvents[eventIndex] = true;
        Runtime.Log.Error($"Animation event \"{operation}\" of clip \"{state.Clip.Name}\" on \"{Name}\": no component has an operation {operation}");
    }

    private void Pose(ClipState state)
    {
        foreach (var posed in _posed)
            posed.Pose = posed.Rest;
        foreach (var bound in state.Tracks)
            bound.Track.Sample(_time, ref bound.Target.Pose, bound.Target.RestEuler);

        var amount = 1f;
        if (_fading)
        {
            amount = _fadeSeconds > 0f ? _fadeElapsed / _fadeSeconds : 1f;
            if (amount >= 1f)
            {
                amount = 1f;
                _fading = false;
            }
        }
        foreach (var posed in _posed)
        {
            if (posed.Transform.SceneObject.IsDestroyed)
                continue;
            if (amount < 1f)
                LocalPose.Blend(posed.From, posed.Pose, amount).ApplyTo(posed.Transform);
            else
                posed.Pose.ApplyTo(posed.Transform);
        }
    }

    private void Bind(ClipState state)
    {
        var clip = state.Clip;
        clip.Fix();
        var tracks = new List<BoundTrack>(clip.Tracks.Count);
        foreach (var track in clip.Tracks)
        {
            var target = Transform.FindDeep(track.TargetName);
            if (target is null)
            {
                Runtime.Log.Warning($"Animator on \"{Name}\": clip \"{clip.Name}\" poses \"{track.TargetName}\", which is not under it");
                continue;
            }
            tracks.Add(new BoundTrack(track, PosedOf(target)));
        }
        state.Tracks = tracks.ToArray();
        state.ReportedEvents = new bool[clip.Events.Count];
        state.IsBound = true;
    }

    private PosedTransform PosedOf(Transform transform)
    {
        foreach (var posed in _posed)
        {
            if (posed.Transform == transform)
                return posed;
        }
        // First posed by this animator: its pose now is the rest pose that clips not keying it return to.
        var added = new PosedTransform(transform);
        _posed.Add(added);
        return added;
    }

    private sealed class ClipState(AnimationClip clip)
    {
        public AnimationClip Clip { get; } = clip;
        public bool IsBound;
        public BoundTrack[] Tracks = [];
        public bool[] ReportedEvents = [];
    }

    private readonly record struct BoundTrack(AnimationTrack Track, PosedTransform Target);

    private sealed class PosedTransform
    {
        public readonly Transform Transform;
        public readonly LocalPose Rest;
        public readonly System.Numerics.Vector3 RestEuler;
        public LocalPose From;
        public LocalPose Pose;

        public PosedTransform(Transform transform)
        {
            Transform = transform;
            Rest = LocalPose.Of(transform);
            RestEuler = transform.LocalEulerAngles;
            From = Rest;
            Pose = Rest;
        }
    }
}

namespace Kicklane.Platform;

/// <summary>
/// The engine's clocks. Game time advances by the clamped frame delta times the time scale (and the moment scale)
/// and stands still at scale 0; real time is the sum of unclamped host deltas. Physics runs in fixed steps of <see cref="FixedDeltaTime"/>
/// of game time, as many as the game clock needs.
/// </summary>
public sealed class GameClock
{
    public const float FixedDeltaTime = 0.02f;

    /// <summary>A stall longer than this counts as this long, so a hitch never explodes the physics.</summary>
    public float MaxDeltaTime { get; set; } = 0.25f;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    private float _momentScale = 1f;

    /// <summary>
    /// A second factor on game time, held by the game's short moments (a hit-stop, a slow motion) apart from
    /// <see cref="TimeScale"/>: a pause that keeps the time scale aside and puts it back (an advert, the settings)
    /// then never takes a moment's value for its own, nor a moment the pause's 0. Clamped to 0…1.
    /// </summary>
    public float MomentScale
    {
        get => _momentScale;
        set => _momentScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Game time at the start of this frame (at the start of this physics step inside a physics tick).</summary>
    public double Time => InPhysicsStep ? FixedTime : FrameTime;

    /// <summary>Scaled delta of this frame (the fixed step inside a physics tick).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    public double FrameTime { get; private set; }
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double RealTimeSinceStart { get; private set; }
    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public double FixedTime => FixedStepCount * (double)FixedDeltaTime;
    public bool InPhysicsStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
            realDelta = 0f;
        RealTimeSinceStart += realDelta;
        UnscaledDeltaTime = Math.Min(realDelta, MaxDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * _timeScale * _momentScale;
        FrameTime += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>True while another fixed step fits into the game time reached this frame.</summary>
    internal bool TryBeginFixedStep()
    {
        // A small tolerance so that 50 steps fit into one second reached by sixty 1/60 s frames.
        if ((FixedStepCount + 1) * (double)FixedDeltaTime > FrameTime + 1e-7)
            return false;
        FixedStepCount++;
        return true;
    }
}

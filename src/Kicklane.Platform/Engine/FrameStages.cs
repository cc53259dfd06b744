namespace Kicklane.Platform;

/// <summary>
/// The engine's frame, in order. Every frame runs <see cref="Frame"/> from first to last; its fixed-steps stage runs
/// <see cref="FixedStep"/> once for each fixed step the game clock needs. A new stage takes its place in these lists;
/// a system joins a stage with <see cref="FrameStage.Add"/>. Audio is no stage: the host updates it on every pass
/// of its loop, paused or not.
/// </summary>
public sealed class FrameStages
{
    private readonly FrameStage[] _frame;
    private readonly FrameStage[] _fixedStep;

    internal FrameStages()
    {
        _frame =
        [
            Input,
            FixedSteps,
            FrameTicks,
            Routines,
            DelayedCalls,
            Animation,
            Particles,
            LateTicks,
            Draw,
            EndOfFrame,
            DeferredDestroys,
        ];
        _fixedStep =
        [
            PhysicsTicks,
            PhysicsStep,
        ];
    }

    /// <summary>The user interface's pass over the host's input: hover, clicks, the joystick.</summary>
    public FrameStage Input { get; } = new("input", startsBehaviours: true);

    /// <summary>Runs <see cref="FixedStep"/> as many times as the game clock needs; a system that joins it runs once, after them.</summary>
    public FrameStage FixedSteps { get; } = new("fixed steps");

    public FrameStage FrameTicks { get; } = new("frame ticks", startsBehaviours: true);
    public FrameStage Routines { get; } = new("routines");
    public FrameStage DelayedCalls { get; } = new("delayed calls");

    /// <summary>Animators pose their objects and fire their events.</summary>
    public FrameStage Animation { get; } = new("animation");

    public FrameStage Particles { get; } = new("particles");
    public FrameStage LateTicks { get; } = new("late frame ticks", startsBehaviours: true);

    /// <summary>The host's drawing, handed to <see cref="Runtime.RunFrame"/>.</summary>
    public FrameStage Draw { get; } = new("draw");

    /// <summary>Routines waiting for the end of the frame.</summary>
    public FrameStage EndOfFrame { get; } = new("end of frame");

    /// <summary>Objects and components destroyed during the frame go here.</summary>
    public FrameStage DeferredDestroys { get; } = new("deferred destroys");

    /// <summary>The behaviours' physics ticks, once per fixed step.</summary>
    public FrameStage PhysicsTicks { get; } = new("physics ticks", startsBehaviours: true);

    /// <summary>Code moves pushed to the bodies, the world's step, poses pulled back, trigger and contact callbacks.</summary>
    public FrameStage PhysicsStep { get; } = new("physics step");

    /// <summary>The stages of every frame, in the order they run.</summary>
    public IReadOnlyList<FrameStage> Frame => _frame;

    /// <summary>The stages of every fixed step, in the order they run.</summary>
    public IReadOnlyList<FrameStage> FixedStep => _fixedStep;

    internal FrameStage[] FrameOrder => _frame;
    internal FrameStage[] FixedStepOrder => _fixedStep;
}

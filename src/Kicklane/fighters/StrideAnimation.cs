using Kicklane.Platform;
using Kicklane.Platform.Animation;
using Kicklane.Platform.Physics;

/// <summary>Runs the character's legs while it moves and lets them rest when it stops; kicks play over it.</summary>
public sealed class StrideAnimation : Behaviour
{
    private const float StartSpeed = 0.6f;
    private const float StopSpeed = 0.3f;

    public Animator? Animator;
    public Body? Body;

    protected override void OnFrameTick()
    {
        // A clip asked for in this frame, the kick on a release above all, plays; the legs follow once it is over.
        if (Animator is null || Body is null || Animator.IsTriggerPending)
            return;
        var velocity = Body.Velocity;
        var speed = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
        var clip = Animator.CurrentClip?.Name;
        if (speed >= StartSpeed && clip == Constants.ANIMATORTAG_WAIT)
            Animator.SetTrigger(FighterClips.PlayerRunName);
        else if (speed < StopSpeed && clip == FighterClips.PlayerRunName)
            Animator.SetTrigger(Constants.ANIMATORTAG_WAIT);
    }
}

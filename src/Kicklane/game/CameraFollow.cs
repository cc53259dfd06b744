using System.Numerics;
using Kicklane.Platform;

/// <summary>
/// Keeps the camera behind and above the character, looking down the lane. A shake moves only the view: the place
/// the camera follows from is kept apart from it, so a shake never changes where the following goes.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? Target;
    public Vector3 Offset = new(0f, 6.5f, -7.5f);
    public Vector3 LookAhead = new(0f, 0f, 6f);
    public float Sharpness = 6f;

    private Vector3 _followed;

    /// <summary>The haptics the desktop shows as a shake of the view.</summary>
    public CameraShake Shake { get; } = new();

    /// <summary>How far the view stands off the followed place in this frame.</summary>
    public Vector3 ShakeOffset { get; private set; }

    protected override void OnStart() => Snap();

    protected override void OnLateFrameTick()
    {
        if (Target is null)
            return;
        // Sideways the camera follows loosely, so steering reads as movement across the lane.
        var target = Target.Position;
        var wanted = new Vector3(target.X * 0.6f, target.Y, target.Z) + Offset;
        if (Vector3.DistanceSquared(wanted, _followed) > 15f * 15f)
        {
            Snap();
        }
        else
        {
            var t = 1f - MathF.Exp(-Sharpness * Time.UnscaledDeltaTime);
            Place(Vector3.Lerp(_followed, wanted, t), target);
        }
        // Reduced motion keeps the view still: no shake, no kick.
        var still = Runtime.Services.Get<PlayerSwitches>()?.IsReduceMotion == true;
        ShakeOffset = still ? Vector3.Zero : Shake.Offset(Runtime.Clock.RealTimeSinceStart, Transform.Right, Transform.Up);
        Transform.Position = _followed + ShakeOffset;
    }

    public void Snap()
    {
        if (Target is null)
            return;
        var target = Target.Position;
        Place(new Vector3(target.X * 0.6f, target.Y, target.Z) + Offset, target);
    }

    private void Place(Vector3 followed, Vector3 target)
    {
        _followed = followed;
        Transform.Position = followed;
        Transform.LookAt(new Vector3(followed.X, target.Y, target.Z) + LookAhead);
    }
}

using System.Numerics;
using Kicklane.Platform;

/// <summary>Keeps the camera behind and above the character, looking down the lane.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? Target;
    public Vector3 Offset = new(0f, 6.5f, -7.5f);
    public Vector3 LookAhead = new(0f, 0f, 6f);
    public float Sharpness = 6f;

    protected override void OnStart() => Snap();

    protected override void OnLateFrameTick()
    {
        if (Target is null)
            return;
        // Sideways the camera follows loosely, so steering reads as movement across the lane.
        var target = Target.Position;
        var wanted = new Vector3(target.X * 0.6f, target.Y, target.Z) + Offset;
        if (Vector3.DistanceSquared(wanted, Transform.Position) > 15f * 15f)
        {
            Snap();
            return;
        }
        var t = 1f - MathF.Exp(-Sharpness * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, t);
        Transform.LookAt(new Vector3(Transform.Position.X, target.Y, target.Z) + LookAhead);
    }

    public void Snap()
    {
        if (Target is null)
            return;
        var target = Target.Position;
        Transform.Position = new Vector3(target.X * 0.6f, target.Y, target.Z) + Offset;
        Transform.LookAt(new Vector3(Transform.Position.X, target.Y, target.Z) + LookAhead);
    }
}

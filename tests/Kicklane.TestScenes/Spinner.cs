using System.Numerics;

namespace Kicklane.TestScenes;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 45f;

    protected override void OnFrameTick()
    {
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * Time.DeltaTime);
    }
}

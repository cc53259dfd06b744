using System.Numerics;
using Kicklane.Platform;

/// <summary>Gently pulses a hint's size so it reads as something to do.</summary>
public sealed class Pulse : Behaviour
{
    public Transform? Target;

    protected override void OnFrameTick()
    {
        if (Target is null)
            return;
        var s = 1f + 0.05f * MathF.Sin(Time.RealTimeSinceStart * 4f);
        Target.LocalScale = new Vector3(s, s, 1f);
    }
}

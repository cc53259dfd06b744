using System.Numerics;

namespace Kicklane.TestScenes;

/// <summary>Floats its object up and down above where it started, to show a shadow that follows it.</summary>
public sealed class Bobber : Behaviour
{
    public float Height = 3f;
    public float SecondsPerCycle = 3f;

    private Vector3 _start;

    protected override void OnStart() => _start = Transform.Position;

    protected override void OnFrameTick()
    {
        var phase = Time.GameTime / SecondsPerCycle * 2f * MathF.PI;
        Transform.Position = _start + new Vector3(0f, Height * 0.5f * (1f - MathF.Cos(phase)), 0f);
    }
}

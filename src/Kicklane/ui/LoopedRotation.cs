using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Animation;

/// <summary>Turns an interface element about the axis out of the screen, by a curve of the game's time; the curve's wrap mode makes it loop.</summary>
public sealed class LoopedRotation : Behaviour
{
    public Transform? Target;

    /// <summary>Degrees about z as a function of seconds of game time.</summary>
    public AnimationCurve CurveRotationZ = new();

    protected override void OnFrameTick()
    {
        if (Target is null)
            return;
        Target.Rotation = Transform.FromEuler(new Vector3(0f, 0f, CurveRotationZ.Evaluate(Time.GameTime)));
    }
}

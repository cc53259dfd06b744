using Kicklane.Platform;

/// <summary>The haptics front: one short tick per hit while vibration is on.</summary>
public sealed class VibrationController : Behaviour
{
    public void VibratePattern()
    {
    }
}

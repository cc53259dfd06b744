namespace Kicklane.Platform.Haptics;

/// <summary>No vibration at all: a runtime's device until its host gives it one (headless runs, tests).</summary>
public sealed class SilentVibration : IVibration
{
    public bool IsMobilePlatform => false;

    public void Init()
    {
    }

    public void Vibrate(long milliseconds)
    {
    }

    public void Vibrate(ReadOnlySpan<long> pattern, int repeat)
    {
    }

    public void Vibrate(ReadOnlySpan<long> pattern, ReadOnlySpan<int> amplitudes, int repeat)
    {
    }

    public void Cancel()
    {
    }

    public void VibratePop()
    {
    }

    public void VibratePeek()
    {
    }

    public void VibrateNope()
    {
    }

    public void VibrateStandard()
    {
    }
}

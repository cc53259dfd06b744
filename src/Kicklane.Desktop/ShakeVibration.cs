using Kicklane.Platform;
using Kicklane.Platform.Haptics;

namespace Kicklane.Desktop;

/// <summary>
/// The desktop's vibration: where a phone would buzz, the camera gives a short shake of the request's length and
/// strength. raylib's gamepad vibration does nothing on its desktop build, so there is no rumble.
/// </summary>
public sealed class ShakeVibration : IVibration
{
    private static readonly long[] PopTimings = [0, 50];
    private static readonly long[] PeekTimings = [0, 100];
    private static readonly long[] NopeTimings = [0, 50, 50, 50];

    private readonly Runtime _runtime;

    public ShakeVibration(Runtime runtime) => _runtime = runtime;

    /// <summary>A desktop is no mobile device.</summary>
    public bool IsMobilePlatform => false;

    public void Init()
    {
    }

    public void Vibrate(long milliseconds) => Vibrate([0, milliseconds], -1);

    public void Vibrate(ReadOnlySpan<long> pattern, int repeat) => Shake()?.Play(pattern, repeat, Now);

    public void Vibrate(ReadOnlySpan<long> pattern, ReadOnlySpan<int> amplitudes, int repeat) =>
        Shake()?.Play(pattern, amplitudes, repeat, Now);

    public void Cancel() => Shake()?.Stop();

    public void VibratePop() => Vibrate(PopTimings, -1);

    public void VibratePeek() => Vibrate(PeekTimings, -1);

    public void VibrateNope() => Vibrate(NopeTimings, -1);

    /// <summary>Asked only of a mobile device; a desktop has none.</summary>
    public void VibrateStandard()
    {
    }

    private double Now => _runtime.Clock.RealTimeSinceStart;

    private CameraShake? Shake() => _runtime.FindComponent<CameraFollow>()?.Shake;
}

namespace Kicklane.Platform.Haptics;

/// <summary>
/// The device's vibration: the phone's vibration service with its timing patterns and named presets, and the
/// engine's standard vibration of a mobile device. Requests are fire-and-forget, from the main thread. A pattern's
/// timings are milliseconds that alternate still and vibrating, still first; its amplitudes, one per timing, run
/// from 0 (still) to 255 (strongest). A repeat index of −1 plays a pattern once; 0 or more loops it from that
/// timing until <see cref="Cancel"/>.
/// </summary>
public interface IVibration
{
    /// <summary>A phone or a tablet: the only kind of device with the engine's standard vibration.</summary>
    bool IsMobilePlatform { get; }

    void Init();

    void Vibrate(long milliseconds);

    void Vibrate(ReadOnlySpan<long> pattern, int repeat);

    void Vibrate(ReadOnlySpan<long> pattern, ReadOnlySpan<int> amplitudes, int repeat);

    void Cancel();

    void VibratePop();

    void VibratePeek();

    void VibrateNope();

    /// <summary>The engine's standard vibration, on a mobile device.</summary>
    void VibrateStandard();
}

using Kicklane.Platform;
using Kicklane.Platform.Haptics;

/// <summary>
/// The haptics front: every request asks the player's vibration setting first, at the moment of the request, so a
/// flipped switch counts from the next one on. In play only <see cref="VibratePattern()"/> is used, a faint tick on
/// every kick that lands and every hit taken; the others are there for the interface to bind.
/// </summary>
public sealed class VibrationController : Behaviour
{
    private static readonly long[] TickTimings = [0, 20];
    private static readonly int[] TickAmplitudes = [0, 20];
    private static readonly long[] SecondsPattern = [0, 1000, 1000, 1000, 1000];

    private bool _isOnVobro => Runtime.Services.Get<PlayerSwitches>()?.IsOnVibro == true;

    private IVibration Device => Runtime.Vibration;

    protected override void OnStart() => Device.Init();

    /// <summary>A single faint 20 ms pulse.</summary>
    public void VibratePattern()
    {
        if (_isOnVobro)
            Device.Vibrate(TickTimings, TickAmplitudes, -1);
    }

    /// <summary>Off, on, off, on, off for a second each; −1 plays it once, 0 or more repeats from that timing until cancelled.</summary>
    public void VibratePattern(int repeat)
    {
        if (_isOnVobro)
            Device.Vibrate(SecondsPattern, repeat);
    }

    public void VibrateCustom(long milliseconds)
    {
        if (_isOnVobro)
            Device.Vibrate(milliseconds);
    }

    /// <summary>The engine's standard vibration, on a mobile device only.</summary>
    public void Vibrate()
    {
        if (_isOnVobro && Device.IsMobilePlatform)
            Device.VibrateStandard();
    }

    public void CancelVibrate()
    {
        if (_isOnVobro)
            Device.Cancel();
    }

    public void PopVibrate()
    {
        if (_isOnVobro)
            Device.VibratePop();
    }

    public void PeekVibrate()
    {
        if (_isOnVobro)
            Device.VibratePeek();
    }

    public void NopeVibrate()
    {
        if (_isOnVobro)
            Device.VibrateNope();
    }
}

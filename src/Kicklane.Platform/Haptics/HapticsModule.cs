namespace Kicklane.Platform.Haptics;

/// <summary>The device's vibration, silent until the host sets its own before the scene loads.</summary>
public sealed class HapticsModule : IRuntimeModule
{
    public void Install(Runtime runtime) => runtime.Services.Set<IVibration>(new SilentVibration());
}

public static class HapticsRuntime
{
    extension(Runtime runtime)
    {
        /// <summary>The device's vibration; the host sets its own before the scene loads.</summary>
        public IVibration Vibration
        {
            get => runtime.Services.Require<IVibration>();
            set => runtime.Services.Set(value);
        }
    }
}

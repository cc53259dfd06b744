namespace Kicklane.Platform.Ads;

/// <summary>The run's ad-mediation SDK.</summary>
/// <param name="mediation">makes the SDK; null gives a simulated network that never initialises, so no advert shows.</param>
public sealed class AdsModule(Func<Runtime, IAdMediationSdk>? mediation = null) : IRuntimeModule
{
    public void Install(Runtime runtime) =>
        runtime.Services.Set(mediation?.Invoke(runtime) ?? new SimulatedAdNetwork(runtime, new SimulatedAdOptions { NeverInitialises = true }));
}

public static class AdsRuntime
{
    extension(Runtime runtime)
    {
        public IAdMediationSdk AdMediation => runtime.Services.Require<IAdMediationSdk>();
    }
}

namespace Kicklane.Platform.Network;

/// <summary>The device's network.</summary>
/// <param name="reachability">the device's network; null gives a device without one, so no packet is ever sent.</param>
public sealed class NetworkModule(IReachability? reachability = null) : IRuntimeModule
{
    public void Install(Runtime runtime) => runtime.Services.Set(reachability ?? new NoNetwork());
}

public static class NetworkRuntime
{
    extension(Runtime runtime)
    {
        public IReachability Reachability => runtime.Services.Require<IReachability>();
    }
}

namespace Kicklane.Platform.Social;

/// <summary>The run's social SDK.</summary>
/// <param name="social">makes the SDK; null gives the desktop's.</param>
public sealed class SocialModule(Func<Runtime, ISocialSdk>? social = null) : IRuntimeModule
{
    public void Install(Runtime runtime) => runtime.Services.Set(social?.Invoke(runtime) ?? new DesktopSocialSdk(runtime));
}

public static class SocialRuntime
{
    extension(Runtime runtime)
    {
        public ISocialSdk Social => runtime.Services.Require<ISocialSdk>();
    }
}

using Kicklane.Platform;
using Kicklane.Platform.Social;

/// <summary>Starts the social SDK and reports the app's activation; the game's clock stops while the SDK hides the game.</summary>
public sealed class FacebookController
{
    private static ISocialSdk Sdk => Runtime.Current.Social;

    public void Initialize()
    {
        if (Sdk.IsInitialized)
            Sdk.ActivateApp();
        else
            Sdk.Init(InitCallback, OnHideUnity);
    }

    private void InitCallback()
    {
        if (Sdk.IsInitialized)
            Sdk.ActivateApp();
        else
            Log.Info("Failed to Initialize the Facebook SDK");
    }

    private void OnHideUnity(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;
}

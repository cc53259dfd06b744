using Kicklane.Platform.Social;
using Kicklane.Tests.Engine;
using Orvex.Client.Ios.Idfa;

namespace Kicklane.Tests.Integration;

public class TrackingAndSocialTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheTrackingAnswerComesBeforeTheRequestReturns(bool forceShow)
    {
        var answers = new List<TrackingAuthorizationStatus>();
        AppTrackingTransparency.RequestTrackingAuthorization(answers.Add, forceShow);
        answers.Add((TrackingAuthorizationStatus)(-1));

        Assert.Equal([TrackingAuthorizationStatus.NotDetermined, (TrackingAuthorizationStatus)(-1)], answers);
        var pending = AppTrackingTransparency.RequestTrackingAuthorizationAsync(forceShow);
        Assert.True(pending.IsCompletedSuccessfully);
        Assert.Equal(TrackingAuthorizationStatus.NotDetermined, await pending);
    }

    [Theory]
    [InlineData("Denied", true, "Denied")]
    [InlineData("3", true, "Authorized")]
    [InlineData("denied", true, "status")]
    [InlineData(null, true, "status")]
    [InlineData("Denied", false, "_callback")]
    public void APromptsAnswerReachesTheCallbackOrRaisesAndItsObjectGoesEitherWay(string? status, bool withCallback, string outcome)
    {
        using var f = new EngineFixture();
        var receiver = new SceneObject(f.Runtime, "receiver").AddComponent<AppTrackingTransparencyBehaviour>();
        var answers = new List<TrackingAuthorizationStatus>();
        if (withCallback)
            receiver.SetCallback(answers.Add);

        var error = Record.Exception(() => receiver.OnTrackingAuthorizationStatusReceived(status!));
        f.Host.RunFrame();

        if (error is null)
            Assert.Equal([Enum.Parse<TrackingAuthorizationStatus>(outcome)], answers);
        else
            Assert.Equal(outcome, Assert.IsAssignableFrom<ArgumentException>(error).ParamName);
        Assert.True(receiver.SceneObject.IsDestroyed);
    }

    [Fact]
    public void TheSocialSdkStartsOnceReportsTheActivationAndStopsTheClockWhileTheWindowIsMinimised()
    {
        using var f = new EngineFixture();
        var social = (DesktopSocialSdk)f.Runtime.Social;

        new FacebookController().Initialize();
        new FacebookController().Initialize();
        Assert.Equal((true, 2), (social.IsInitialized, social.Activations));

        f.Runtime.SetWindowShown(false);
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        f.Runtime.SetWindowShown(true);
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
    }

    private sealed class FailingSocialSdk : ISocialSdk
    {
        public bool IsInitialized => false;
        public int Activations;
        public void Init(Action onInitComplete, Action<bool> onHideUnity) => onInitComplete();
        public void ActivateApp() => Activations++;
    }

    [Fact]
    public void ASocialSdkThatFailsToStartIsLoggedAndLeftAlone()
    {
        var sdk = new FailingSocialSdk();
        using var runtime = ShippedModules.CreateRuntime(sdks: new GameSdks { Social = _ => sdk });
        var logged = new List<string>();
        runtime.Log.MessageReceived += (message, _, _) => logged.Add(message);

        new FacebookController().Initialize();

        Assert.Equal(["Failed to Initialize the Facebook SDK"], logged);
        Assert.Equal(0, sdk.Activations);
    }
}

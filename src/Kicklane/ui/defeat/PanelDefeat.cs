using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>
/// Shown when the character's health runs out: a short countdown to continue after a rewarded advert, the restart
/// appearing before it ends. With rewarded adverts off only the restart shows.
/// </summary>
public sealed partial class PanelDefeat : Behaviour
{
    public SceneObject ContainerTimer { get; private set; } = null!;
    public Image ImageTimer { get; private set; } = null!;
    public ButtonAds ButtonRestore { get; private set; } = null!;
    public SceneObject ButtonRestart { get; private set; } = null!;
    public float TimeRestore = 3f;
    public float TimeShowRestar = 2.25f;

    private float _time;
    private bool _isVisibleRestart;
    private float _lastKlickBottonTime = float.NegativeInfinity;

    public void SetActive(bool isActive) => SceneObject.SetActive(isActive);

    public void Show()
    {
        ImageTimer.FillAmount = 1f;
        var offer = IntegrationManager.IsEnableAdsReward;
        ContainerTimer.SetActive(offer);
        _time = offer ? 0f : TimeRestore;
        _isVisibleRestart = !offer;
        ButtonRestore.SetActive(offer);
        ButtonRestart.SetActive(!offer);
    }

    protected override void OnFrameTick()
    {
        if (_time >= TimeRestore)
            return;
        _time += Time.DeltaTime;
        ImageTimer.FillAmount = 1f - _time / TimeRestore;
        if (!_isVisibleRestart && _time >= TimeShowRestar)
        {
            _isVisibleRestart = true;
            ButtonRestart.SetActive(true);
        }
        if (_time >= TimeRestore)
        {
            ContainerTimer.SetActive(false);
            ButtonRestore.SetActive(false);
        }
    }

    protected override void OnPhysicsTick() => ButtonRestore.CheckInteractable();

    public void OnClickResurrect()
    {
        if (!AcceptClick())
            return;
        if (GameController.Controller is { } game)
            game.ShowAdsReward("resurrect", game.ControllerUI.OnClickResurrect);
    }

    public void OnClickRestart()
    {
        if (!AcceptClick())
            return;
        GameController.Controller?.ControllerUI.OnClickRestart();
    }

    private bool AcceptClick() => ClickGuard.Accept(ref _lastKlickBottonTime);
}

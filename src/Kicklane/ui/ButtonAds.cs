using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>A button that starts a rewarded advert: greyed out while the device is offline or no advert is loaded.</summary>
public sealed class ButtonAds : Behaviour
{
    public Button? BtnAds;
    public Text? TextBtn;
    public Color ColorDisable = new(0.62f, 0.64f, 0.7f, 1f);

    private bool _isActive;

    protected override void OnStart()
    {
        _isActive = SceneObject.ActiveSelf;
        CheckInteractable();
    }

    public void SetActive(bool active)
    {
        _isActive = active;
        SceneObject.SetActive(active);
        CheckInteractable();
    }

    /// <summary>Called on every physics tick by the panel that owns the button; changes it only when its state turns.</summary>
    public void CheckInteractable()
    {
        if (!_isActive || BtnAds is null)
            return;
        var usable = IntegrationManager.IsConnectedToInternet && IntegrationManager.IsRewardVideoReady;
        if (usable && !BtnAds.Interactable)
        {
            BtnAds.Interactable = true;
            if (TextBtn is not null)
                TextBtn.Color = Color.White;
        }
        else if (!usable && BtnAds.Interactable)
        {
            BtnAds.Interactable = false;
            if (TextBtn is not null)
                TextBtn.Color = ColorDisable;
        }
    }
}

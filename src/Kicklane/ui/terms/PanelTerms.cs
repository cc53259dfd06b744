using Kicklane.Platform.Ads;
using Kicklane.Platform.Storage;
using Kicklane.Platform;

/// <summary>Shown at start-up until the player accepts the terms and the privacy policy; accepting gives the adverts' consent.</summary>
public sealed partial class PanelTerms : Behaviour
{
    /// <summary>The publisher's privacy-policy page, from the content's links.</summary>
    public string PrivacyAddress { get; private set; } = "";

    private int _isAccepted;

    public void SetActive(bool isActive)
    {
        if (isActive)
            _isAccepted = Runtime.Settings.GetInt(Constants.TAG_IS_TERMS_ACCEPTED, 0);
        SceneObject.SetActive(isActive);
    }

    public void Accept()
    {
        if (_isAccepted == 0)
        {
            Runtime.Settings.SetInt(Constants.TAG_IS_TERMS_ACCEPTED, 1);
            Runtime.AdMediation.SetHasUserConsent(true);
        }
        SetActive(false);
    }

    public void LinkTerms() => Runtime.OpenUrl(PrivacyAddress);

    public void LinkPrivacy() => Runtime.OpenUrl(PrivacyAddress);
}

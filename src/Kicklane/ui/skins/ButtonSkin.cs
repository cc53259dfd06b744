using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>
/// One leg's button on a page of the skins panel: the leg's picture while unlocked, the worn marker while worn, and
/// a tap that wears it. A locked leg's button is not interactable and shows the locked look laid beneath its picture.
/// </summary>
public sealed class ButtonSkin : Behaviour
{
    public int IdSkin;
    public bool IsUnlock;
    public Button? Btn;
    public Image? IconActiveSkin;
    public Image? IconNoActiveSkin;

    /// <summary>The leg shown; none on a button its page had no leg for.</summary>
    public Leg? Leg { get; private set; }

    private static Player? Player => GameController.Controller?.Player;

    private static PanelSkins? SkinsPanel => GameController.Controller?.ControllerUI.SkinsPanel;

    public void Init(Leg leg)
    {
        Leg = leg;
        IdSkin = leg.IdLeg;
        IsUnlock = leg.CheckUnlockLeg();
        if (IconActiveSkin is not null)
            IconActiveSkin.Sprite = leg.IconActiveSkin;
        if (IconNoActiveSkin is not null)
            IconNoActiveSkin.Sprite = leg.IconNoActiveSkin;
        ShowUnlock();
        CheckActiveSkin();
    }

    public bool CheckActiveSkin()
    {
        var worn = Leg is not null && Player is { } player && player.IdCurrentLeg == IdSkin;
        IconActiveSkin?.SceneObject.SetActive(worn);
        return worn;
    }

    public bool CheckUnlockLeg()
    {
        IsUnlock = Leg?.CheckUnlockLeg() ?? false;
        ShowUnlock();
        return IsUnlock;
    }

    public int UnlockLeg()
    {
        Leg?.UnlockLeg();
        IsUnlock = true;
        ShowUnlock();
        return IdSkin;
    }

    public void OnClickButtonSkin()
    {
        Player?.SelectLeg(IdSkin);
        SkinsPanel?.UpdateButtonsSkin();
    }

    private void ShowUnlock()
    {
        IconNoActiveSkin?.SceneObject.SetActive(IsUnlock);
        if (Btn is not null)
            Btn.Interactable = IsUnlock;
    }
}

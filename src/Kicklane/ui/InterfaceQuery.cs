using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>The interface's screens a player can tell apart.</summary>
public enum Screen
{
    Menu,
    Terms,
    Skins,
    RateUs,
    Win,
    Defeat,
}

/// <summary>The buttons a player may be offered, each on its own screen.</summary>
public enum Offer
{
    /// <summary>The rate-us dialog's close.</summary>
    RateUsClose,

    /// <summary>The defeat panel's continue for an advert, once it answers a press.</summary>
    Restore,

    /// <summary>The defeat panel's restart, once it shows.</summary>
    Restart,

    /// <summary>The win panel's prize leg for an advert, when the prize layout shows and the button answers a press.</summary>
    RewardLeg,

    /// <summary>The win panel's doubled coins for an advert, when the coins layout shows and the button answers a press.</summary>
    RewardCoins,

    /// <summary>Whichever of the win panel's next-level buttons shows.</summary>
    Next,

    /// <summary>The skins panel's close.</summary>
    SkinsClose,

    /// <summary>The menu's button that opens the skins panel.</summary>
    Shop,

    /// <summary>The HUD's home button, once it shows and answers a press.</summary>
    Home,
}

/// <summary>
/// What the interface shows now, asked from outside without reaching into the panels: which screen is up, which of
/// its buttons are offered, what the HUD shows. The pilot and the scripted runs read the game through it.
/// </summary>
public sealed class InterfaceQuery(UIController ui)
{
    public bool Shows(Screen screen) => screen switch
    {
        Screen.Menu => ui.PanelMenu.SceneObject.ActiveInHierarchy,
        Screen.Terms => ui.PanelTerms.SceneObject.ActiveInHierarchy,
        Screen.Skins => ui.SkinsPanel.SceneObject.ActiveInHierarchy,
        Screen.RateUs => ui.RateUsPanel.SceneObject.ActiveInHierarchy,
        Screen.Win => ui.PanelWin.SceneObject.ActiveInHierarchy,
        Screen.Defeat => ui.PanelDefeat.SceneObject.ActiveInHierarchy,
        _ => false,
    };

    /// <summary>The button when it is offered as <paramref name="offer"/> says, else null.</summary>
    public Button? Offered(Offer offer) => offer switch
    {
        Offer.RateUsClose => ui.RateUsPanel.GetComponent<FocusScope>()?.Cancel as Button,
        Offer.Restore => ui.PanelDefeat.ButtonRestore is { SceneObject.ActiveInHierarchy: true, BtnAds: { IsInteractable: true } watch } ? watch : null,
        Offer.Restart => ui.PanelDefeat.ButtonRestart is { ActiveInHierarchy: true } restart ? restart.GetComponent<Button>() : null,
        Offer.RewardLeg => ui.PanelWin is { PanelVar_2.ActiveInHierarchy: true, ButtonReward_v2: { SceneObject.ActiveInHierarchy: true, BtnAds: { IsInteractable: true } leg } } ? leg : null,
        Offer.RewardCoins => ui.PanelWin is { PanelVar_1.ActiveInHierarchy: true, ButtonReward_v1: { SceneObject.ActiveInHierarchy: true, BtnAds: { IsInteractable: true } coins } } ? coins : null,
        Offer.Next => NextButton(),
        Offer.SkinsClose => ui.SkinsPanel.GetComponent<FocusScope>()?.Cancel as Button,
        Offer.Shop => ui.PanelMenu.ImageBuyObj.Transform.Parent?.SceneObject.GetComponent<Button>(),
        Offer.Home => HomeButton(),
        _ => null,
    };

    /// <summary>The skins panel's pages, one per leg group, in order.</summary>
    public int SkinPages => ui.SkinsPanel.ListPageSkins.Count;

    /// <summary>The page's unlock button while the page shows and the button answers a press, else null.</summary>
    public Button? UnlockOffered(int page) =>
        page < ui.SkinsPanel.ListPageSkins.Count &&
        ui.SkinsPanel.ListPageSkins[page] is { GameObjectPage.ActiveInHierarchy: true, ButtonUnlock: { IsInteractable: true } unlock }
            ? unlock
            : null;

    /// <summary>The button plays an advert before it acts.</summary>
    public static bool PlaysAdvert(Button button) => button.SceneObject.GetComponent<ButtonAds>() is not null;

    /// <summary>The hearts the HUD shows filled.</summary>
    public int HeartsShown
    {
        get
        {
            var hearts = 0;
            foreach (var heart in ui.PanelGame.ImageHeart)
            {
                if (heart.Color.A > 0f)
                    hearts++;
            }
            return hearts;
        }
    }

    private Button? NextButton()
    {
        var win = ui.PanelWin;
        if (win.ButtonNext_var_1 is { ActiveInHierarchy: true } next)
            return next.GetComponent<Button>();
        return win.ButtonNext_var_2 is { ActiveInHierarchy: true } pass ? pass.GetComponent<Button>() : null;
    }

    private Button? HomeButton()
    {
        var parts = ui.PanelGame.Transform.Children;
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].SceneObject is { Name: "OpenMenu", ActiveInHierarchy: true } home && home.GetComponent<Button>() is { IsInteractable: true } button)
                return button;
        }
        return null;
    }
}

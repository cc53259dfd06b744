using Kicklane.Platform;

/// <summary>
/// The skins panel opened from the menu: a page per leg group, turned both ways with wrap-around. Hidden after
/// start-up; its locks are read again from the stored flags at every opening.
/// </summary>
public sealed partial class PanelSkins : Behaviour
{
    public int IdCurrentPage;
    public List<PageSkins> ListPageSkins { get; } = new();
    public SceneObject ButtonNextPage { get; private set; } = null!;
    public SceneObject ButtonPreviousPage { get; private set; } = null!;

    private static Player? Player => GameController.Controller?.Player;

    public void Init()
    {
        if (Player is { } player)
        {
            if (ListPageSkins.Count > 0)
                ListPageSkins[0].Init(player.ListLegsGroop_1, player.UnlockPriceGroop_1);
            if (ListPageSkins.Count > 1)
                ListPageSkins[1].Init(player.ListLegsGroop_2, player.UnlockPriceGroop_2);
        }
        Hide();
        IdCurrentPage = 0;
    }

    public void ShowPanelSkin()
    {
        SceneObject.SetActive(true);
        if (ListPageSkins.Count <= 1)
        {
            ButtonNextPage.SetActive(false);
            ButtonPreviousPage.SetActive(false);
        }
        CheckUnlockSkins();
        ActiveCurrentPage();
        UpdateButtonsSkin();
    }

    public void TurnPage(int i)
    {
        IdCurrentPage += i;
        if (IdCurrentPage < 0)
            IdCurrentPage = ListPageSkins.Count - 1;
        else if (IdCurrentPage >= ListPageSkins.Count)
            IdCurrentPage = 0;
        ActiveCurrentPage();
    }

    public void ActiveCurrentPage()
    {
        for (var i = 0; i < ListPageSkins.Count; i++)
            ListPageSkins[i].GameObjectPage.SetActive(i == IdCurrentPage);
    }

    public void CheckUnlockSkins()
    {
        foreach (var page in ListPageSkins)
        {
            foreach (var button in page.ListButtonSkin)
                button.CheckUnlockLeg();
            page.CheckStatusUnlockButton();
        }
    }

    public void UpdateButtonsSkin()
    {
        foreach (var page in ListPageSkins)
        {
            foreach (var button in page.ListButtonSkin)
                button.CheckActiveSkin();
        }
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}

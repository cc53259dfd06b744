namespace Kicklane.TestScenes;

/// <summary>
/// The skins panel from the menu's skins button: both pages, a leg the balance cannot pay for (the shake and the
/// word of why), the same leg once the coins are there, the purchase that unlocks and puts on a leg, the arrows both
/// ways and the close button back to the menu.
/// </summary>
public sealed class SkinsPanelScene : ScreenScene
{
    public override string Name => "skins-panel";

    private static PanelSkins Skins => Ui.SkinsPanel!;

    protected override IEnumerable<TestStep> StatesIn(string language)
    {
        var unlocked = 0;
        foreach (var step in State(language, "the skins button opens the panel on the first page, nothing to afford", () =>
                 {
                     Game.ClearBalance();
                     Tap(ButtonAt(Ui.PanelMenu!, "SkinsButton"));
                 }, frames: 2, shows: () => Skins.SceneObject.ActiveSelf && Shown(0) && !Affordable(0)))
            yield return step;
        foreach (var step in Unaffordable(language, 0))
            yield return step;
        foreach (var step in State(language, "with the coins for it the leg shows affordable", () =>
                 {
                     unlocked = Unlocked();
                     Game.AddCoins(Price(0));
                 }, frames: 150, shows: () => Affordable(0) && !Page(0).NotEnoughCoins!.Message!.SceneObject.ActiveInHierarchy))
            yield return step;
        foreach (var step in State(language, "the purchase takes the coins and unlocks a leg, worn at once", () => Tap(Page(0).ButtonUnlock!), frames: 2,
                     shows: () => Game.Balance == 0 && Unlocked() == unlocked + 1 && !Affordable(0) &&
                                  Page(0).ListButtonSkin.Any(b => b.IsUnlock && b.IdSkin == Game.Player.IdCurrentLeg)))
            yield return step;
        foreach (var step in State(language, "the right arrow turns to the second page", () => Tap(ButtonOf(Skins.ButtonNextPage!)), frames: 2, shows: () => Shown(1)))
            yield return step;
        foreach (var step in Unaffordable(language, 1))
            yield return step;
        foreach (var step in State(language, "the right arrow wraps round to the first page", () => Tap(ButtonOf(Skins.ButtonNextPage!)), frames: 2, shows: () => Shown(0)))
            yield return step;
        foreach (var step in State(language, "the left arrow wraps round to the second page", () => Tap(ButtonOf(Skins.ButtonPreviousPage!)), frames: 2, shows: () => Shown(1)))
            yield return step;
        foreach (var step in State(language, "the left arrow turns back to the first page", () => Tap(ButtonOf(Skins.ButtonPreviousPage!)), frames: 2, shows: () => Shown(0)))
            yield return step;
        foreach (var step in State(language, "the close button goes back to the menu", () => Tap(ButtonAt(Skins, "Card/Close")), frames: 2,
                     shows: () => !Skins.SceneObject.ActiveSelf && Ui.PanelMenu!.SceneObject.ActiveSelf))
            yield return step;
    }

    /// <summary>A tap on the page's leg while the balance is short: the button shakes and the message says why, for under two seconds.</summary>
    private static IEnumerable<TestStep> Unaffordable(string language, int page)
    {
        var unlocked = 0;
        return State(language, $"a tap on the leg of page {page + 1} the balance cannot pay for says so", () =>
            {
                unlocked = Unlocked();
                Tap(Page(page).ButtonUnlock!);
            }, frames: 40, shows: () => !Affordable(page) && Page(page).NotEnoughCoins!.Message!.SceneObject.ActiveInHierarchy && Unlocked() == unlocked);
    }

    private static PageSkins Page(int index) => Skins.ListPageSkins[index];

    private static bool Shown(int page) => Skins.IdCurrentPage == page && Page(page).GameObjectPage!.ActiveSelf && !Page(1 - page).GameObjectPage!.ActiveSelf;

    private static bool Affordable(int page) => Page(page).ButtonUnlock!.TargetGraphic!.Color != Page(page).ColorFaceShort &&
                                                Page(page).TextintUnlockPrice!.Color != Page(page).ColorPriceShort;

    private static int Price(int page) => page == 0 ? Game.Player.UnlockPriceGroop_1 : Game.Player.UnlockPriceGroop_2;

    private static int Unlocked() => Skins.ListPageSkins.Sum(p => p.ListButtonSkin.Count(b => b.IsUnlock));
}

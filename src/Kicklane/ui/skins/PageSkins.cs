using System.Globalization;
using Kicklane.Platform.Storage;
using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>
/// One page of the skins panel: the buttons of one leg group, and the unlock button that buys a random locked leg of
/// the page for the group's price. With nothing left to buy the unlock button is not interactable and takes no coins.
/// While the balance is short of the price the button shows it, dimmed with its price greyed, and a tap on it is
/// answered with a shake and a word of why.
/// </summary>
public sealed partial class PageSkins : Behaviour
{
    private const int ButtonsUsed = 6;

    public Text TextintUnlockPrice { get; private set; } = null!;
    public List<ButtonSkin> ListButtonSkin { get; } = new();
    public SceneObject GameObjectPage { get; private set; } = null!;

    /// <summary>The page's unlock button, bound to <see cref="OnClickUnlock"/>.</summary>
    public Button ButtonUnlock { get; private set; } = null!;

    /// <summary>The answer to a tap the balance cannot pay for.</summary>
    public RefusedTap NotEnoughCoins { get; private set; } = null!;

    /// <summary>The raised edge under the unlock button's face, dimmed with it.</summary>
    public Image ButtonUnlockEdge { get; private set; } = null!;

    /// <summary>The price's colour, and the button face's and edge's, while the balance is short of the price.</summary>
    public Color ColorPriceShort { get; } = Color.FromHex("#aab2c0");
    public Color ColorFaceShort { get; } = Color.FromHex("#8f9aab");
    public Color ColorEdgeShort { get; } = Color.FromHex("#5d6677");

    private int _unlockPrice;
    private readonly List<ButtonSkin> _locked = new();
    private Color _priceColor = Color.White;
    private Color _faceColor = Color.White;
    private Color _edgeColor = Color.White;
    private bool _lookCaptured;
    private bool? _showsAffordable;

    private static Player? Player => GameController.Controller?.Player;

    private static PanelSkins? SkinsPanel => GameController.Controller?.ControllerUI.SkinsPanel;

    /// <summary>The first six buttons show the first six legs; a button without a leg (too short a group) is hidden.</summary>
    public void Init(List<Leg> legs, int unlockPrice)
    {
        for (var i = 0; i < ListButtonSkin.Count; i++)
        {
            var hasLeg = i < ButtonsUsed && i < legs.Count;
            if (hasLeg)
                ListButtonSkin[i].Init(legs[i]);
            ListButtonSkin[i].SceneObject.SetActive(hasLeg);
        }
        _unlockPrice = unlockPrice;
        TextintUnlockPrice.Content = unlockPrice.ToString(CultureInfo.InvariantCulture);
        CheckStatusUnlockButton();
    }

    public void SetActive(bool isActive) => GameObjectPage.SetActive(isActive);

    public void OnClickUnlock()
    {
        CollectLocked();
        // Nothing left to buy on this page: refused before the coins are taken.
        if (_locked.Count == 0 || GameController.Controller is not { } game || Player is not { } player)
            return;
        // The price, the leg's flag, the new target and the worn leg are stored together: a run killed half-way through
        // loses neither the coins nor the leg.
        using (Runtime.Settings.Together())
        {
            if (!game.BuyLeg(_unlockPrice))
            {
                NotEnoughCoins.Play();
                return;
            }
            var chosen = _locked.Count == 1 ? _locked[0] : _locked[Rng.Range(0, _locked.Count)];
            var idLeg = chosen.UnlockLeg();
            if (idLeg == player.IdCurrentUnlockLeg)
                player.SetNewUnlockedLeg();
            player.SelectLeg(idLeg);
        }
        SkinsPanel?.CheckUnlockSkins();
        SkinsPanel?.UpdateButtonsSkin();
    }

    /// <summary>The unlock button is interactable while a leg of the page is locked; the panel calls it after every check of the locks.</summary>
    internal void CheckStatusUnlockButton()
    {
        CollectLocked();
        ButtonUnlock.Interactable = _locked.Count > 0;
        ShowAffordable();
    }

    // The balance can change while the page shows (the developer's coins): the look follows it.
    protected override void OnFrameTick() => ShowAffordable();

    /// <summary>The unlock button dimmed and its price greyed while the balance is short of the price.</summary>
    private void ShowAffordable()
    {
        if (GameController.Controller is not { } game || ButtonUnlock.TargetGraphic is not { } face)
            return;
        if (!_lookCaptured)
        {
            _lookCaptured = true;
            _faceColor = face.Color;
            _edgeColor = ButtonUnlockEdge.Color;
            _priceColor = TextintUnlockPrice.Color;
        }
        var affordable = game.Balance >= _unlockPrice;
        if (_showsAffordable == affordable)
            return;
        _showsAffordable = affordable;
        face.Color = affordable ? _faceColor : ColorFaceShort;
        ButtonUnlockEdge.Color = affordable ? _edgeColor : ColorEdgeShort;
        TextintUnlockPrice.Color = affordable ? _priceColor : ColorPriceShort;
    }

    private void CollectLocked()
    {
        _locked.Clear();
        foreach (var button in ListButtonSkin)
        {
            if (button.Leg is not null && !button.IsUnlock)
                _locked.Add(button);
        }
    }
}

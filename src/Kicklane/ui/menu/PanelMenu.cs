using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>The main menu between levels, with the button that opens the skins panel; showing it puts the skins panel away.</summary>
public sealed partial class PanelMenu : Behaviour
{
    // The interface it is built into: showing the menu puts that interface's skins panel away.
    private UIController _ui = null!;

    /// <summary>The coin badge on the skins button; decoration only.</summary>
    public SceneObject ImageBuyObj { get; private set; } = null!;

    /// <summary>The level number on the menu's card.</summary>
    public Text LevelNumber { get; private set; } = null!;

    public void Show()
    {
        SceneObject.SetActive(true);
        _ui.SkinsPanel.Hide();
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Kept for the menu's binding; the menu marks no leg as affordable.</summary>
    public void CheckAvailableSkins()
    {
    }
}

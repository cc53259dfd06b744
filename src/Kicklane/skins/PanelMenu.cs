using Kicklane.Platform;

/// <summary>The main menu between levels, with the button that opens the skins panel; showing it puts the skins panel away.</summary>
public sealed class PanelMenu : Behaviour
{
    public PanelSkins? SkinsPanel;

    /// <summary>The coin badge on the skins button; decoration only.</summary>
    public SceneObject? ImageBuyObj;

    public void Show()
    {
        SceneObject.SetActive(true);
        SkinsPanel?.Hide();
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Kept for the menu's binding; the menu marks no leg as affordable.</summary>
    public void CheckAvailableSkins()
    {
    }
}

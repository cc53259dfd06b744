using Kicklane.Platform;

/// <summary>The main menu between levels; showing it puts the skins panel away.</summary>
public sealed class PanelMenu : Behaviour
{
    public PanelSkins? SkinsPanel;

    public void Show()
    {
        SceneObject.SetActive(true);
        SkinsPanel?.Hide();
    }

    public void Hide() => SceneObject.SetActive(false);
}

using Kicklane.Platform;

/// <summary>The skins panel opened from the menu; hidden after start-up.</summary>
public sealed class PanelSkins : Behaviour
{
    public int IdCurrentPage;

    public void Init()
    {
        Hide();
        IdCurrentPage = 0;
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}

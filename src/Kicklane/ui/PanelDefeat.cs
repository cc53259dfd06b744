using Kicklane.Platform;

/// <summary>Shown when the character's health runs out: offers the restart.</summary>
public sealed class PanelDefeat : Behaviour
{
    public void SetActive(bool isActive) => SceneObject.SetActive(isActive);

    public void Show()
    {
    }
}

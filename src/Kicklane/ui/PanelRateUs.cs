using Kicklane.Platform;

/// <summary>The star-rating dialog over the win panel.</summary>
public sealed class PanelRateUs : Behaviour
{
    public void Init()
    {
    }

    /// <summary>Called by the win panel once it has faded in.</summary>
    public void IsShowRateUs()
    {
    }

    public void SetActive(bool isActive) => SceneObject.SetActive(isActive);
}

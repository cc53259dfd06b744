using Kicklane.Platform;

/// <summary>The in-game HUD: the progress bar along the level and the three hearts.</summary>
public sealed class PanelGame : Behaviour
{
    public Image? ProgressBarLevel;
    public Image[] Hearts = [];

    private int _heartsShown;

    public void Show()
    {
        SceneObject.SetActive(true);
        _heartsShown = Hearts.Length;
        for (var i = 0; i < Hearts.Length; i++)
            Hearts[i].SceneObject.SetActive(true);
    }

    /// <summary>One heart less per hit while health is left; none once it is gone.</summary>
    public void SetDamage(float maxHealth, float currentHealth)
    {
        if (currentHealth > 0f)
        {
            if (_heartsShown > 0)
                Hearts[--_heartsShown].SceneObject.SetActive(false);
            return;
        }
        _heartsShown = 0;
        foreach (var heart in Hearts)
            heart.SceneObject.SetActive(false);
    }

    protected override void OnFrameTick()
    {
        var game = GameController.Controller;
        if (ProgressBarLevel is not null && game is { IsGame: true })
            ProgressBarLevel.FillAmount = Math.Clamp(game.GetProgressPercent, 0f, 1f);
    }
}

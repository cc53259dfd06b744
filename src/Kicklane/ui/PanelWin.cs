using System.Globalization;
using Kicklane.Platform;

/// <summary>Shown when a level is won: pays the level's coins and advances the progress towards the next leg.</summary>
public sealed class PanelWin : Behaviour
{
    public Text? TextAddBalance;
    public Text? TextPercent;
    public Image? ImageLeg_1_mask;
    public Image? ImageLeg_1_icon;

    private static GameController? Game => GameController.Controller;

    public void SetActive(bool isActive) => SceneObject.SetActive(isActive);

    public void Show(int coins)
    {
        SetActive(true);
        if (TextAddBalance is not null)
            TextAddBalance.Content = "+" + coins.ToString(CultureInfo.InvariantCulture);
        Game?.AddCoins(coins);
        AdvanceLegProgress();
    }

    /// <summary>Each win earns the progress target its share; the whole percent shows, truncated.</summary>
    private void AdvanceLegProgress()
    {
        var player = Game?.Player;
        if (player is null)
            return;
        var settings = Runtime.Settings;
        var progress = settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, 0f);
        if (progress >= 1f)
        {
            // A completed leg that was not claimed: a new target, from nothing.
            player.SetNewUnlockedLeg();
            progress = 0f;
        }
        var target = player.GetUnlockLeg();
        if (TextPercent is not null)
            TextPercent.Content = "";
        ImageLeg_1_mask?.SceneObject.SetActive(target is not null);
        if (target is null)
            return;
        progress += target.PercentagePerLevel;
        settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, progress);
        if (ImageLeg_1_mask is not null && ImageLeg_1_icon is not null)
        {
            ImageLeg_1_mask.Sprite = target.IconEmptyLeg;
            ImageLeg_1_icon.Sprite = target.IconFilledLeg;
            ImageLeg_1_icon.FillAmount = Math.Min(progress, 1f);
        }
        if (TextPercent is not null)
            TextPercent.Content = string.Format(CultureInfo.InvariantCulture, "{0} %", (int)(progress * 100f));
    }
}

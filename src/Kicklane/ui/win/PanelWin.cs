using System.Collections;
using System.Globalization;
using Kicklane.Platform.Storage;
using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>
/// Shown when a level is won. In stages it fades in, counts the level's coins into the balance and fills the
/// progress towards the next leg; it offers the doubled coins, or the leg itself once the progress is complete,
/// for a rewarded advert; the next-level button and its caption come last.
/// </summary>
public sealed partial class PanelWin : Behaviour
{
    public Text TextLevel { get; private set; } = null!;
    public Text TextBalance { get; private set; } = null!;
    public Text TextAddBalance { get; private set; } = null!;
    public Text TextAddBalance2 { get; private set; } = null!;
    public Text TextPercent { get; private set; } = null!;
    public SceneObject ButtonNext_var_1 { get; private set; } = null!;
    public SceneObject ButtonNext_var_2 { get; private set; } = null!;
    public SceneObject PanelVar_1 { get; private set; } = null!;
    public SceneObject PanelVar_2 { get; private set; } = null!;
    public SceneObject PanelLevel { get; private set; } = null!;
    public SceneObject PanelBalance { get; private set; } = null!;
    public ButtonAds ButtonReward_v1 { get; private set; } = null!;
    public ButtonAds ButtonReward_v2 { get; private set; } = null!;
    public SceneObject PanelPrizeLeg { get; private set; } = null!;
    public SceneObject PanelPrizeCoins { get; private set; } = null!;
    public Image ImagePrizeLeg { get; private set; } = null!;
    public Text TextPrizeBalance { get; private set; } = null!;
    public Image ImageLeg_1_mask { get; private set; } = null!;
    public Image ImageLeg_1_icon { get; private set; } = null!;
    public Image ImageLeg_2_icon { get; private set; } = null!;
    public Image Overlay { get; private set; } = null!;
    public Color ColorOverlay { get; } = new(0.05f, 0.08f, 0.2f, 0.72f);
    public SceneObject ContainerFilledLeg { get; private set; } = null!;
    public SceneObject ContainerNoLeg { get; private set; } = null!;
    public Text TextBottomContinue_1 { get; private set; } = null!;
    public Text TextBottomContinue_2 { get; private set; } = null!;
    public Color ColorBottomContinue { get; } = Color.White;

    private int _addCoins;
    private float _addPercent;
    private float _currentPercent;
    private bool _isUnlockLeg;
    private Leg? _unlockLeg;
    private float _lastKlickBottonTime = float.NegativeInfinity;

    // The coins are stored as the panel opens; the balance texts count them in later. These are what they show.
    private int _shownBalance;
    private int _shownWinCoins;

    // Seconds the tripled coins take to count in.
    private const float CountInSeconds = 0.8f;

    public Player Player => GameController.Controller!.Player;

    private static GameController Game => GameController.Controller!;

    public void SetActive(bool isActive) => SceneObject.SetActive(isActive);

    public void Show(int coins)
    {
        SetActive(true);
        Overlay.Color = ColorOverlay.WithAlpha(0f);
        ButtonNext_var_1.SetActive(false);
        ButtonNext_var_2.SetActive(false);
        PanelVar_1.SetActive(false);
        PanelVar_2.SetActive(false);
        PanelLevel.SetActive(false);
        PanelBalance.SetActive(false);
        PanelPrizeLeg.SetActive(false);
        PanelPrizeCoins.SetActive(false);
        ButtonReward_v1.SetActive(IntegrationManager.IsEnableAdsReward);
        ButtonReward_v2.SetActive(IntegrationManager.IsEnableAdsReward);
        _addCoins = coins;
        // Stored now, so that a run killed while the panel counts them in keeps them; the texts show the balance
        // before the win until the count-up pays it.
        Game.AddCoins(coins);
        _shownWinCoins = coins;
        _currentPercent = Runtime.Settings.GetFloat(Constants.UNLOCK_PROGRESS_LEG, 0f);
        if (_currentPercent >= 1f)
        {
            // A completed leg that was never claimed: it stays locked and a new one is earned from nothing.
            Player.SetNewUnlockedLeg();
            _currentPercent = 0f;
        }
        TextLevel.Content = string.Format(CultureInfo.InvariantCulture, "{0}", Game.CurrentLevelIndex + 1);
        ShowBalance(Game.Balance - coins);
        StartRoutine(EffectShow());
    }

    public IEnumerator EffectShow()
    {
        yield return new WaitForSeconds(0.5f);
        yield return Fade(1f, t => Overlay.Color = Color.Lerp(ColorOverlay.WithAlpha(0f), ColorOverlay, t));
        Overlay.Color = ColorOverlay;
        PanelLevel.SetActive(true);
        PanelBalance.SetActive(true);
        _unlockLeg = Player.GetUnlockLeg();
        _isUnlockLeg = _unlockLeg is not null;
        Game.ControllerUI.RateUsPanel.IsShowRateUs();
        if (_unlockLeg is { } leg)
        {
            ImageLeg_1_icon.Sprite = leg.IconFilledLeg;
            ImageLeg_2_icon.Sprite = leg.IconFilledLeg;
            ImagePrizeLeg.Sprite = leg.IconFilledLeg;
            ImageLeg_1_mask.Sprite = leg.IconEmptyLeg;
            ContainerFilledLeg.SetActive(true);
            _addPercent = leg.PercentagePerLevel;
            var target = _currentPercent + _addPercent;
            TextPercent.Content = string.Format(CultureInfo.InvariantCulture, "{0} %", (int)(target * 100f));
            ImageLeg_1_icon.FillAmount = _currentPercent;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "_currentPercent {0} / targetPercent {1}", _currentPercent, target));
            Runtime.Settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, target);
            if (target < 1f)
            {
                PanelVar_1.SetActive(true);
                StartRoutine(ShowVar_1());
            }
            else
            {
                PanelVar_2.SetActive(true);
                // Nothing counts up here: the coins are paid at once, and their text shows the whole sum.
                TextAddBalance2.Content = string.Format(CultureInfo.InvariantCulture, "+{0}", _addCoins);
                ShowBalance(Game.Balance);
                StartRoutine(ShowAllBottomContinue());
            }
        }
        else
        {
            ContainerFilledLeg.SetActive(false);
            TextPercent.Content = "";
            _addPercent = 0f;
            PanelVar_1.SetActive(true);
            StartRoutine(ShowVar_1());
        }
    }

    /// <summary>Layout 1: the coins counted up and paid, the leg filled to its new progress, then the next button.</summary>
    public IEnumerator ShowVar_1()
    {
        var target = _currentPercent + _addPercent;
        // The offer says what it pays from the start, while the win's own coins count up.
        TextPrizeBalance.Content = string.Format(CultureInfo.InvariantCulture, "+{0}", 3 * _addCoins);
        var shown = -1;
        yield return Fade(1f, t =>
        {
            // A new text only when the whole number moves on.
            var counted = (int)Lerp(0f, _addCoins, t);
            if (counted != shown)
            {
                shown = counted;
                var text = counted.ToString(CultureInfo.InvariantCulture);
                TextAddBalance.Content = text;
                TextAddBalance2.Content = text;
            }
            ImageLeg_1_icon.FillAmount = Lerp(_currentPercent, target, t);
        });
        var prize = string.Format(CultureInfo.InvariantCulture, "+{0}", _addCoins);
        TextAddBalance.Content = prize;
        TextAddBalance2.Content = prize;
        ShowBalance(Game.Balance);
        ImageLeg_1_icon.FillAmount = target;
        yield return new WaitForSeconds(2f);
        ButtonNext_var_1.SetActive(true);
        yield return FadeInCaptions();
    }

    /// <summary>Layout 2: the coins were paid at once; both next buttons come after a pause.</summary>
    public IEnumerator ShowAllBottomContinue()
    {
        yield return new WaitForSeconds(3f);
        ButtonNext_var_1.SetActive(true);
        ButtonNext_var_2.SetActive(true);
        yield return FadeInCaptions();
    }

    protected override void OnPhysicsTick()
    {
        ButtonReward_v1.CheckInteractable();
        ButtonReward_v2.CheckInteractable();
    }

    public void OnClickRewardCoins()
    {
        if (AcceptClick())
            Game.ShowAdsReward("double_money", RewardCoins);
    }

    /// <summary>Twice the level's coins on top of those already paid.</summary>
    public void RewardCoins()
    {
        Game.AddCoins(2 * _addCoins);
        PanelPrizeCoins.SetActive(true);
        // What is paid shows: the win's coins and the balance count up to the tripled sum.
        StartRoutine(CountIn(_shownWinCoins + 2 * _addCoins, _shownBalance + 2 * _addCoins));
    }

    /// <summary>The win's coins and the balance counted up from what they show to the sums given.</summary>
    private IEnumerator CountIn(int winCoins, int balance)
    {
        var (fromCoins, fromBalance) = (_shownWinCoins, _shownBalance);
        yield return Fade(CountInSeconds, t =>
        {
            ShowWinCoins((int)Lerp(fromCoins, winCoins, t));
            // A new text only when the number moves on.
            var counted = (int)Lerp(fromBalance, balance, t);
            if (counted != _shownBalance)
                ShowBalance(counted);
        });
        ShowWinCoins(winCoins);
        ShowBalance(balance);
    }

    private void ShowWinCoins(int coins)
    {
        if (coins == _shownWinCoins)
            return;
        _shownWinCoins = coins;
        var text = string.Format(CultureInfo.InvariantCulture, "+{0}", coins);
        TextAddBalance.Content = text;
        TextAddBalance2.Content = text;
    }

    /// <summary>Back on the menu, the top bar shows the balance as it is, whatever was still counting.</summary>
    protected override void OnDisabled()
    {
        if (GameController.Controller is { } game)
            game.ControllerUI.UpdateTextCoins(game.Balance);
    }

    public void OnClickRewardLeg()
    {
        if (AcceptClick())
            Game.ShowAdsReward("unlock_skin", RewardLeg);
    }

    /// <summary>The completed leg is unlocked and worn; a new target is drawn from nothing.</summary>
    public void RewardLeg()
    {
        if (_unlockLeg is not null)
        {
            // The flag, the worn leg and the new target land together.
            using (Runtime.Settings.Together())
                Player.SaveUnlockLeg(_unlockLeg);
        }
        PanelPrizeLeg.SetActive(true);
    }

    public void OnClickNextLevel()
    {
        if (AcceptClick())
            Game.ControllerUI.OnClickNextLevel();
    }

    private IEnumerator FadeInCaptions()
    {
        var clear = ColorBottomContinue.WithAlpha(0f);
        yield return Fade(1f, t =>
        {
            var c = Color.Lerp(clear, ColorBottomContinue, t);
            TextBottomContinue_1.Color = c;
            TextBottomContinue_2.Color = c;
        });
        TextBottomContinue_1.Color = ColorBottomContinue;
        TextBottomContinue_2.Color = ColorBottomContinue;
    }

    /// <summary>
    /// Adds each frame's time and applies elapsed over the duration, limited to 0..1; it ends on the first frame
    /// that begins at or past the duration, where the caller sets the final value.
    /// </summary>
    private static IEnumerator Fade(float duration, Action<float> apply)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            apply(Math.Clamp(elapsed / duration, 0f, 1f));
            yield return null;
        }
    }

    /// <summary>The panel's balance and the top bar's.</summary>
    private void ShowBalance(int balance)
    {
        _shownBalance = balance;
        var text = balance.ToString(CultureInfo.InvariantCulture);
        TextBalance.Content = text;
        Game.ControllerUI.UpdateTextCoins(balance);
    }

    private bool AcceptClick() => ClickGuard.Accept(ref _lastKlickBottonTime);

    private static float Lerp(float from, float to, float t) => from + (to - from) * t;
}

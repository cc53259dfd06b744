using System.Collections;
using System.Globalization;
using System.Numerics;
using Kicklane.Platform;

/// <summary>
/// The HUD of a level in play: the level number, the bar of the way from start to finish and three hearts. Each hit
/// that leaves the character alive takes one heart, the last first, with a grow-and-fade; the fatal one takes all.
/// </summary>
public sealed class PanelGame : Behaviour
{
    private const float HeartEffectSeconds = 1f;

    public Text? TextLevel;
    public Image? ProgressBarLevel;
    public List<Image> ImageHeart = new();
    public List<Transform> TransformHeart = new();

    private int _cirrentHealth = 3;
    private bool _isActivePanel;
    private Vector3 _targetScale = new(2f, 2f, 2f);

    private static GameController? Game => GameController.Controller;

    public void Show()
    {
        SetTextLevel(Game?.CurrentLevelIndex ?? 0);
        SetActive(true);
        for (var i = 0; i < 3; i++)
        {
            ImageHeart[i].Color = Color.White;
            TransformHeart[i].LocalScale = Vector3.One;
        }
        _cirrentHealth = TransformHeart.Count;
    }

    public void Hide() => SetActive(false);

    public void SetActive(bool isActive)
    {
        _isActivePanel = isActive;
        SceneObject.SetActive(isActive);
    }

    public void SetTextLevel(int indexLevel)
    {
        if (TextLevel is not null)
            TextLevel.Content = string.Format(CultureInfo.InvariantCulture, "{0}", indexLevel + 1);
    }

    public void UpdateProgressBar(float progress)
    {
        if (ProgressBarLevel is not null)
            ProgressBarLevel.FillAmount = progress;
    }

    public void SetDamage(float maxHealth, float currentHealth)
    {
        if (currentHealth <= 0f)
        {
            for (var i = 0; i < 3; i++)
                ImageHeart[i].Color = Color.Clear;
            _cirrentHealth = 0;
            return;
        }
        if (_cirrentHealth <= 0)
            return;
        _cirrentHealth--;
        StartRoutine(EffectDamage(TransformHeart[_cirrentHealth], ImageHeart[_cirrentHealth]));
    }

    /// <summary>One lost heart grows to the target scale and fades out over a second of game time.</summary>
    public IEnumerator EffectDamage(Transform targetTr, Image targetImg)
    {
        var elapsed = 0f;
        while (elapsed < HeartEffectSeconds)
        {
            elapsed += Runtime.Clock.FrameDeltaTime;
            var t = Math.Clamp(elapsed / HeartEffectSeconds, 0f, 1f);
            targetTr.LocalScale = Vector3.Lerp(Vector3.One, _targetScale, t);
            targetImg.Color = Color.Lerp(Color.White, Color.White.WithAlpha(0f), t);
            yield return null;
        }
        targetImg.Color = Color.Clear;
    }

    protected override void OnPhysicsTick()
    {
        if (_isActivePanel && ProgressBarLevel is not null && Game is { } game)
            ProgressBarLevel.FillAmount = game.GetProgressPercent;
    }
}

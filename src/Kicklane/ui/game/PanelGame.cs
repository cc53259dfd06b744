using System.Collections;
using System.Globalization;
using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>
/// The HUD of a level in play: the level number, the bar of the way from start to finish and three hearts. Each hit
/// that leaves the character alive takes one heart, the last first, with a grow-and-fade; the fatal one takes all.
/// </summary>
public sealed partial class PanelGame : Behaviour
{
    private const float HeartEffectSeconds = 1f;

    public Text TextLevel { get; private set; } = null!;
    public Image ProgressBarLevel { get; private set; } = null!;

    /// <summary>The floating joystick the HUD holds.</summary>
    public FloatingJoystick Joystick { get; private set; } = null!;
    public List<Image> ImageHeart = new();
    public List<Transform> TransformHeart = new();

    private int _cirrentHealth = 3;
    private bool _isActivePanel;
    private Vector3 _targetScale = new(2f, 2f, 2f);

    // One effect for each heart, run again at each hit, so a hit allocates nothing.
    private readonly HeartEffect[] _heartEffects = [new(), new(), new()];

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

    public void SetTextLevel(int indexLevel) => TextLevel.Content = string.Format(CultureInfo.InvariantCulture, "{0}", indexLevel + 1);

    public void UpdateProgressBar(float progress) => ProgressBarLevel.FillAmount = progress;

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
        var effect = _heartEffects[_cirrentHealth];
        RestartRoutine(effect.Slot, effect.Begin(this, TransformHeart[_cirrentHealth], ImageHeart[_cirrentHealth]));
    }

    /// <summary>One lost heart grows to the target scale and fades out over a second of game time.</summary>
    public IEnumerator EffectDamage(Transform targetTr, Image targetImg) => new HeartEffect().Begin(this, targetTr, targetImg);

    /// <summary>A heart's grow-and-fade, begun again by a new hit on the heart.</summary>
    private sealed class HeartEffect() : TimedBlend(HeartEffectSeconds)
    {
        private PanelGame? _panel;
        private Transform? _targetTr;
        private Image? _targetImg;

        public IEnumerator Begin(PanelGame panel, Transform targetTr, Image targetImg)
        {
            _panel = panel;
            _targetTr = targetTr;
            _targetImg = targetImg;
            return Begin(panel.Runtime);
        }

        protected override void Blend(float t)
        {
            _targetTr!.LocalScale = Vector3.Lerp(Vector3.One, _panel!._targetScale, t);
            _targetImg!.Color = Color.Lerp(Color.White, Color.White.WithAlpha(0f), t);
        }

        protected override void End() => _targetImg!.Color = Color.Clear;
    }

    protected override void OnPhysicsTick()
    {
        if (_isActivePanel && Game is { } game)
            ProgressBarLevel.FillAmount = game.GetProgressPercent;
    }
}

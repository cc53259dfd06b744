using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;
using static UiNodes;
using static UiParts;

/// <summary>
/// A card at the top of the screen, for a few seconds of real time, about a file the game read again while it runs:
/// the line the log wrote, under a heading when the file was refused. It takes no tap, so play goes on beneath it.
/// </summary>
public sealed class ReloadNotice : Behaviour
{
    /// <summary>Seconds of real time the card stays up (the settings may hold the game clock meanwhile).</summary>
    public const double Seconds = 6;

    /// <summary>Over the interface, under the adverts.</summary>
    private const int SortOrder = 1000;

    private const float HeadingHeight = 60f;

    private static readonly Color RefusedRed = Color.FromHex("#9d0208");
    private static readonly Color ReloadedGreen = Color.FromHex("#1b4332");

    private Strings _strings = null!;
    private SceneObject _card = null!;
    private Image _face = null!;
    private Text _heading = null!;
    private Text _line = null!;
    private UIRect _cardRect = null!;
    private UIRect _lineRect = null!;
    private double _hideAt;

    /// <summary>The line on show, or null when the card is down.</summary>
    public string? Shown => _card.ActiveSelf ? _line.Content : null;

    /// <summary>The heading on show, in the run's language, for a file refused; null for one taken up.</summary>
    public string? Heading => _heading.SceneObject.ActiveSelf ? _heading.Content : null;

    public static ReloadNotice Build(Strings strings)
    {
        var canvas = new SceneObject("ReloadNotice");
        canvas.AddComponent<Canvas>().SortOrder = SortOrder;
        var notice = canvas.AddComponent<ReloadNotice>();
        notice._strings = strings;
        var card = Node("Card", canvas.Transform);
        notice._cardRect = card.AddComponent<UIRect>();
        notice._face = Picture(card, SpriteFactory.RoundedRect(36f), RefusedRed);
        var heading = Node("Heading", card.Transform);
        heading.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(980f, HeadingHeight));
        notice._heading = Label(heading, 40f, Color.White);
        var line = Node("Line", card.Transform);
        notice._lineRect = line.AddComponent<UIRect>();
        notice._line = Label(line, 34f, Color.White);
        notice._line.Alignment = TextAnchor.UpperLeft;
        notice._card = card;
        card.SetActive(false);
        return notice;
    }

    public void ShowRefused(string line) => Show(_strings["reload_refused"], line, RefusedRed);

    public void ShowReloaded(string line) => Show(null, line, ReloadedGreen);

    // Below the HUD (its bar and hearts); a refusal's card is taller, for its heading and a line of several rows.
    private void Show(string? heading, string line, Color face)
    {
        var top = heading is null ? 24f : 24f + HeadingHeight;
        _cardRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(1020f, top + (heading is null ? 110f : 200f)));
        _lineRect.StretchBetween(Vector2.Zero, Vector2.One, 24f);
        _lineRect.SizeDelta = new Vector2(-48f, -top - 24f);
        _lineRect.AnchoredPosition = new Vector2(0f, -(top - 24f) / 2f);
        _heading.SceneObject.SetActive(heading is not null);
        _heading.Content = heading ?? "";
        _line.Content = line;
        _face.Color = face;
        _card.SetActive(true);
        _hideAt = Time.RealTimeSinceStart + Seconds;
    }

    protected override void OnFrameTick()
    {
        if (_card.ActiveSelf && Time.RealTimeSinceStart >= _hideAt)
            _card.SetActive(false);
    }
}

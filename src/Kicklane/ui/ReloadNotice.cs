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

    private static readonly Color RefusedRed = Color.FromHex("#9d0208");
    private static readonly Color ReloadedGreen = Color.FromHex("#1b4332");

    private Strings _strings = null!;
    private SceneObject _card = null!;
    private Image _face = null!;
    private Text _heading = null!;
    private Text _line = null!;
    private double _hideAt;

    /// <summary>The line on show, or null when the card is down.</summary>
    public string? Shown => _card.ActiveSelf ? _line.Content : null;

    /// <summary>The heading on show: empty for a file taken up, the refusal's in the run's language for one refused.</summary>
    public string Heading => _heading.Content;

    public static ReloadNotice Build(Strings strings)
    {
        var canvas = new SceneObject("ReloadNotice");
        canvas.AddComponent<Canvas>().SortOrder = SortOrder;
        var notice = canvas.AddComponent<ReloadNotice>();
        notice._strings = strings;
        var card = Node("Card", canvas.Transform);
        card.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(1020f, 360f));
        notice._face = Picture(card, SpriteFactory.RoundedRect(36f), RefusedRed);
        var heading = Node("Heading", card.Transform);
        heading.AddComponent<UIRect>().StretchBetween(new Vector2(0f, 0.76f), Vector2.One, 18f);
        notice._heading = Label(heading, 46f, Color.White);
        var line = Node("Line", card.Transform);
        line.AddComponent<UIRect>().StretchBetween(Vector2.Zero, new Vector2(1f, 0.78f), 24f);
        notice._line = Label(line, 34f, Color.White);
        notice._line.Alignment = TextAnchor.UpperLeft;
        notice._card = card;
        card.SetActive(false);
        return notice;
    }

    public void ShowRefused(string line) => Show(_strings["reload_refused"], line, RefusedRed);

    public void ShowReloaded(string line) => Show("", line, ReloadedGreen);

    private void Show(string heading, string line, Color face)
    {
        _heading.Content = heading;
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

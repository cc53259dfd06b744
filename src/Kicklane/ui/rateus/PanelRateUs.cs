using System.Globalization;
using Kicklane.Platform.Storage;
using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>
/// The star-rating dialog over the win panel: at most once a run, only after the game has run a while, not again for a
/// while after a close, never again after five stars or the last allowed close. Five stars lead to the store page.
/// </summary>
public sealed partial class PanelRateUs : Behaviour
{
    /// <summary>What "TimeShowRateUs" holds until the dialog is first closed: far in the past.</summary>
    public const string DefaultTimeShow = "2021,1,1,1";

    private const string ShowReason = "new_player";

    /// <summary>The star images, from the first star to the fifth.</summary>
    public List<Image> ListStart { get; } = new();

    public Button ButtonSend { get; private set; } = null!;
    public Sprite ActiveStarImage { get; private set; } = null!;
    public Sprite NoActiveStarImage { get; private set; } = null!;

    /// <summary>The app's page in the store, from the content's links.</summary>
    public string StoreAddress { get; private set; } = "";

    private int _numberStar;
    private bool _isRateUs;

    private static Config Config => GameController.Controller!.Config;

    public void Init()
    {
        _isRateUs = Runtime.Settings.GetInt(Constants.RATE_US, 0) == 0;
        if (!_isRateUs)
            return;
        var lastClose = LastClose(Runtime.Settings.GetString(Constants.TIME_SHOW_RATE_US, DefaultTimeShow));
        if ((Runtime.LocalTime() - lastClose).TotalMinutes < Config.MinuteBetweenShowingRateUs)
            _isRateUs = false;
    }

    /// <summary>Called by the win panel once it has faded in.</summary>
    public void IsShowRateUs()
    {
        if (_isRateUs && Runtime.Clock.RealTimeSinceStart >= Config.SecondsToShowRateUs)
            SetActive(true);
    }

    public void OnClickStar(int numberStar)
    {
        ButtonSend.Interactable = true;
        _numberStar = numberStar;
        for (var i = 0; i < ListStart.Count; i++)
            ListStart[i].Sprite = i < numberStar ? ActiveStarImage : NoActiveStarImage;
    }

    /// <summary>The send button: five stars go to the store for good, fewer count as a close.</summary>
    public void LinkStore()
    {
        if (_numberStar == 5)
        {
            Runtime.Settings.SetInt(Constants.RATE_US, 1);
            Runtime.OpenUrl(StoreAddress);
            _isRateUs = false;
            IntegrationManager.OnRateUs(5, ShowReason);
            SetActive(false);
            return;
        }
        IntegrationManager.OnRateUs(_numberStar, ShowReason);
        CloseRateUs();
    }

    public void OnClickClose()
    {
        CloseRateUs();
        IntegrationManager.OnRateUs(0, ShowReason);
    }

    /// <summary>Hiding or showing leaves the stars as they were but always asks for a star before sending.</summary>
    public void SetActive(bool isActive)
    {
        SceneObject.SetActive(isActive);
        ButtonSend.Interactable = false;
    }

    public void CloseRateUs()
    {
        var settings = Runtime.Settings;
        var count = settings.GetInt(Constants.COUNT_CLOSE_RATE_US, 0);
        if (count + 1 >= Config.MaxCountCloseRateUs)
            settings.SetInt(Constants.RATE_US, 1);
        settings.SetInt(Constants.COUNT_CLOSE_RATE_US, count + 1);
        var now = Runtime.LocalTime();
        settings.SetString(Constants.TIME_SHOW_RATE_US, string.Create(CultureInfo.InvariantCulture, $"{now.Year},{now.Month},{now.Day},{now.Hour}"));
        _isRateUs = false;
        SetActive(false);
    }

    /// <summary>The start of the hour of the last close; a value the game never writes counts as the default, with a warning.</summary>
    private DateTime LastClose(string stored)
    {
        if (Moment(stored) is { } moment)
            return moment;
        Runtime.Log.Warning($"Stored \"{Constants.TIME_SHOW_RATE_US}\" \"{stored}\" is not year,month,day,hour; counting from {DefaultTimeShow}");
        return Moment(DefaultTimeShow)!.Value;
    }

    private static DateTime? Moment(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 4)
            return null;
        var numbers = new int[4];
        for (var i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i]))
                return null;
        }
        var (year, month, day, hour) = (numbers[0], numbers[1], numbers[2], numbers[3]);
        if (year is < 1 or > 9999 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month) || hour is < 0 or > 23)
            return null;
        return new DateTime(year, month, day, hour, 0, 0, DateTimeKind.Local);
    }
}

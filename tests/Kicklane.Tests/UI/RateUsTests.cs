using System.Globalization;
using Kicklane.Platform.Storage;
using Kicklane.Platform.UI;
using Kicklane.Tests.Game;

namespace Kicklane.Tests.UI;

/// <summary>The rate-us dialog over the win panel of the real game: when it comes, its buttons, what it stores and reports.</summary>
public sealed class RateUsTests
{
    private const string Store = "https://kicklane.example/store/apps/details?id=com.kicklane.game";

    /// <summary>The three stored keys of the dialog, as one start leaves them for the next.</summary>
    public sealed record Stored(int RateUs, int Count, string Time)
    {
        public static readonly Stored Fresh = new(0, 0, PanelRateUs.DefaultTimeShow);

        public void Write(StoredSettings settings)
        {
            settings.SetInt(Constants.RATE_US, RateUs);
            settings.SetInt(Constants.COUNT_CLOSE_RATE_US, Count);
            settings.SetString(Constants.TIME_SHOW_RATE_US, Time);
        }
    }

    /// <summary>The real time of the win panel's look for the dialog at the second win of a run, and whether it opens.</summary>
    [Theory]
    [InlineData(239.9, false)]
    [InlineData(240.05, true)]
    public void NoDialogInTheFirst240SecondsOfRealTimeAndTheFirstWinAfterThemOpensIt(double check, bool shown)
    {
        using var run = new RateUsRun(new DateTime(2024, 3, 7, 15, 40, 0));
        var start = run.RealTime;
        run.Win();
        Assert.False(run.IsShown);
        // From the tap to start to the look after the panel's fade.
        var fade = run.RealTime - start;

        run.World.Ui.OnClickNextLevel();
        run.RunRealTimeTo(check - fade);
        run.Win();

        Assert.Equal(check, run.RealTime, 3);
        Assert.Equal(shown, run.IsShown);
        Assert.False(run.Dialog.ButtonSend!.IsInteractable);
    }

    [Fact]
    public void ThreeClosesOnThreeDaysFinishTheDialogForGoodAndEachKeepsItAwayForTheRestOfTheRun()
    {
        var stored = Stored.Fresh;
        for (var day = 7; day <= 10; day++)
        {
            using var run = new RateUsRun(new DateTime(2024, 3, day, 15, 40, 0), stored);
            run.WinAfterTheWait();
            Assert.Equal(day < 10, run.IsShown);
            if (day == 10)
                break;

            run.Tap(run.Close);

            Assert.False(run.IsShown);
            stored = run.Stored;
            Assert.Equal(new Stored(day == 9 ? 1 : 0, day - 6, $"2024,3,{day},15"), stored);
            Assert.Equal([0], run.Reports);
            run.World.Ui.OnClickNextLevel();
            run.Win();
            Assert.False(run.IsShown);
        }
    }

    /// <summary>
    /// After one close on 1 March: closing, or sending 1 to 5 stars (0 is the close cross) on 7 March at 9:05, what is
    /// reported and stored, whether the store page opens, and whether the next day's first win brings the dialog back.
    /// </summary>
    public static TheoryData<int, Stored, bool, bool> WaysOut => new()
    {
        { 0, new Stored(0, 2, "2024,3,7,9"), false, true },
        { 1, new Stored(0, 2, "2024,3,7,9"), false, true },
        { 4, new Stored(0, 2, "2024,3,7,9"), false, true },
        { 5, new Stored(1, 1, "2024,3,1,9"), true, false },
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void EachWayOutReportsStoresAndOpensTheStoreOnlyForFiveStars(int stars, Stored after, bool store, bool nextDay)
    {
        var before = new Stored(0, 1, "2024,3,1,9");
        using (var run = new RateUsRun(new DateTime(2024, 3, 7, 9, 5, 0), before))
        {
            var opened = new List<string>();
            run.World.Runtime.UrlOpener = opened.Add;
            run.WinAfterTheWait();
            Assert.True(run.IsShown);

            if (stars == 0)
                run.Tap(run.Close);
            else
            {
                run.Tap(run.Dialog.ListStart[stars - 1]);
                run.Tap(run.Send);
            }

            Assert.False(run.IsShown);
            Assert.Equal([stars], run.Reports);
            Assert.Equal(after, run.Stored);
            Assert.Equal(store ? [Store] : [], opened);
        }

        using var next = new RateUsRun(new DateTime(2024, 3, 8, 9, 5, 0), after);
        next.WinAfterTheWait();
        Assert.Equal(nextDay, next.IsShown);
    }

    [Fact]
    public void SendWaitsForAStarAndTheStarsShowTheChoiceWhichAHiddenDialogKeeps()
    {
        using var run = new RateUsRun(new DateTime(2024, 3, 7, 15, 40, 0));
        run.WinAfterTheWait();
        var dialog = run.Dialog;
        Assert.Equal(Enumerable.Repeat(dialog.NoActiveStarImage, 5), dialog.ListStart.Select(s => s.Sprite));

        run.Tap(run.Send);
        Assert.True(run.IsShown);
        Assert.Empty(run.Reports);

        run.Tap(dialog.ListStart[2]);
        Assert.True(dialog.ButtonSend!.IsInteractable);
        Assert.Equal([true, true, true, false, false], dialog.ListStart.Select(s => s.Sprite == dialog.ActiveStarImage));
        Assert.Equal(Enumerable.Repeat(dialog.NoActiveStarImage, 2), dialog.ListStart.Skip(3).Select(s => s.Sprite));

        // Hidden by the next level without a send or close: back at the next win, asking for a star again.
        run.World.Ui.OnClickNextLevel();
        Assert.False(run.IsShown);
        run.Win();
        Assert.True(run.IsShown);
        Assert.False(dialog.ButtonSend.IsInteractable);
        Assert.Equal([true, true, true, false, false], dialog.ListStart.Select(s => s.Sprite == dialog.ActiveStarImage));
        Assert.Empty(run.Reports);
    }

    /// <summary>
    /// The keys over the dialog, with the win's next button shown under it: the focus starts on the first star, so Enter
    /// never sends a rating without a star; the arrows choose along the stars, Down goes to send and Enter sends.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void TheKeysChooseAStarBeforeTheySendAndLeaveTheWinPanelUnderIt(int stars)
    {
        using var run = new RateUsRun(new DateTime(2024, 3, 7, 15, 40, 0));
        run.WinAfterTheWait();
        run.World.Frame(20);
        Assert.True(run.World.Ui.PanelWin!.ButtonNext_var_1!.ActiveSelf);
        var dialog = run.Dialog;

        run.Press(Key.Enter);
        Assert.True(run.IsShown);
        Assert.Empty(run.Reports);
        Assert.Equal(1, dialog.ListStart.Count(s => s.Sprite == dialog.ActiveStarImage));
        for (var star = 2; star <= stars; star++)
            run.Press(Key.Right);
        Assert.Equal(stars, dialog.ListStart.Count(s => s.Sprite == dialog.ActiveStarImage));
        run.Press(Key.Down);
        Assert.Same(dialog.ButtonSend, run.World.Runtime.UI.Focused);
        run.Press(Key.Enter);

        Assert.False(run.IsShown);
        Assert.Equal([stars], run.Reports);
        Assert.True(run.World.Ui.PanelWin.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The stored last close, the device's clock at start-up, whether the first win after the wait opens the dialog,
    /// and whether the stored value was refused (counting from the default 1 January 2021, 01:00).
    /// </summary>
    public static TheoryData<string, string, bool, bool> Waits => new()
    {
        { "2024,3,7,15", "2024-03-07 15:59:59", false, false },
        { "2024,3,7,15", "2024-03-08 14:59:59", false, false },
        { "2024,3,7,15", "2024-03-08 15:00:00", true, false },
        { "2023,12,31,23", "2024-01-01 23:00:00", true, false },
        { "2024,3,7", "2021-01-02 00:59:59", false, true },
        { "2024,3,7", "2021-01-02 01:00:00", true, true },
        { "a,b,c,d", "2021-01-02 01:00:00", true, true },
        { "2024,3,7,15,0", "2021-01-02 01:00:00", true, true },
        { "2024,13,7,15", "2021-01-02 01:00:00", true, true },
        { "2024,3, 7,15", "2021-01-02 01:00:00", true, true },
        { "", "2021-01-02 00:59:59", false, true },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void The1440MinutesCountFromTheStartOfTheHourOfTheLastCloseAndAMalformedTimeCountsAsTheDefault(string stored, string now, bool shown,
        bool refused)
    {
        using var run = new RateUsRun(DateTime.Parse(now, CultureInfo.InvariantCulture), new Stored(0, 1, stored));
        run.WinAfterTheWait();

        Assert.Equal(shown, run.IsShown);
        var warning = $"Stored \"TimeShowRateUs\" \"{stored}\" is not year,month,day,hour; counting from 2021,1,1,1";
        Assert.Equal(refused ? [warning] : [], run.World.Problems);
    }

    [Fact]
    public void TheTestPanelsClearMakesAFinishedDialogDueAgainInTheSameRun()
    {
        using var run = new RateUsRun(new DateTime(2024, 3, 7, 15, 40, 0), new Stored(1, 3, "2024,3,7,15"));
        run.WinAfterTheWait();
        Assert.False(run.IsShown);
        var ui = run.World.Ui;
        ui.OnClickNextLevel();

        ui.PanelMenu!.Transform.Find("TestCorner")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        run.Tap(run.World.Runtime.FindObject("Clear")!.GetComponent<Image>()!);
        run.World.Runtime.FindComponent<PanelTest>()!.PanelSetting!.SetActive(false);
        run.Win();

        Assert.True(run.IsShown);
        Assert.Equal(Stored.Fresh, run.Stored);
    }

    /// <summary>One start of the game with the device's clock at a moment the test names and the keys an earlier start left.</summary>
    private sealed class RateUsRun : IDisposable
    {
        private const string ReportLine = "[ANALYTICS] -> RateUs - show_reason: new_player, rate_result: ";

        public RateUsRun(DateTime now, Stored? before = null)
        {
            World = new GameWorld(TestLevels.Numbered(3), s => before?.Write(s));
            World.Runtime.LocalTime = () => now;
            World.RunUntilReady();
            World.Host.FrameDelta = 0.25f;
        }

        public GameWorld World { get; }
        public PanelRateUs Dialog => World.Ui.RateUsPanel!;
        public bool IsShown => Dialog.SceneObject.ActiveSelf;
        public double RealTime => World.Runtime.Clock.RealTimeSinceStart;
        public Widget Close => Dialog.Transform.Find("Card")!.Find("Close")!.SceneObject.GetComponent<Image>()!;
        public Widget Send => Dialog.ButtonSend!.TargetGraphic!;

        public Stored Stored => new(World.Settings.GetInt(Constants.RATE_US, -1), World.Settings.GetInt(Constants.COUNT_CLOSE_RATE_US, -1),
            World.Settings.GetString(Constants.TIME_SHOW_RATE_US, "none"));

        /// <summary>The ratings reported to analytics, in order.</summary>
        public List<int> Reports => World.Logged.Where(l => l.Message.StartsWith(ReportLine, StringComparison.Ordinal))
            .Select(l => int.Parse(l.Message[ReportLine.Length..].Split(',')[0], CultureInfo.InvariantCulture)).ToList();

        /// <summary>One long frame of real time (the game clock takes a quarter of a second of it).</summary>
        public void RunRealTimeTo(double seconds)
        {
            World.Host.FrameDelta = (float)(seconds - RealTime);
            World.Frame();
            World.Host.FrameDelta = 0.25f;
        }

        /// <summary>A level started and won, up to the frame the win panel's fade ends in, where it looks for the dialog.</summary>
        public void Win()
        {
            World.Ui.OnTapToStart();
            World.Controller.Finish();
            Assert.True(World.Host.RunUntil(() => World.Ui.PanelWin!.PanelLevel!.ActiveSelf, 20));
        }

        public void WinAfterTheWait()
        {
            RunRealTimeTo(241);
            Win();
        }

        public void Tap(Widget widget) => InterfaceTests.TapOn(World, widget);

        public void Press(Key key)
        {
            World.Host.PressKey(key);
            World.Frame();
        }

        public void Dispose() => World.Dispose();
    }
}

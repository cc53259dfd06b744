/*
 * Feeds hand-written and synthetic export lines through the report's whole path: ExportFiles finds
 * the files under a folder, EventStore loads them, and named queries or the report command give
 * the figures. The fixture is small enough to count by hand, and its lines fall into accepted
 * events and bad lines, each bad one under a single reason. Expected numbers in the tests
 * therefore depend on the fixture's exact lines, and adding one means counting again. Input and
 * output share one temporary folder per test.
 */
using Kicklane.Report;

namespace Kicklane.Tests.Report;

/// <summary>The report over a small fixture of export lines: what it counts, what it counts once, and what it sets aside and why.</summary>
public sealed class ReportTests : IDisposable
{
    /// <summary>
    /// The player behind the fixture's product lines. Sharing it is what makes a repeated id a
    /// duplicate, since ids are compared within a profile.
    /// </summary>
    private const string Profile = "p1";

    // A quote in the folder's name: the paths reach DuckDB as parameters, never as SQL text.
    private readonly string _folder = Directory.CreateTempSubdirectory("report-it's-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test, so the folder is fresh each time and goes with all
    /// that the test wrote into it, reports and Parquet files included.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// One export line as JSON text. The id also sets the time: odd ids fall on 2 December and even
    /// ones on 1 December, so id 3 gives 2026-12-02T10:00:03. The parameters are pasted in after a
    /// comma, so they must be non-empty and start without one, or the line is no longer JSON.
    /// </summary>
    private static string Event(int id, string name, string parameters, string? profile = Profile) =>
        $"{{\"id\":{id},\"time\":\"2026-12-0{1 + id % 2}T10:00:{id % 60:D2}.000Z\",\"session\":1,\"name\":\"{name}\",\"parameters\":{{\"ab_group\":\"1.0.0\",{parameters}}}" +
        (profile is null ? "" : $",\"profile\":\"{profile}\"") + "}";

    /// <summary>
    /// The parameters that place an event in a level. Anything in rest has to begin with its own
    /// comma, and number should be a single digit, since the name simply puts "level_0" before it.
    /// </summary>
    private static string Level(int number, string rest = "") =>
        $"\"level_number\":{number},\"level_name\":\"level_0{number}\",\"level_count\":1,\"level_diff\":\"normal\",\"level_loop\":1,\"level_random\":false,\"level_type\":\"normal\",\"game_mode\":\"classic\"{rest}";

    private void WriteFixture()
    {
        // Two folders below the one handed to the search, so finding the files also shows that
        // subfolders are searched.
        var analytics = Path.Combine(_folder, "player", "analytics");
        Directory.CreateDirectory(analytics);
        string[] older =
        [
            Event(1, "level_start", Level(1)),
            Event(2, "level_finish", Level(1, ",\"result\":\"win\",\"time\":20,\"progress\":100,\"continue\":0")),
            Event(3, "level_start", Level(2)),
        ];
        // Eleven lines and a blank one. Seven are to be set aside: the repeated id 3, the two that
        // are no JSON object, the one without a name, and ids 8, 12 and 9, each with a parameter
        // of the wrong type. Id 12 would count as a second loss on level 2 if its progress of 12.5
        // were let through.
        string[] newer =
        [
            // The same event as in the older file: counted once.
            Event(3, "level_start", Level(2)),
            Event(4, "level_finish", Level(2, ",\"result\":\"lose\",\"time\":9,\"progress\":35,\"continue\":1")),
            Event(5, "level_start", Level(2)),
            Event(6, "level_finish", Level(2, ",\"result\":\"win\",\"time\":30,\"progress\":100,\"continue\":0")),
            "garbage{",
            "[1,2]",
            "{\"id\":7,\"time\":\"2026-12-01T10:00:00.000Z\",\"session\":1,\"parameters\":{}}",
            Event(8, "level_start", "\"level_number\":\"three\""),
            Event(12, "level_finish", Level(2, ",\"result\":\"lose\",\"time\":9,\"progress\":12.5,\"continue\":0")),
            Event(9, "video_ads_watch", "\"ad_type\":\"rewarded\",\"placement\":\"resurrect\",\"result\":\"watched\",\"connection\":\"yes\""),
            Event(10, "video_ads_watch", "\"ad_type\":\"rewarded\",\"placement\":\"resurrect\",\"result\":\"watched\",\"connection\":true," + Level(2)),
            "",
        ];
        File.WriteAllLines(Path.Combine(analytics, "product.1.jsonl"), older);
        File.WriteAllLines(Path.Combine(analytics, "product.jsonl"), newer);
        // The attribution stream names no profile: its player is the one of the product lines beside it.
        File.WriteAllLines(Path.Combine(analytics, "attribution.jsonl"), [Event(11, "af_purchase", "\"af_revenue\":\"0.99\"", profile: null)]);
    }

    [Fact]
    public void Counts_each_event_once_and_sets_bad_lines_aside_by_file_and_reason()
    {
        WriteFixture();
        var files = ExportFiles.Find([_folder], TextWriter.Null);
        Assert.Equal(3, files.Count);
        using var store = EventStore.Load(files);

        var overview = store.Query("overview");
        Assert.Equal(3, overview.Long(0, "files"));
        // 3 older lines, 11 newer and 1 attribution line; the blank line is not counted. They
        // split into 8 events (ids 1 to 6, 10 and 11) and 7 bad lines.
        Assert.Equal(15, overview.Long(0, "lines"));
        Assert.Equal(8, overview.Long(0, "events"));
        Assert.Equal(7, overview.Long(0, "bad_lines"));
        Assert.Equal(1, overview.Long(0, "players"));

        // Level 2 has starts 3 and 5, win 6 and loss 4, so one win in two starts gives 50 percent.
        // Counting the repeated id 3 would make three starts.
        var funnel = store.Query("funnel_by_number");
        Assert.Equal(["1", "2"], funnel.Texts("level"));
        Assert.Equal(["1", "2"], funnel.Texts("starts"));
        Assert.Equal(["1", "1"], funnel.Texts("wins"));
        Assert.Equal(["0", "1"], funnel.Texts("losses"));
        Assert.Equal(["100", "50"], funnel.Texts("win_rate_pct"));

        var losses = store.Query("loss_progress");
        // The loss with progress 35 falls in the band from 30 to 39.
        Assert.Equal("1", losses.Texts("30-39").Single());
        var continues = store.Query("continues");
        Assert.Equal(["0", "2"], continues.Texts("offered"));
        Assert.Equal(["0", "1"], continues.Texts("taken"));
        // Losses stay out of the median: with the 9 second loss counted in, level 2 would show
        // 19.5 instead of 30.
        Assert.Equal(["20", "30"], store.Query("time_to_win").Texts("median_s"));

        var bad = store.Query("bad_lines");
        // Compared as a set, so the order of the rows does not matter. Paths are cut to the file
        // name because the folder differs from run to run, and the repeated id is charged to
        // product.jsonl, not to the older file that had it first.
        var reasons = bad.Rows.Select(r => (Path.GetFileName((string)r[0]!), (string)r[1]!, Convert.ToInt64(r[2]))).ToHashSet();
        Assert.Equal(
            new HashSet<(string, string, long)>
            {
                ("product.jsonl", "not JSON", 1),
                ("product.jsonl", "not a JSON object", 1),
                ("product.jsonl", "missing name", 1),
                ("product.jsonl", "parameter level_number is not a whole number", 1),
                ("product.jsonl", "parameter progress is not a whole number", 1),
                ("product.jsonl", "parameter connection is not true or false", 1),
                ("product.jsonl", "duplicate id from the same profile", 1),
            },
            reasons);
    }

    [Fact]
    public void An_event_of_another_player_with_the_same_id_is_not_a_duplicate()
    {
        var a = Path.Combine(_folder, "a", "analytics");
        var b = Path.Combine(_folder, "b", "analytics");
        Directory.CreateDirectory(a);
        Directory.CreateDirectory(b);
        // The two lines differ in nothing but the profile, so that alone must keep them apart.
        File.WriteAllLines(Path.Combine(a, "product.jsonl"), [Event(1, "level_start", Level(1), "pa")]);
        File.WriteAllLines(Path.Combine(b, "product.jsonl"), [Event(1, "level_start", Level(1), "pb")]);
        // The same player's export collected twice counts once.
        File.Copy(Path.Combine(b, "product.jsonl"), Path.Combine(_folder, "collected-b.jsonl"));
        using var store = EventStore.Load(ExportFiles.Find([_folder], TextWriter.Null));
        var overview = store.Query("overview");
        Assert.Equal(2, overview.Long(0, "events"));
        Assert.Equal(2, overview.Long(0, "players"));
        // Three lines are loaded: the copy of player pb's line is the bad one, found although it
        // lies in another file and folder.
        Assert.Equal(1, overview.Long(0, "bad_lines"));
    }

    [Fact]
    public void Writes_the_report_with_its_pictures_and_the_events_as_parquet_by_day()
    {
        WriteFixture();
        var output = new StringWriter();
        var outFolder = Path.Combine(_folder, "out");
        var parquet = Path.Combine(_folder, "parquet");
        // Runs the command as a user would, with the fixture folder as input and both outputs
        // below it.
        Assert.Equal(0, Program.Report([_folder, "--out", outFolder, "--parquet", parquet], output));
        var report = File.ReadAllText(Path.Combine(outFolder, ReportWriter.FileName));
        foreach (var heading in new[] { "Level funnel by level number", "Level funnel by level name", "Where players lose", "Time to win", "Continues", "Adverts", "Sessions", "A/B groups", "Bad lines" })
            Assert.Contains("## " + heading, report);
        // The loss picture is named for level 2, the one fixture level with a counted loss.
        foreach (var picture in new[] { "funnel.png", "funnel_by_name.png", "players.png", "loss_progress_2.png", "time_to_win.png", "adverts.png", "ab_win_rate.png" })
        {
            Assert.Contains($"]({picture})", report);
            // A size above 1000 bytes rules out a picture file that was created but left empty.
            Assert.True(new FileInfo(Path.Combine(outFolder, picture)).Length > 1000, picture);
        }
        // Two days because Event spreads odd and even ids over two dates.
        Assert.Equal(["day=2026-12-01", "day=2026-12-02"], Directory.GetDirectories(parquet).Select(d => Path.GetFileName(d)!).Order().ToArray());
        Assert.Contains("8 events of 1 players from 3 files, 7 bad lines", output.ToString());
    }

    [Fact]
    public void The_synthetic_players_read_back_whole()
    {
        // 30 players do not divide evenly by 7 a file, so a last, smaller group has to be read
        // back too. The fixed seed keeps the win rates compared below the same in each run.
        var (players, events) = SyntheticPlayers.Write(_folder, players: 30, playersPerFile: 7, seed: 5);
        Assert.Equal(30, players);
        using var store = EventStore.Load(ExportFiles.Find([_folder], TextWriter.Null));
        var overview = store.Query("overview");
        // The writer's own count is the measure: a line lost, doubled or refused in loading would
        // show here or in the bad lines.
        Assert.Equal(events, overview.Long(0, "events"));
        Assert.Equal(30, overview.Long(0, "players"));
        Assert.Equal(0, overview.Long(0, "bad_lines"));
        // Rows come in level order, so index 0 below is the first level, which all 30 players
        // reach, and index 4 is the fifth row.
        var funnel = store.Query("funnel_by_number");
        Assert.Equal(30, funnel.Long(0, "players"));
        // The first boss is won by fewer per start than the first level.
        Assert.True(funnel.Numbers("win_rate_pct")[0] > funnel.Numbers("win_rate_pct")[4], funnel.ToMarkdown());
        // The order of the groups is compared too, not just which ones there are.
        Assert.Equal(SyntheticPlayers.Groups, store.Query("ab_groups").Texts("ab_group"));
    }
}

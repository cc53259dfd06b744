using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Kicklane.Platform.Analytics;
using Kicklane.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Kicklane.Tests.Analytics;

/// <summary>The analytics export and Player.log against what a hostile data folder holds: bad rows, a failing database, a long backlog, links.</summary>
public sealed class ExportFaultTests : IDisposable
{
    private const string ApiKey = "desktop-fake-product-key-7f3a";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "kicklane-export-" + Guid.NewGuid().ToString("N"));
    private readonly ManualTime _time = new();
    private readonly StringWriter _console = new();

    public ExportFaultTests() => Directory.CreateDirectory(DataDir);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string DataDir => Path.Combine(_root, "data");
    private string Analytics => Path.Combine(DataDir, "analytics");
    private string ProductFile => Path.Combine(Analytics, DesktopProductAnalytics.FileName);

    private string[] Logged => _console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    private Runtime Start()
    {
        var runtime = ShippedModules.CreateRuntime(
            new RuntimeOptions { DataDirectory = DataDir, Console = _console },
            new GameSdks
            {
                ProductAnalytics = r => new DesktopProductAnalytics(r, _time),
                Attribution = r => new DesktopAttribution(r, _time),
            });
        runtime.ProductAnalytics.Activate(new ProductAnalyticsConfig(ApiKey));
        return runtime;
    }

    private static void Report(Runtime runtime, string name) => runtime.ProductAnalytics.ReportEvent(name, []);

    /// <summary>Every line of the export as JSON; a line that is not one JSON object fails the test.</summary>
    private List<JsonElement> Exported(string? path = null)
    {
        path ??= ProductFile;
        if (!File.Exists(path))
            return [];
        var text = File.ReadAllText(path);
        Assert.EndsWith("\n", text);
        return text[..^1].Split('\n').Select(line =>
        {
            var json = JsonDocument.Parse(line).RootElement;
            Assert.Equal(JsonValueKind.Object, json.ValueKind);
            return json.Clone();
        }).ToList();
    }

    private static string Name(JsonElement line) => line.GetProperty("name").GetString()!;
    private static long Id(JsonElement line) => line.GetProperty("id").GetInt64();

    private SqliteConnection OpenDatabase()
    {
        var connection = new SqliteConnection($"Data Source={Path.Combine(DataDir, LocalDatabase.FileName)};Pooling=False");
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    public static TheoryData<string, byte[]> BadRows => new()
    {
        { "empty", [] },
        { "garbage", "garbage{"u8.ToArray() },
        { "not an object", "[1,2]"u8.ToArray() },
        { "two objects", "{}{}"u8.ToArray() },
        { "invalid UTF-8", [.. "{\"name\":\""u8, 0xC3, 0x28, .. "\"}"u8] },
        { "a line break that forges a line", "{\"name\":\"x\"}\n{\"id\":999999}"u8.ToArray() },
        { "an id of its own", "{\"id\":999999,\"name\":\"x\"}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void ARowThatIsNoJsonObjectIsSetAsideOnceAndTheOthersGoOut(string kind, byte[] body)
    {
        _ = kind;
        using (var first = Start())
            Report(first, "before");
        long badId;
        using (var database = OpenDatabase())
        {
            Execute(database, "INSERT INTO analytics_outbox (stream, body) VALUES ('product', $body)", ("$body", body));
            using var last = database.CreateCommand();
            last.CommandText = "SELECT MAX(id) FROM analytics_outbox";
            badId = (long)last.ExecuteScalar()!;
        }

        using (var second = Start())
        {
            Report(second, "after");
            second.Quit();
        }
        using (var third = Start())
        {
            Report(third, "next start");
            third.Quit();
        }

        var lines = Exported();
        Assert.Equal(["before", "after", "next start"], lines.Select(Name));
        var ids = lines.Select(Id).ToList();
        Assert.Equal(ids.Distinct().Order(), ids);
        Assert.DoesNotContain(badId, ids);
        Assert.Single(Logged, l => l.StartsWith($"Analytics event {badId} of the product outbox cannot be exported (", StringComparison.Ordinal));
        using var check = OpenDatabase();
        using var rejected = check.CreateCommand();
        rejected.CommandText = "SELECT id, body FROM analytics_rejected";
        using var reader = rejected.ExecuteReader();
        Assert.True(reader.Read());
        Assert.Equal(badId, reader.GetInt64(0));
        Assert.Equal(body, reader.GetFieldValue<byte[]>(1));
        Assert.False(reader.Read());
    }

    public static TheoryData<bool> StorageComesBack => new() { true, false };

    [Theory]
    [MemberData(nameof(StorageComesBack))]
    public void EventsReportedWhileTheDatabaseFailsAreStoredWhenItWorksAgainAndNeverGetAnIdItDidNotGive(bool comesBack)
    {
        using (var runtime = Start())
        {
            Report(runtime, "stored");
            runtime.ProductAnalytics.SendEventsBuffer();
            // A database that stops taking writes, as a full disk makes it.
            Execute(runtime.Database!.Connection, "PRAGMA query_only = ON");
            Report(runtime, "while failing 1");
            Report(runtime, "while failing 2");
            runtime.ProductAnalytics.SendEventsBuffer();
            if (comesBack)
                Execute(runtime.Database!.Connection, "PRAGMA query_only = OFF");
            Report(runtime, "last");
            runtime.Quit();
        }
        using (var next = Start())
        {
            Report(next, "next start");
            next.Quit();
        }

        var lines = Exported();
        Assert.Equal(comesBack ? ["stored", "while failing 1", "while failing 2", "last", "next start"] : ["stored", "next start"],
            lines.Select(Name));
        Assert.Equal(Enumerable.Range(1, lines.Count).Select(i => (long)i), lines.Select(Id));
        Assert.Single(Logged, l => l.StartsWith("Analytics could not store an event (", StringComparison.Ordinal));
        Assert.Equal(comesBack, Logged.Contains("Analytics can write the product outbox again"));
        Assert.Equal(!comesBack, Logged.Contains("3 product analytics events could not be stored and are lost"));
    }

    [Fact]
    public void AFullDatabaseKeepsNewEventsInMemoryInOrderUntilItHasRoomAgain()
    {
        using (var runtime = Start())
        {
            Report(runtime, "stored");
            runtime.ProductAnalytics.SendEventsBuffer();
            var connection = runtime.Database!.Connection;
            // SQLite's own page limit stands for a full disk: no page can be added.
            Execute(connection, "PRAGMA max_page_count = 1; PRAGMA max_page_count = 0");
            using (var pages = connection.CreateCommand())
            {
                pages.CommandText = "PRAGMA page_count";
                Execute(connection, $"PRAGMA max_page_count = {(long)pages.ExecuteScalar()!}");
            }
            for (var i = 1; i <= 300; i++)
                Report(runtime, $"full {i}");
            runtime.ProductAnalytics.SendEventsBuffer();
            Assert.Contains(Logged, l => l.StartsWith("Analytics could not store an event (SQLite Error 13: 'database or disk is full'", StringComparison.Ordinal));
            Execute(connection, "PRAGMA max_page_count = 1073741823");
            Report(runtime, "last");
            runtime.Quit();
        }

        var lines = Exported();
        Assert.Equal(["stored", .. Enumerable.Range(1, 300).Select(i => $"full {i}"), "last"], lines.Select(Name));
        Assert.Equal(Enumerable.Range(1, lines.Count).Select(i => (long)i), lines.Select(Id));
        Assert.Contains("Analytics can write the product outbox again", Logged);
    }

    [Fact]
    public void ABacklogOverTheLimitDropsTheOldestEventsThatAreNotLevelEventsAndReportsTheCount()
    {
        using (Start())
        {
        }
        const int over = 3;
        using (var database = OpenDatabase())
        {
            Execute(database, "INSERT INTO analytics_outbox (stream, body, essential) VALUES ('product', '{\"name\":\"level_start\"}', 1)");
            Execute(database,
                "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < $count) " +
                "INSERT INTO analytics_outbox (stream, body) SELECT 'product', '{\"name\":\"filler_' || i || '\"}' FROM n",
                ("$count", AnalyticsOutbox.MaxWaiting - 1 + over));
        }

        using (var runtime = Start())
            runtime.Quit();

        var lines = Exported();
        Assert.Equal("level_start", Name(lines[0]));
        Assert.Equal("filler_" + (over + 1), Name(lines[1]));
        Assert.Equal("filler_" + (AnalyticsOutbox.MaxWaiting - 1 + over), Name(lines[AnalyticsOutbox.MaxWaiting - 1]));
        var report = lines[^1];
        Assert.Equal(AnalyticsOutbox.MaxWaiting + 1, lines.Count);
        Assert.Equal(EventStream.LostEventName, Name(report));
        Assert.True(report.GetProperty("error").GetBoolean());
        Assert.Equal(over, report.GetProperty("parameters").GetProperty("count").GetInt32());
        Assert.Contains($"{AnalyticsOutbox.MaxWaiting + over} product analytics events wait, more than the {AnalyticsOutbox.MaxWaiting} kept; the oldest {over} are dropped", Logged);
    }

    [Fact]
    public void AnExportFileRollsOverAtItsLimitKeepingTheNewestOldFiles()
    {
        Directory.CreateDirectory(Analytics);
        var full = new StringBuilder();
        var line = "{\"id\":0,\"name\":\"old\"," + new string(' ', 1000) + "}\n";
        while (full.Length + line.Length <= JsonLinesFile.MaxBytes)
            full.Append(line);
        File.WriteAllText(ProductFile, full.ToString());
        var older = new JsonLinesFile(ProductFile, new EngineLog(null, null));
        for (var n = 1; n <= JsonLinesFile.KeptOldFiles; n++)
            File.WriteAllText(older.OlderFile(n), $"{{\"id\":0,\"name\":\"copy {n}\"}}\n");

        using (var runtime = Start())
        {
            Report(runtime, "new");
            runtime.Quit();
        }

        Assert.Equal(["new"], Exported().Select(Name));
        Assert.Equal(full.ToString(), File.ReadAllText(older.OlderFile(1)));
        Assert.Equal(["copy 1"], Exported(older.OlderFile(2)).Select(Name));
        Assert.Equal(["copy 2"], Exported(older.OlderFile(3)).Select(Name));
        Assert.False(File.Exists(older.OlderFile(JsonLinesFile.KeptOldFiles + 1)));
    }

    [Fact]
    public void PlayerLogRollsOverAtItsLimitKeepingTheNewestOldCopies()
    {
        var log = Path.Combine(DataDir, EngineLog.FileName);
        var line = new string('x', 999);
        using (var runtime = ShippedModules.CreateRuntime(new RuntimeOptions { DataDirectory = DataDir }))
        {
            for (var i = 0; i < LogFile.MaxBytes * (LogFile.KeptOldFiles + 1) / 1000 + 10; i++)
                runtime.Log.Info(line);
            runtime.Log.Info("the last line");
        }

        Assert.True(new FileInfo(log).Length <= LogFile.MaxBytes);
        Assert.Equal("the last line", File.ReadLines(log).Last());
        for (var n = 1; n <= LogFile.KeptOldFiles; n++)
            Assert.InRange(new FileInfo(LogFile.OlderFile(log, n)).Length, LogFile.MaxBytes, LogFile.MaxBytes + 1000);
        Assert.False(File.Exists(LogFile.OlderFile(log, LogFile.KeptOldFiles + 1)));
    }

    public static TheoryData<string, string> Obstacles => new()
    {
        { "a link to another file", "is a symbolic link; it is renamed" },
        { "a link to nothing", "is a symbolic link; it is renamed" },
        { "a folder", "is a folder; it is renamed" },
        { "a pipe", "is not a plain file; it is renamed" },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void AnExportFileOrLogThatIsNoPlainFileIsSetAsideAndAFreshOneWritten(string obstacle, string said)
    {
        var outside = Path.Combine(_root, "someone-else.txt");
        // A file without a final newline: following the link would append to it and cut its last line.
        File.WriteAllText(outside, "line one\nline two");
        Directory.CreateDirectory(Analytics);
        var log = Path.Combine(DataDir, EngineLog.FileName);
        foreach (var path in new[] { ProductFile, log })
        {
            switch (obstacle)
            {
                case "a link to another file":
                    File.CreateSymbolicLink(path, outside);
                    break;
                case "a link to nothing":
                    File.CreateSymbolicLink(path, Path.Combine(_root, "nothing"));
                    break;
                case "a folder":
                    Directory.CreateDirectory(path);
                    break;
                default:
                    using (var mkfifo = Process.Start("mkfifo", [path]))
                        mkfifo.WaitForExit();
                    break;
            }
        }

        using (var runtime = Start())
        {
            Report(runtime, "level_start");
            runtime.Log.Info("a line of the game's");
            runtime.Quit();
        }

        Assert.Equal("line one\nline two", File.ReadAllText(outside));
        Assert.False(File.Exists(Path.Combine(_root, "nothing")));
        Assert.Equal(["level_start"], Exported().Select(Name));
        Assert.Contains("a line of the game's", File.ReadAllLines(log));
        foreach (var path in new[] { ProductFile, log })
        {
            var aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".aside-*"));
            Assert.Equal(obstacle switch
            {
                "a link to another file" => outside,
                "a link to nothing" => Path.Combine(_root, "nothing"),
                _ => null,
            }, new FileInfo(aside).LinkTarget);
            Assert.Single(Logged, l => l.StartsWith($"{path} {said} {Path.GetFileName(aside)}", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AnAnalyticsFolderThatLinksElsewhereIsSetAsideAndTheEventsStayInTheDataFolder()
    {
        var elsewhere = Path.Combine(_root, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        Directory.CreateSymbolicLink(Analytics, elsewhere);

        using (var runtime = Start())
        {
            Report(runtime, "level_start");
            runtime.Quit();
        }

        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        Assert.Null(new DirectoryInfo(Analytics).LinkTarget);
        Assert.Equal(["level_start"], Exported().Select(Name));
        var aside = Assert.Single(Directory.GetFileSystemEntries(DataDir, "analytics.aside-*"));
        Assert.Contains($"{Analytics} is a symbolic link; it is renamed {Path.GetFileName(aside)} and a fresh folder is made in its place", Logged);
    }

    [Fact]
    public void ALastLineCutShortIsCutOffAndTheNextEventGetsALineOfItsOwn()
    {
        using (var runtime = Start())
        {
            Report(runtime, "first");
            runtime.Quit();
        }
        var whole = File.ReadAllText(ProductFile);
        File.WriteAllText(ProductFile, whole + whole[..20]);

        using (var runtime = Start())
        {
            Report(runtime, "second");
            runtime.Quit();
        }

        Assert.Equal(["first", "second"], Exported().Select(Name));
        Assert.Contains($"{ProductFile} ends in a line cut short (20 bytes after its last whole line); they are cut off", Logged);
    }
}

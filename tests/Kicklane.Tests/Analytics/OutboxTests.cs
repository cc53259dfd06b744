using System.Buffers;
using System.Diagnostics;
using System.Text.Json;
using Kicklane.Platform.Analytics;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Storage;
using Orvex.Client.Integration.Runtime.Analytics;

namespace Kicklane.Tests.Analytics;

/// <summary>The desktop SDKs over a real data folder: what reaches analytics/*.jsonl, and what survives a crash.</summary>
public sealed class OutboxTests : IDisposable
{
    private const string ApiKey = "desktop-fake-product-key-7f3a";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kicklane-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly ManualTime _time = new();
    private readonly List<(string Message, LogKind Kind)> _logged = [];

    // Catches the lines the SDKs write while the runtime is made, before anyone can subscribe.
    private readonly StringWriter _console = new();

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    private string ProductFile => Path.Combine(_dir, "analytics", DesktopProductAnalytics.FileName);
    private string AttributionFile => Path.Combine(_dir, "analytics", DesktopAttribution.FileName);

    private Runtime Start(int? sessionTimeout = null)
    {
        var runtime = ShippedModules.CreateRuntime(
            new RuntimeOptions { DataDirectory = _dir, Console = _console },
            new GameSdks
            {
                ProductAnalytics = r => new DesktopProductAnalytics(r, _time),
                Attribution = r => new DesktopAttribution(r, _time),
            });
        runtime.Log.MessageReceived += (message, _, kind) => _logged.Add((message, kind));
        runtime.ProductAnalytics.Activate(new ProductAnalyticsConfig(ApiKey) { SessionTimeout = sessionTimeout });
        return runtime;
    }

    private static void Report(Runtime runtime, string name, params (string Key, object? Value)[] parameters) =>
        runtime.ProductAnalytics.ReportEvent(name, parameters.Select(p => KeyValuePair.Create(p.Key, p.Value)));

    private List<JsonElement> Exported(string path) =>
        File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];

    private static string Name(JsonElement line) => line.GetProperty("name").GetString()!;

    [Fact]
    public void EventsOfARunThatEndedWithoutSendingGoOutOnceAtTheNextStart()
    {
        using (var crashed = Start())
        {
            Report(crashed, "level_start", ("level_number", 1));
            Report(crashed, "video_ads_watch", ("result", "watched"));
            Report(crashed, "level_finish", ("result", "win"));
        }
        Assert.False(File.Exists(ProductFile));

        using (Start())
        {
        }
        using (Start())
        {
        }

        var lines = Exported(ProductFile);
        Assert.Equal(["level_start", "video_ads_watch", "level_finish"], lines.Select(Name));
        Assert.Equal(lines.Select(l => l.GetProperty("id").GetInt64()).Order(), lines.Select(l => l.GetProperty("id").GetInt64()));
        Assert.Equal(3, lines.Select(l => l.GetProperty("id").GetInt64()).Distinct().Count());
    }

    [Fact]
    public async Task EventsOfAKilledProcessGoOutOnceAtTheNextStart()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Kicklane.AnalyticsWriter.dll");
        var current = Environment.ProcessPath;
        var dotnet = current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
        using (var child = Process.Start(new ProcessStartInfo(dotnet)
               {
                   ArgumentList = { "exec", writer, _dir, "3" },
                   RedirectStandardOutput = true,
                   RedirectStandardError = true,
                   UseShellExecute = false,
               })!)
        {
            try
            {
                // A safety net against a hung child, not a timing assumption.
                var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2));
                Assert.True(line == "reported", $"child said '{line}': {(child.HasExited ? await child.StandardError.ReadToEndAsync() : "")}");
            }
            finally
            {
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync();
            }
        }
        Assert.False(File.Exists(ProductFile));

        using (Start())
        {
        }
        using (Start())
        {
        }

        Assert.Equal(["event_1", "event_2", "event_3"], Exported(ProductFile).Select(Name));
    }

    [Fact]
    public void ALineKeepsItsMembersAndTheKindsOfItsParametersInOrder()
    {
        using var runtime = Start();
        runtime.ProductAnalytics.SetUserProfileId("device-1");
        Report(runtime, "level_finish", ("ab_group", "1.4"), ("level_number", 1), ("level_name", null), ("level_random", false), ("progress", 100),
            ("price", 100f), ("share", 0.25f), ("title", "Уровень \"1\""));
        runtime.ProductAnalytics.SendEventsBuffer();

        var line = File.ReadAllLines(ProductFile).Single();
        Assert.Equal(
            """{"id":1,"time":"2026-05-01T12:00:00.000Z","session":1,"name":"level_finish","parameters":""" +
            """{"ab_group":"1.4","level_number":1,"level_name":null,"level_random":false,"progress":100,"price":100.0,"share":0.25,""" +
            "\"title\":\"Уровень \\\"1\\\"\"},\"profile\":\"device-1\"}",
            line);
    }

    public static TheoryData<string> WriteCutBy => new() { "a kill before it began", "a kill halfway", "a kill before it was marked sent" };

    [Theory]
    [MemberData(nameof(WriteCutBy))]
    public void AWriteCutShortByAKillExportsEachEventOnce(string cut)
    {
        using (var crashed = Start())
        {
            Report(crashed, "earlier");
            crashed.ProductAnalytics.SendEventsBuffer();
            Report(crashed, "first");
            Report(crashed, "second");
            Report(crashed, "third");
        }
        // As a kill leaves it: the write recorded, then its lines written whole, in part or not at all, none marked sent.
        var log = new EngineLog(null, null);
        using (var database = LocalDatabase.Open(_dir, log)!)
        {
            var outbox = new AnalyticsOutbox(database, "product", log);
            var pending = outbox.Pending(10);
            var lines = new ArrayBufferWriter<byte>();
            foreach (var (id, body) in pending)
                EventLine.AppendLine(lines, id, body);
            using var file = new JsonLinesFile(ProductFile, log).OpenForAppend(lines.WrittenCount)!;
            Assert.True(outbox.BeginWrite(file.Position, file.Position + lines.WrittenCount, pending[^1].Id));
            var written = cut switch
            {
                "a kill before it began" => 0,
                "a kill halfway" => lines.WrittenCount / 2,
                _ => lines.WrittenCount,
            };
            file.Write(lines.WrittenSpan[..written]);
        }

        using (var next = Start())
            next.Quit();

        Assert.Equal(["earlier", "first", "second", "third"], Exported(ProductFile).Select(Name));
        Assert.Equal(cut == "a kill halfway",
            _console.ToString().Contains("holds part of a write that did not finish; it is cut off and its events are sent again", StringComparison.Ordinal));
    }

    /// <summary>
    /// On a database that can grow no more, the outbox's insert gets the database's checkpoint and one retry; the events
    /// it still cannot store wait in memory behind the stored ones. At quit the stored ones go out, in order, under the
    /// ids the database gave; what it never takes is said lost, never written under an id of its own.
    /// </summary>
    [Fact]
    public void EventsAFullDatabaseRefusesWaitInMemoryAndNeverGoOutUnderAnIdItDidNotGive()
    {
        var waiting = new List<long>();
        long lastGiven;
        using (var runtime = Start())
        {
            Report(runtime, "e0");
            Kicklane.Tests.Storage.FullDatabase.Fill(runtime.Database!.Connection);
            for (var i = 1; i < 60; i++)
                Report(runtime, $"e{i}", ("padding", new string('p', 100)));
            Assert.Single(_logged, l => l.Message.StartsWith("Analytics could not store an event (SQLite Error 13", StringComparison.Ordinal));
            runtime.Quit();

            using var command = runtime.Database!.Connection.CreateCommand();
            command.CommandText = "SELECT id FROM analytics_outbox ORDER BY id";
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read())
                    waiting.Add(reader.GetInt64(0));
            }
            command.CommandText = "SELECT seq FROM sqlite_sequence WHERE name = 'analytics_outbox'";
            lastGiven = (long)command.ExecuteScalar()!;
        }

        var lines = Exported(ProductFile);
        var ids = lines.Select(l => l.GetProperty("id").GetInt64()).ToList();
        Assert.NotEmpty(lines);
        Assert.Equal(Enumerable.Range(0, lines.Count).Select(i => $"e{i}"), lines.Select(Name));
        Assert.Equal(ids.Order().Distinct(), ids);
        Assert.All(ids, id => Assert.InRange(id, 1, lastGiven));
        var lost = 60 - lines.Count - waiting.Count;
        Assert.True(lost > 0, "the database took every event: the test's database was not full");
        Assert.Contains(_logged, l => l.Message == $"{lost} product analytics events could not be stored and are lost");
    }

    [Fact]
    public void TheSdkSendsOnItsOwnScheduleAtPauseAndAtQuit()
    {
        using var runtime = Start();
        var host = new HeadlessHost(runtime);

        Report(runtime, "on_schedule");
        host.RunFrame();
        Assert.False(File.Exists(ProductFile));
        _time.Advance(DesktopProductAnalytics.SendInterval.TotalSeconds);
        host.RunFrame();
        Assert.Equal(["on_schedule"], Exported(ProductFile).Select(Name));

        Report(runtime, "before_pause");
        runtime.ProductAnalytics.PauseSession();
        Assert.Equal(2, Exported(ProductFile).Count);

        Report(runtime, "before_quit");
        runtime.Quit();
        Assert.Equal(["on_schedule", "before_pause", "before_quit"], Exported(ProductFile).Select(Name));
    }

    [Fact]
    public void APauseLongerThanTheTimeoutOpensANewSessionCountedAcrossRuns()
    {
        using (var runtime = Start(sessionTimeout: 10))
        {
            var sdk = runtime.ProductAnalytics;
            Report(runtime, "a");
            sdk.PauseSession();
            _time.Advance(10);
            sdk.ResumeSession();
            Report(runtime, "b");
            sdk.PauseSession();
            _time.Advance(10.5);
            sdk.ResumeSession();
            Report(runtime, "c");
            sdk.SendEventsBuffer();
        }
        using (var next = Start())
        {
            Report(next, "d");
            next.ProductAnalytics.SendEventsBuffer();
        }

        Assert.Equal([1, 1, 2, 3], Exported(ProductFile).Select(l => l.GetProperty("session").GetInt32()));
    }

    [Fact]
    public void AttributionOpensANewSessionAfterTheMinimumTimeAway()
    {
        using var runtime = Start();
        var sdk = runtime.Attribution;
        sdk.Start("desktop-fake-dev-key-91c2", "id.desktop.kicklane", conversionDataReporting: false);
        sdk.SetMinTimeBetweenSessions(30);

        sdk.RecordInAppEvent("a", []);
        runtime.SetApplicationPaused(true);
        _time.Advance(29);
        runtime.SetApplicationPaused(false);
        sdk.RecordInAppEvent("b", []);
        runtime.SetApplicationPaused(true);
        _time.Advance(30);
        runtime.SetApplicationPaused(false);
        sdk.RecordInAppEvent("c", []);
        runtime.Quit();

        Assert.Equal([1, 1, 2], Exported(AttributionFile).Select(l => l.GetProperty("session").GetInt32()));
    }

    [Fact]
    public void WatchingTheScheduleAllocatesNothingPerFrame()
    {
        using var runtime = Start();
        runtime.Attribution.Start("desktop-fake-dev-key-91c2", "id.desktop.kicklane", conversionDataReporting: false);
        var host = new HeadlessHost(runtime);
        Report(runtime, "waiting");
        host.RunFrames(5);

        Assert.Equal(0, Engine.SteadyAllocations.Least(() => host.RunFrames(300)));
        Assert.False(File.Exists(ProductFile));
    }

    [Fact]
    public void TheDeviceIdentifierOutlivesTheRunAndTheSettings()
    {
        string first;
        using (var runtime = Start())
        {
            first = runtime.DeviceUniqueIdentifier;
            runtime.Settings.DeleteAll();
        }
        using var next = Start();
        using var elsewhere = ShippedModules.CreateRuntime();

        Assert.Equal(first, next.DeviceUniqueIdentifier);
        Assert.NotEqual(first, elsewhere.DeviceUniqueIdentifier);
        Assert.Matches("^[0-9a-f]{32}$", first);
    }

    [Fact]
    public void AttributionEventsGoThroughTheSameOutboxToTheirOwnFileAndKeysStayMasked()
    {
        const string devKey = "desktop-fake-dev-key-91c2";
        using (var crashed = Start())
        {
            crashed.Attribution.Start(devKey, "id.desktop.kicklane", conversionDataReporting: true);
            crashed.Attribution.RecordInAppEvent("af_purchase", [KeyValuePair.Create("af_revenue", "0.99")]);
            Report(crashed, "level_start");
        }
        using (var next = Start())
        {
            next.Attribution.Start(devKey, "id.desktop.kicklane", conversionDataReporting: true);
            next.Attribution.RecordInAppEvent("shop_open", []);
            next.Quit();
        }

        Assert.Equal(["af_purchase", "shop_open"], Exported(AttributionFile).Select(Name));
        Assert.Equal("0.99", Exported(AttributionFile)[0].GetProperty("parameters").GetProperty("af_revenue").GetString());
        Assert.Equal(["level_start"], Exported(ProductFile).Select(Name));
        Assert.Contains(_logged, l => l.Message.Contains("****91c2", StringComparison.Ordinal));
        Assert.Contains(_logged, l => l.Message.Contains("****7f3a", StringComparison.Ordinal));
        Assert.DoesNotContain(_logged, l => l.Message.Contains(devKey, StringComparison.Ordinal) || l.Message.Contains(ApiKey, StringComparison.Ordinal));
        Assert.DoesNotContain(ApiKey, new ProductAnalyticsConfig(ApiKey).ToString());
    }

    [Fact]
    public void AWonLevelReachesTheProductFileWithItsParametersInOrder()
    {
        var options = new RuntimeOptions { DataDirectory = _dir };
        var sdks = new GameSdks
        {
            ProductAnalytics = r => new DesktopProductAnalytics(r, _time),
            Attribution = r => new DesktopAttribution(r, _time),
        };
        using (var world = new AnalyticsWorld(runService: false, options: options, sdks: sdks))
        {
            var subsystem = world.Service.SceneObject;
            var launcher = AppMetricaExt.Launch(subsystem, ApiKey, 300);
            Assert.Same(subsystem.Transform, launcher.Transform.Parent);
            Assert.Equal("AppMetricaLauncher", launcher.Name);
            world.Service.RunService();
            world.Service.AbGroupParam = () => "1.0";
            var level = new LevelInfo { LevelNumber = 1, LevelName = "level_01", LevelCount = 1, LevelDiff = "normal", LevelLoop = 1, LevelType = "normal" };

            world.Service.LevelStart(level, "classic");
            world.RunTo(12.5);
            world.Service.LevelFinish(level, "classic", "win", 100, 0);
            world.Service.RateUs("new_player", 5);
        }

        var lines = File.ReadAllLines(ProductFile);
        // The rating waits for the SDK's schedule, which the run did not reach.
        Assert.Equal(2, lines.Length);
        var level1 = "'ab_group':'1.0','level_number':1,'level_name':'level_01','level_count':1,'level_diff':'normal','level_loop':1," +
                     "'level_random':false,'level_type':'normal',";
        Assert.Equal(["level_start", "level_finish"], lines.Select(l => Name(JsonDocument.Parse(l).RootElement)));
        Assert.Equal(
            [
                ("{" + level1 + "'game_mode':'classic'}").Replace('\'', '"'),
                ("{" + level1 + "'game_mode':'classic','result':'win','time':12,'progress':100,'continue':0}").Replace('\'', '"'),
            ],
            lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("parameters").GetRawText()));
    }
}

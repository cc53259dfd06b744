using System.Diagnostics;
using System.Net.Sockets;
using Kicklane.Platform.Storage;
using Microsoft.Data.Sqlite;
using Kicklane.Tests.Engine;

namespace Kicklane.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    private const string InjectionKey = "a'; DROP TABLE settings; --";

    // A name with characters that need escaping in SQLite's URIs.
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kicklane settings #%41-" + Guid.NewGuid().ToString("N"));
    private readonly List<(string Message, LogKind Kind)> _logged = [];
    private readonly EngineLog _log = new(null, null);

    public StoredSettingsTests() => _log.MessageReceived += (message, _, kind) => _logged.Add((message, kind));

    public void Dispose()
    {
        _log.Dispose();
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
        else if (File.Exists(_dir))
            File.Delete(_dir);
    }

    private string DatabasePath => Path.Combine(_dir, LocalDatabase.FileName);

    public static TheoryData<string, string, object> StoredValues => new()
    {
        { "coins", "int", 1234567 },
        { "offset", "int", -42 },
        { "lowest", "int", int.MinValue },
        { "sensitivity", "float", 1.0000001f },
        { "tilt", "float", -0f },
        { "largest", "float", float.MaxValue },
        { "unset", "float", float.NaN },
        { "floor", "float", float.NegativeInfinity },
        { "status", "string", "Игра загружена" },
        { "empty", "string", "" },
        { InjectionKey, "string", "x'); DELETE FROM settings; --" },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void FreshStoreServesTheNamedDefault(string key, string type, object defaultValue)
    {
        using var settings = StoredSettings.Open(_dir, _log);

        Assert.True(settings.IsPersistent);
        Assert.False(settings.HasKey(key));
        AssertSameValue(defaultValue, Get(settings, type, key, defaultValue));
        Assert.Empty(_logged);
    }

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void ValueSurvivesReopening(string key, string type, object value)
    {
        using (var settings = StoredSettings.Open(_dir, _log))
        {
            Set(settings, type, key, value);
            settings.SetInt("neighbour", 5);
        }

        using var reopened = StoredSettings.Open(_dir, _log);
        Assert.True(reopened.HasKey(key));
        AssertSameValue(value, Get(reopened, type, key, OtherThan(value)));
        Assert.Equal(5, reopened.GetInt("neighbour", 0));
        Assert.Empty(_logged);
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("float", "int")]
    [InlineData("string", "int")]
    [InlineData("int", "string")]
    [InlineData("float", "string")]
    public void ValueOfAnotherTypeReadsAsTheDefault(string writtenType, string readType)
    {
        var written = Sample(writtenType);
        var fallback = Sample(readType);
        using (var settings = StoredSettings.Open(_dir, _log))
        {
            Set(settings, writtenType, "key", written);
            AssertSameValue(fallback, Get(settings, readType, "key", fallback));
        }

        using var reopened = StoredSettings.Open(_dir, _log);
        Assert.True(reopened.HasKey("key"));
        AssertSameValue(fallback, Get(reopened, readType, "key", fallback));
        AssertSameValue(written, Get(reopened, writtenType, "key", OtherThan(written)));
    }

    [Fact]
    public void OverwritesAndDeletesAreKept()
    {
        using (var settings = StoredSettings.Open(_dir, _log))
        {
            settings.SetInt("retyped", 3);
            settings.SetString("retyped", "three");
            settings.SetFloat("kept", 0.5f);
            settings.SetInt("deleted", 1);
            settings.DeleteKey("deleted");
        }

        using (var reopened = StoredSettings.Open(_dir, _log))
        {
            Assert.Equal("three", reopened.GetString("retyped", "default"));
            Assert.Equal(-1, reopened.GetInt("retyped", -1));
            Assert.Equal(0.5f, reopened.GetFloat("kept", 0f));
            Assert.False(reopened.HasKey("deleted"));

            reopened.DeleteAll();
            Assert.False(reopened.HasKey("kept"));
        }

        using var emptied = StoredSettings.Open(_dir, _log);
        Assert.False(emptied.HasKey("retyped"));
        Assert.False(emptied.HasKey("kept"));
        Assert.Empty(_logged);
    }

    public static TheoryData<string> UnreadableFiles => new() { "random bytes", "truncated database" };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFileIsMovedAsideAndTheGameStartsFromDefaults(string content)
    {
        var bytes = UnreadableBytes(content);
        var walBytes = new byte[1000];
        new Random(7).NextBytes(walBytes);
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(DatabasePath, bytes);
        File.WriteAllBytes(DatabasePath + "-wal", walBytes);

        using (var settings = StoredSettings.Open(_dir, _log))
        {
            Assert.True(settings.IsPersistent);
            Assert.Equal(10, settings.GetInt("coins", 10));
            settings.SetString("status", "after recovery");
        }

        var error = Assert.Single(_logged);
        Assert.Equal(LogKind.Error, error.Kind);
        var movedTo = Assert.Single(Directory.GetFiles(_dir, LocalDatabase.FileName + ".corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Contains(Path.GetFileName(movedTo), error.Message);
        Assert.Equal(bytes, File.ReadAllBytes(movedTo));
        Assert.Equal(walBytes, File.ReadAllBytes(movedTo + "-wal"));

        using var reopened = StoredSettings.Open(_dir, _log);
        Assert.Equal("after recovery", reopened.GetString("status", "default"));
        Assert.Single(_logged);
    }

    [Fact]
    public void MovingAsideNeverOverwritesAnEarlierCopy()
    {
        Directory.CreateDirectory(_dir);
        var stamp = new DateTime(2030, 1, 2, 3, 4, 5);

        File.WriteAllText(DatabasePath, "first");
        var first = LocalDatabase.MoveAside(DatabasePath, stamp);
        File.WriteAllText(DatabasePath, "second");
        File.WriteAllText(DatabasePath + "-shm", "second shm");
        var second = LocalDatabase.MoveAside(DatabasePath, stamp);

        Assert.Equal(LocalDatabase.FileName + ".corrupt-20300102-030405", Path.GetFileName(first));
        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
        Assert.Equal("second shm", File.ReadAllText(second + "-shm"));
        Assert.False(File.Exists(DatabasePath));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAUsableFolderValuesLiveForTheSession(bool folderUnderAFile)
    {
        string? dataDirectory = null;
        if (folderUnderAFile)
        {
            // A path below a regular file cannot be created, not even by root.
            File.WriteAllText(_dir, "");
            dataDirectory = Path.Combine(_dir, "sub");
        }

        using var settings = StoredSettings.Open(dataDirectory, _log);
        settings.SetInt("coins", 3);
        settings.SetFloat("volume", 0.25f);
        settings.SetString("name", "Игра");

        Assert.False(settings.IsPersistent);
        Assert.Equal(3, settings.GetInt("coins", 0));
        Assert.Equal(0.25f, settings.GetFloat("volume", 0f));
        Assert.Equal("Игра", settings.GetString("name", ""));
        if (folderUnderAFile)
            Assert.Equal(LogKind.Warning, Assert.Single(_logged).Kind);
        else
            Assert.Empty(_logged);
    }

    [Fact]
    public void WriteTheDatabaseRefusesIsWarnedOnceAndWrittenWhenItTakesWritesAgain()
    {
        using var database = LocalDatabase.Open(_dir, _log);
        Assert.NotNull(database);
        using var settings = new StoredSettings(database, _log);
        settings.SetInt("coins", 1);
        QueryOnly(database, true);

        settings.SetInt("coins", 2);
        settings.SetString("name", "Игрок");

        Assert.Equal(2, settings.GetInt("coins", 0));
        Assert.Equal(2, settings.PendingCount);
        var warning = Assert.Single(_logged);
        Assert.Equal(LogKind.Warning, warning.Kind);
        Assert.StartsWith("Could not save settings", warning.Message);

        QueryOnly(database, false);
        settings.RetryPending(StoredSettings.RetrySeconds + 1);

        Assert.Equal(0, settings.PendingCount);
        Assert.Equal(2, _logged.Count);
        Assert.Equal(["coins|1|2", "name|3|Игрок"], Rows(DatabasePath).Order());

        static void QueryOnly(LocalDatabase database, bool on)
        {
            using var command = database.Connection.CreateCommand();
            command.CommandText = $"PRAGMA query_only = {(on ? "ON" : "OFF")}";
            command.ExecuteNonQuery();
        }
    }

    public static TheoryData<string> WaysBackFromAFullDatabase => new() { "the next change", "the retry a few seconds on" };

    /// <summary>
    /// A full database keeps every change in memory, pending, however many come; when there is room again in the same
    /// run, every one of them is stored, with one warning as writes fail and one as they work again.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysBackFromAFullDatabase))]
    public void ChangesAFullDatabaseRefusesAreAllStoredWhenThereIsRoomAgain(string wayBack)
    {
        var database = LocalDatabase.Open(_dir, _log)!;
        using (var settings = new StoredSettings(database, _log))
        {
            settings.SetInt("CurrentLevel", 8);
            settings.SetInt("Balance", 100);
            FullDatabase.Fill(database.Connection);

            for (var level = 9; level <= 14; level++)
            {
                settings.SetInt("CurrentLevel", level);
                settings.SetInt("Balance", settings.GetInt("Balance", 0) + 1000);
                settings.SetInt($"Leg{level}", 1);
            }
            settings.DeleteKey("CurrentLevel");
            settings.SetInt("CurrentLevel", 14);
            settings.RetryPending(StoredSettings.RetrySeconds / 2);
            settings.RetryPending(StoredSettings.RetrySeconds * 2);

            Assert.True(settings.PendingCount > 0);
            Assert.Equal(6100, settings.GetInt("Balance", 0));
            var failing = Assert.Single(_logged);
            Assert.StartsWith("Could not save settings (SQLite Error 13", failing.Message);

            FullDatabase.MakeRoom(database.Connection);
            if (wayBack == "the next change")
                settings.SetInt("LevelStartsCount", 7);
            else
                settings.RetryPending(StoredSettings.RetrySeconds * 4);

            Assert.Equal(0, settings.PendingCount);
            Assert.Equal(2, _logged.Count);
            Assert.Equal("Settings are saved again; every value kept in memory is stored", _logged[1].Message);
        }
        database.Dispose();

        using var reopened = StoredSettings.Open(_dir, _log);
        Assert.Equal(14, reopened.GetInt("CurrentLevel", 0));
        Assert.Equal(6100, reopened.GetInt("Balance", 0));
        Assert.All(Enumerable.Range(9, 6), level => Assert.Equal(1, reopened.GetInt($"Leg{level}", 0)));
        Assert.Equal(2, _logged.Count);
    }

    /// <summary>Changes made together on a full database wait together and land together, in one transaction, when there is room.</summary>
    [Fact]
    public void ChangesMadeTogetherOnAFullDatabaseLandTogether()
    {
        var database = LocalDatabase.Open(_dir, _log)!;
        using (var settings = new StoredSettings(database, _log))
        {
            settings.SetInt("Balance", 600);
            FullDatabase.Fill(database.Connection);
            using (settings.Together())
            {
                settings.SetInt("Balance", 0);
                settings.SetInt("Leg7", 1);
                settings.SetInt("IdCurrentLeg", 7);
            }

            Assert.Equal(3, settings.PendingCount);
            Assert.Equal(["Balance|1|600"], Rows(DatabasePath).Where(r => !r.StartsWith('~')));

            FullDatabase.MakeRoom(database.Connection);
            settings.RetryPending(StoredSettings.RetrySeconds);
            Assert.Equal(["Balance|1|0", "IdCurrentLeg|1|7", "Leg7|1|1"], Rows(DatabasePath).Where(r => !r.StartsWith('~')).Order());
        }
        database.Dispose();
    }

    [Fact]
    public void ChangesStillPendingAtTheEndOfTheRunAreReported()
    {
        var database = LocalDatabase.Open(_dir, _log)!;
        var settings = new StoredSettings(database, _log);
        FullDatabase.Fill(database.Connection);
        settings.SetInt("Leg3", 1);

        settings.Dispose();
        database.Dispose();

        Assert.Equal(2, _logged.Count);
        Assert.Equal(LogKind.Error, _logged[1].Kind);
        Assert.StartsWith("Could not save 1 changed settings", _logged[1].Message);
    }

    [Fact]
    public void ReadsDoNotAllocate()
    {
        using var settings = StoredSettings.Open(_dir, _log);
        settings.SetInt("coins", 1);
        settings.SetFloat("volume", 0.5f);
        settings.SetString("name", "player");
        var total = ReadAll(settings);

        var rounds = 0;
        var allocated = SteadyAllocations.Least(() =>
        {
            for (var i = 0; i < 1000; i++)
                total += ReadAll(settings);
            rounds++;
        });

        Assert.Equal(0, allocated);
        Assert.Equal((1000 * rounds + 1) * (1 + 0.5f + 6 + 7), total);

        static float ReadAll(StoredSettings s) =>
            s.GetInt("coins", 0) + s.GetFloat("volume", 0f) + s.GetString("name", "").Length + s.GetInt("missing", 7);
    }

    [Fact]
    public async Task ValueWrittenBeforeTheProcessIsKilledIsReadBack()
    {
        using (var child = await StartWriterAsync("status", "Игра загружена"))
            await KillAsync(child);

        // The write lives only in the write-ahead log: the child never closed or checkpointed the database.
        Assert.True(new FileInfo(DatabasePath + "-wal").Length > 0);
        using var settings = StoredSettings.Open(_dir, _log);
        Assert.Equal("Игра загружена", settings.GetString("status", "default"));
        Assert.Empty(_logged);
    }

    [Fact]
    public async Task ASecondCopyOnTheFolderTouchesNothingAndAKilledCopyDoesNotBlockTheNext()
    {
        using (var child = await StartWriterAsync("Balance", "250"))
        {
            try
            {
                var before = FolderContents();
                Assert.Equal("Balance written", File.ReadAllText(Path.Combine(_dir, EngineLog.FileName)).Trim());

                var refused = Assert.Throws<DataFolderInUseException>(() => ShippedModules.CreateRuntime(new RuntimeOptions { DataDirectory = _dir }));

                Assert.Contains(_dir, refused.Message);
                Assert.Equal(before, FolderContents());
            }
            finally
            {
                await KillAsync(child);
            }
        }

        // The killed copy leaves its lock file behind, but not its lock.
        using var next = ShippedModules.CreateRuntime(new RuntimeOptions { DataDirectory = _dir });
        Assert.Equal("250", next.Settings.GetString("Balance", "default"));
        Assert.True(next.Settings.IsPersistent);
    }

    public static TheoryData<string> TablesWithoutTheValueColumns => new()
    {
        "CREATE TABLE settings (name TEXT, val TEXT); INSERT INTO settings VALUES ('Balance', '70')",
        "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value); INSERT INTO settings VALUES ('Balance', 70)",
    };

    [Theory]
    [MemberData(nameof(TablesWithoutTheValueColumns))]
    public void SettingsTableWithoutTheValueColumnsIsMovedAsideAndAFreshStoreKeepsProgress(string script)
    {
        Directory.CreateDirectory(_dir);
        Sql(script);
        var rows = Rows(DatabasePath);

        using (var settings = StoredSettings.Open(_dir, _log))
        {
            Assert.True(settings.IsPersistent);
            Assert.Equal(-1, settings.GetInt("Balance", -1));
            settings.SetInt("Balance", 80);
        }

        var error = Assert.Single(_logged);
        Assert.Equal(LogKind.Error, error.Kind);
        var movedTo = Assert.Single(MovedAside());
        Assert.Contains(Path.GetFileName(movedTo), error.Message);
        Assert.Equal(rows, Rows(movedTo));

        using var reopened = StoredSettings.Open(_dir, _log);
        Assert.Equal(80, reopened.GetInt("Balance", -1));
        Assert.Single(_logged);
    }

    private const string SavedProgress = "('CurrentLevel', 1, 8), ('Balance', 1, 70), ('TimeShowRateUs', 3, '2024,3,7,15')";

    /// <summary>Tables of other builds that hold key, kind and value, and whether the store writes them as they stand.</summary>
    public static TheoryData<string, string, bool> TablesWithTheValueColumns => new()
    {
        { "a newer build's extra column",
            $"CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value, changed INTEGER); INSERT INTO settings (key, kind, value) VALUES {SavedProgress}; UPDATE settings SET changed = 5",
            true },
        { "columns in another order, one required with a default",
            $"CREATE TABLE settings (value, changed INTEGER NOT NULL DEFAULT 0, kind INTEGER NOT NULL, key TEXT NOT NULL PRIMARY KEY); INSERT INTO settings (key, kind, value) VALUES {SavedProgress}",
            true },
        { "looser constraints and a row without a key",
            $"CREATE TABLE settings (key TEXT PRIMARY KEY, kind INTEGER, value); INSERT INTO settings VALUES {SavedProgress}, (NULL, 1, 5)", true },
        { "a required column without a default",
            $"CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value, changed INTEGER NOT NULL); INSERT INTO settings VALUES {SavedProgress.Replace(")", ", 5)")}",
            false },
        { "no unique key", $"CREATE TABLE settings (key TEXT NOT NULL, kind INTEGER NOT NULL, value); INSERT INTO settings VALUES {SavedProgress}", false },
        { "a typed value column",
            $"CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NUMERIC); INSERT INTO settings VALUES {SavedProgress}", false },
    };

    /// <summary>
    /// Going back to an older build keeps the player's progress: a settings table of another layout is read by its
    /// key, kind and value columns. One the store can write is kept as it is, its other columns untouched; one it
    /// cannot is renamed inside the file, never dropped, and its values go into a fresh table.
    /// </summary>
    [Theory]
    [MemberData(nameof(TablesWithTheValueColumns))]
    public void SettingsTableOfAnotherLayoutIsReadByItsValueColumns(string what, string table, bool writtenInPlace)
    {
        Directory.CreateDirectory(_dir);
        Sql(table);
        var rows = Rows(DatabasePath);
        var columns = Columns("settings");

        using (var settings = StoredSettings.Open(_dir, _log))
        {
            Assert.True(settings.IsPersistent, what);
            Assert.Equal(8, settings.GetInt("CurrentLevel", 0));
            Assert.Equal(70, settings.GetInt("Balance", 0));
            Assert.Equal("2024,3,7,15", settings.GetString("TimeShowRateUs", ""));
            settings.SetInt("Balance", 80);
            settings.SetString("Player", "123");
        }

        Assert.Empty(MovedAside());
        var warnings = _logged.Select(l => l.Message).ToList();
        if (writtenInPlace)
        {
            Assert.Equal(table.Contains("(NULL, 1, 5)") ? ["1 stored settings have no key; they are skipped"] : [], warnings);
            Assert.Equal(columns, Columns("settings"));
            Assert.Contains(rows.Single(row => row.Contains("TimeShowRateUs")), Rows(DatabasePath));
        }
        else
        {
            Assert.Contains("settings_aside_1", Assert.Single(warnings));
            Assert.Equal(columns, Columns("settings_aside_1"));
            Assert.Equal(rows, Rows(DatabasePath, "settings_aside_1"));
        }

        _logged.Clear();
        using var reopened = StoredSettings.Open(_dir, _log);
        Assert.Equal(8, reopened.GetInt("CurrentLevel", 0));
        Assert.Equal(80, reopened.GetInt("Balance", 0));
        Assert.Equal("123", reopened.GetString("Player", ""));
        Assert.Equal("2024,3,7,15", reopened.GetString("TimeShowRateUs", ""));
        Assert.DoesNotContain(_logged, l => l.Message.Contains("aside"));
    }

    [Theory]
    [InlineData("int", 1, "1e300")]
    [InlineData("int", 1, "3000000000")]
    [InlineData("int", 1, "-2147483649")]
    [InlineData("int", 1, "'lots'")]
    [InlineData("int", 1, "NULL")]
    [InlineData("int", 7, "5")]
    [InlineData("float", 2, "1e300")]
    [InlineData("float", 2, "x'00ff'")]
    [InlineData("string", 3, "NULL")]
    public void StoredValueItsTypeCannotHoldReadsAsTheDefaultWithAWarning(string type, int kind, string value)
    {
        using (var settings = StoredSettings.Open(_dir, _log))
        {
            settings.SetInt("CurrentLevel", int.MaxValue);
            settings.SetFloat("UnlockProgressLeg", float.MaxValue);
        }
        Sql($"INSERT INTO settings (key, kind, value) VALUES ('odd', {kind}, {value})");
        var fallback = Sample(type);
        var written = OtherThan(fallback);

        using (var settings = StoredSettings.Open(_dir, _log))
        {
            AssertSameValue(fallback, Get(settings, type, "odd", fallback));
            Assert.Equal(int.MaxValue, settings.GetInt("CurrentLevel", 0));
            Assert.Equal(float.MaxValue, settings.GetFloat("UnlockProgressLeg", 0f));
            var warning = Assert.Single(_logged);
            Assert.Equal(LogKind.Warning, warning.Kind);
            Assert.Contains("\"odd\"", warning.Message);
            Set(settings, type, "odd", written);
        }

        using var reopened = StoredSettings.Open(_dir, _log);
        AssertSameValue(written, Get(reopened, type, "odd", fallback));
        Assert.Single(_logged);
    }

    public static TheoryData<string, string> UnopenableFiles => new()
    {
        { "locked by another connection", "database is locked" },
        { "a socket in its place", "unable to open database file" },
    };

    [Theory]
    [MemberData(nameof(UnopenableFiles))]
    public void FileThatCannotBeOpenedIsLeftAsItIsAndTheGameRunsFromMemory(string obstacle, string reason)
    {
        using (var settings = StoredSettings.Open(_dir, _log))
            settings.SetInt("Balance", 250);

        using (Unopenable(obstacle))
        {
            using var settings = StoredSettings.Open(_dir, _log);
            settings.SetInt("CurrentLevel", 3);

            Assert.False(settings.IsPersistent);
            Assert.Equal(3, settings.GetInt("CurrentLevel", 0));
            var warning = Assert.Single(_logged);
            Assert.Equal(LogKind.Warning, warning.Kind);
            Assert.Contains(reason, warning.Message);
            Assert.Empty(MovedAside());
            Assert.True(File.Exists(DatabasePath));
        }
    }

    public static TheoryData<string> UnwritableFiles => new() { "read-only file", "read-only folder", "journal path taken", "shared-memory path taken" };

    [Theory]
    [MemberData(nameof(UnwritableFiles))]
    public void FileThatCanBeReadButNotWrittenIsReadAndChangesStayForTheSession(string obstacle)
    {
        using (var settings = StoredSettings.Open(_dir, _log))
        {
            settings.SetInt("CurrentLevel", 4);
            settings.SetInt("Balance", 250);
        }
        var bytes = File.ReadAllBytes(DatabasePath);

        using (Unwritable(obstacle))
        {
            using var settings = StoredSettings.Open(_dir, _log);
            Assert.Equal(4, settings.GetInt("CurrentLevel", 0));
            Assert.Equal(250, settings.GetInt("Balance", 0));

            settings.SetInt("Balance", 300);
            settings.DeleteKey("CurrentLevel");

            Assert.False(settings.IsPersistent);
            Assert.Equal(300, settings.GetInt("Balance", 0));
            Assert.Equal(LogKind.Warning, Assert.Single(_logged).Kind);
            Assert.Empty(MovedAside());
        }

        Assert.Equal(bytes, File.ReadAllBytes(DatabasePath));
        using var reopened = StoredSettings.Open(_dir, _log);
        Assert.True(reopened.IsPersistent);
        Assert.Equal(250, reopened.GetInt("Balance", 0));
        Assert.Single(_logged);
    }

    [Fact]
    public void WriteAheadLogSqliteIgnoresIsReportedOnce()
    {
        using (var settings = StoredSettings.Open(_dir, _log))
            settings.SetInt("Balance", 250);
        var garbage = new byte[4096];
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(DatabasePath + "-wal", garbage);

        using (var settings = StoredSettings.Open(_dir, _log))
        {
            Assert.True(settings.IsPersistent);
            Assert.Equal(250, settings.GetInt("Balance", 0));
            settings.SetInt("Balance", 260);
        }

        var warning = Assert.Single(_logged);
        Assert.Equal(LogKind.Warning, warning.Kind);
        Assert.Contains(LocalDatabase.FileName + "-wal", warning.Message);
        using var reopened = StoredSettings.Open(_dir, _log);
        Assert.Equal(260, reopened.GetInt("Balance", 0));
        Assert.Single(_logged);
    }

    private async Task<Process> StartWriterAsync(string key, string value)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Kicklane.SettingsWriter.dll");
        var start = new ProcessStartInfo(DotnetHost())
        {
            ArgumentList = { "exec", writer, _dir, key, value },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        var child = Process.Start(start)!;
        try
        {
            // A safety net against a hung child, not a timing assumption.
            var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2));
            Assert.True(line == "written", $"child said '{line}': {(child.HasExited ? await child.StandardError.ReadToEndAsync() : "")}");
            return child;
        }
        catch
        {
            await KillAsync(child);
            child.Dispose();
            throw;
        }
    }

    private static async Task KillAsync(Process child)
    {
        child.Kill(entireProcessTree: true);
        await child.WaitForExitAsync();
    }

    private static string DotnetHost()
    {
        // Tests normally run under the dotnet host itself; otherwise fall back to the one on PATH.
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    private byte[] UnreadableBytes(string content)
    {
        if (content == "random bytes")
        {
            var bytes = new byte[4096];
            new Random(1).NextBytes(bytes);
            return bytes;
        }

        using (var settings = StoredSettings.Open(_dir, _log))
        {
            for (var i = 0; i < 500; i++)
                settings.SetString($"key {i}", new string('x', 100));
        }
        var whole = File.ReadAllBytes(DatabasePath);
        return whole[..(whole.Length / 2)];
    }

    private IEnumerable<string> MovedAside() =>
        Directory.GetFiles(_dir, LocalDatabase.FileName + ".corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));

    /// <summary>Every file of the data folder but the lock, which a running copy holds.</summary>
    private Dictionary<string, byte[]> FolderContents() =>
        Directory.GetFiles(_dir).Where(f => Path.GetFileName(f) != DataFolderLock.FileName).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    private void Sql(string script)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = script;
        command.ExecuteNonQuery();
    }

    private static List<string> Rows(string path, string table = "settings")
    {
        var connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT * FROM {table}";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add(string.Join("|", Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "NULL" : reader.GetValue(i).ToString())));
        return rows;
    }

    private List<string> Columns(string table)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT name FROM pragma_table_info('{table}')";
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read())
            names.Add(reader.GetString(0));
        return names;
    }

    private IDisposable Unopenable(string obstacle)
    {
        if (obstacle == "a socket in its place")
        {
            File.Delete(DatabasePath);
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(DatabasePath));
            return socket;
        }

        // The holder keeps the file locked until it is disposed, as another program's open transaction would.
        var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        holder.Open();
        using var command = holder.CreateCommand();
        command.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN IMMEDIATE; INSERT INTO settings VALUES ('Balance', 1, 1) ON CONFLICT(key) DO UPDATE SET value = 1";
        command.ExecuteNonQuery();
        return holder;
    }

    private IDisposable Unwritable(string obstacle) => obstacle switch
    {
        "read-only file" => WriteProtect(DatabasePath),
        "read-only folder" => WriteProtect(_dir),
        "journal path taken" => Occupy(DatabasePath + "-wal"),
        _ => Occupy(DatabasePath + "-shm"),
    };

    private static Undo Occupy(string path)
    {
        Directory.CreateDirectory(path);
        return new Undo(() => Directory.Delete(path));
    }

    /// <summary>Takes write access away until disposed; root ignores modes, so it gets the immutable attribute instead.</summary>
    private static Undo WriteProtect(string path)
    {
        var (tool, on, off) = Environment.IsPrivilegedProcess ? ("chattr", "+i", "-i") : ("chmod", "a-w", "u+w");
        Run(tool, on, path);
        return new Undo(() => Run(tool, off, path));

        static void Run(string tool, string flag, string path)
        {
            var start = new ProcessStartInfo(tool) { ArgumentList = { flag, path }, RedirectStandardError = true, UseShellExecute = false };
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"{tool} {flag} {path}: {error}");
        }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    private static object Sample(string type) => type switch
    {
        "int" => 17,
        "float" => 2.5f,
        _ => "sample",
    };

    private static object OtherThan(object value) => value switch
    {
        int i => i == 0 ? 1 : 0,
        float f => f == 1f ? 2f : 1f,
        _ => (string)value == "other" ? "another" : "other",
    };

    private static void Set(StoredSettings settings, string type, string key, object value)
    {
        switch (type)
        {
            case "int": settings.SetInt(key, (int)value); break;
            case "float": settings.SetFloat(key, (float)value); break;
            default: settings.SetString(key, (string)value); break;
        }
    }

    private static object Get(StoredSettings settings, string type, string key, object defaultValue) => type switch
    {
        "int" => settings.GetInt(key, (int)defaultValue),
        "float" => settings.GetFloat(key, (float)defaultValue),
        _ => settings.GetString(key, (string)defaultValue),
    };

    private static void AssertSameValue(object expected, object actual)
    {
        // Floats must come back bit for bit; float equality would let -0 pass for 0.
        if (expected is float e && actual is float a)
            Assert.Equal(BitConverter.SingleToInt32Bits(e), BitConverter.SingleToInt32Bits(a));
        else
            Assert.Equal(expected, actual);
    }
}

using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Kicklane.Platform.Storage;

/// <summary>
/// Int, float and string values by key. Everything is loaded once, so reads are dictionary lookups that never
/// touch the disk or allocate; every change is committed to the database at once. A change the database refuses
/// (a full disk) stays pending in memory and is written with the next change, and again every few seconds, until
/// it lands. Without a database values still live for the session.
/// </summary>
public sealed class StoredSettings : IDisposable
{
    private const string TableName = "settings";

    /// <summary>How long pending changes wait before the next try when nothing else changes.</summary>
    public const double RetrySeconds = 3;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pendingKeys = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private readonly LocalDatabase? _database;
    private readonly LocalDatabase? _ownedDatabase;
    private readonly Action _writePending;
    private Commands? _commands;
    private bool _pendingDeleteAll;
    private int _batchDepth;
    private bool _failing;
    private double _now;
    private double _nextRetry;

    /// <summary>Settings kept in <paramref name="database"/>, which the caller keeps owning; null runs from memory.</summary>
    public StoredSettings(LocalDatabase? database, EngineLog log)
        : this(database, log, ownsDatabase: false)
    {
    }

    private StoredSettings(LocalDatabase? database, EngineLog log, bool ownsDatabase)
    {
        _log = log;
        _ownedDatabase = ownsDatabase ? database : null;
        _writePending = WritePending;
        if (database is null)
            return;
        try
        {
            var layout = SettingsLayout.Read(database.Connection, TableName);
            if (layout.Exists && !layout.HasValueColumns)
            {
                // Not a table this store can read: writes to it would fail or mislead.
                var trouble = $"holds a settings table of another layout ({layout.Text})";
                if (database.IsReadOnly)
                {
                    _log.Warning($"{database.FilePath} {trouble}; settings run from memory and will not be kept");
                    return;
                }
                if (!database.StartAfresh(trouble))
                    return;
                layout = SettingsLayout.None;
            }
            if (layout.Exists)
                Load(database.Connection);
            if (database.IsReadOnly)
                return;
            if (layout.Exists && !layout.TakesOwnWrites)
            {
                if (TryKeepAside(database, layout) is not { } commands)
                    return;
                _commands = commands;
            }
            else
            {
                _commands = Commands.Create(database.Connection);
            }
            _database = database;
        }
        catch (SqliteException e)
        {
            _commands?.Dispose();
            _commands = null;
            _database = null;
            _values.Clear();
            _pendingKeys.Clear();
            _log.Warning($"Settings table in {database.FilePath} cannot be used ({e.Message}); settings run from memory and will not be kept");
        }
    }

    /// <summary>Settings in the game database of <paramref name="dataDirectory"/>; null runs from memory.</summary>
    public static StoredSettings Open(string? dataDirectory, EngineLog log) =>
        new(LocalDatabase.Open(dataDirectory, log), log, ownsDatabase: true);

    /// <summary>False when values are only kept for this session.</summary>
    public bool IsPersistent => _commands is not null;

    /// <summary>Changes the database has not taken yet (a full disk); they are written again until it does.</summary>
    public int PendingCount => _pendingKeys.Count + (_pendingDeleteAll ? 1 : 0);

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var entry) && entry.Kind == ValueKind.Int ? entry.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var entry) && entry.Kind == ValueKind.Float ? entry.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var entry) && entry.Kind == ValueKind.String ? entry.Text! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Every value as it stands, in key order: what a run started from, for a replay of it.</summary>
    public List<StoredValue> Snapshot()
    {
        var values = new List<StoredValue>(_values.Count);
        foreach (var (key, entry) in _values)
        {
            values.Add(entry.Kind switch
            {
                ValueKind.Int => new StoredValue(key, entry.Int, null, null),
                ValueKind.Float => new StoredValue(key, null, entry.Float, null),
                _ => new StoredValue(key, null, null, entry.Text),
            });
        }
        values.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return values;
    }

    /// <summary>Sets each of the values, as <see cref="Snapshot"/> gave them.</summary>
    public void SetAll(IEnumerable<StoredValue> values)
    {
        foreach (var value in values)
        {
            if (value.Int is { } i)
                SetInt(value.Key, i);
            else if (value.Float is { } f)
                SetFloat(value.Key, f);
            else if (value.Text is { } text)
                SetString(value.Key, text);
        }
    }

    public void SetInt(string key, int value) => Set(key, new Entry(ValueKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(ValueKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(ValueKind.String, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        _values.Remove(key);
        MarkPending(key);
        Flush();
    }

    public void DeleteAll()
    {
        _values.Clear();
        if (_commands is null)
            return;
        _pendingKeys.Clear();
        _pendingDeleteAll = true;
        Flush();
    }

    /// <summary>
    /// Until the returned scope is disposed, changes wait, and then go in one transaction: they land together, or (a
    /// full disk) stay pending together, or, when the run ends first, none of them does (each still holds for the
    /// session). Scopes nest; the outermost one writes.
    /// </summary>
    public Batch Together()
    {
        _batchDepth++;
        return new Batch(this);
    }

    private void EndBatch()
    {
        if (_batchDepth == 0 || --_batchDepth > 0)
            return;
        Flush();
    }

    /// <summary>The scope of <see cref="Together"/>.</summary>
    public readonly struct Batch : IDisposable
    {
        private readonly StoredSettings? _settings;

        internal Batch(StoredSettings settings) => _settings = settings;

        public void Dispose() => _settings?.EndBatch();
    }

    /// <summary>
    /// Called by the host every frame with its real-time clock: while changes are pending, tries again every
    /// <see cref="RetrySeconds"/>. Costs one comparison otherwise.
    /// </summary>
    public void RetryPending(double realSeconds)
    {
        _now = realSeconds;
        if (_failing && _now >= _nextRetry)
            Flush();
    }

    private void Set(string key, Entry entry)
    {
        _values[key] = entry;
        MarkPending(key);
        Flush();
    }

    private void MarkPending(string key)
    {
        if (_commands is not null)
            _pendingKeys.Add(key);
    }

    /// <summary>Writes every pending change in one transaction; on failure they all stay pending.</summary>
    private void Flush()
    {
        if (_database is null || PendingCount == 0 || _batchDepth > 0)
            return;
        try
        {
            _database.Write(_writePending);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            _nextRetry = _now + RetrySeconds;
            if (_failing)
                return;
            _failing = true;
            _log.Warning($"Could not save settings ({e.Message}); {PendingCount} changed values are kept in memory and written again every few seconds until they land");
            return;
        }
        _pendingKeys.Clear();
        _pendingDeleteAll = false;
        if (_failing)
        {
            _failing = false;
            _log.Warning("Settings are saved again; every value kept in memory is stored");
        }
    }

    private void WritePending()
    {
        var commands = _commands!;
        var several = PendingCount > 1;
        if (several)
            commands.Begin.ExecuteNonQuery();
        if (_pendingDeleteAll)
            commands.DeleteAll.ExecuteNonQuery();
        foreach (var key in _pendingKeys)
        {
            if (_values.TryGetValue(key, out var entry))
                Upsert(commands.Upsert, key, entry);
            else
            {
                commands.DeleteKey.Parameters[0].Value = key;
                commands.DeleteKey.ExecuteNonQuery();
            }
        }
        if (several)
            commands.Commit.ExecuteNonQuery();
    }

    private static void Upsert(SqliteCommand upsert, string key, Entry entry)
    {
        var parameters = upsert.Parameters;
        parameters[0].Value = key;
        parameters[1].Value = (int)entry.Kind;
        parameters[2].Value = entry.Kind switch
        {
            ValueKind.Int => entry.Int,
            // SQLite keeps NaN as NULL (and the driver refuses to bind it), so it is written as NULL and read back as NaN.
            ValueKind.Float => float.IsNaN(entry.Float) ? DBNull.Value : (double)entry.Float,
            _ => entry.Text!,
        };
        upsert.ExecuteNonQuery();
    }

    /// <summary>
    /// A table that holds the values but cannot take this store's writes (no unique key, a typed value column, a
    /// required column it does not know) is renamed, never dropped, and its values go into a fresh one, all in one
    /// transaction.
    /// </summary>
    private Commands? TryKeepAside(LocalDatabase database, SettingsLayout layout)
    {
        try
        {
            return KeepAside(database, layout);
        }
        catch (SqliteException e)
        {
            // Rolled back: the table is as it was, and the next start tries again.
            _log.Warning($"{database.FilePath} holds a settings table this build cannot write ({layout.Text}), and it could not be set aside " +
                $"({e.Message}); its values are read, and changes are kept for this session only");
            return null;
        }
    }

    private Commands KeepAside(LocalDatabase database, SettingsLayout layout)
    {
        var connection = database.Connection;
        Commands? commands = null;
        var aside = "";
        database.Write(() =>
        {
            commands?.Dispose();
            Execute(connection, "BEGIN IMMEDIATE");
            aside = FreeTableName(connection);
            Execute(connection, $"ALTER TABLE {TableName} RENAME TO {aside}");
            commands = Commands.Create(connection);
            foreach (var (key, entry) in _values)
                Upsert(commands.Upsert, key, entry);
            Execute(connection, "COMMIT");
        });
        _log.Warning($"{database.FilePath} holds a settings table this build cannot write ({layout.Text}); its values are read, and it is kept as {aside} beside a fresh one");
        return commands!;
    }

    private static string FreeTableName(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE name = $name";
        var name = command.Parameters.Add(new SqliteParameter { ParameterName = "$name" });
        for (var n = 1; ; n++)
        {
            name.Value = $"{TableName}_aside_{n}";
            if (Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
                return (string)name.Value;
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void Load(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        // By name: a table of a newer build may hold more columns, in any order.
        command.CommandText = $"SELECT key, kind, value FROM {TableName}";
        using var reader = command.ExecuteReader();
        var keyless = 0;
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
            {
                keyless++;
                continue;
            }
            var key = reader.GetString(0);
            var kind = reader.IsDBNull(1) ? 0 : reader.GetInt64(1);
            // As stored: long, double, string, byte[] or DBNull, whatever the kind claims.
            var value = reader.GetValue(2);
            var entry = kind is >= (long)ValueKind.Int and <= (long)ValueKind.String ? Read((ValueKind)kind, value) : null;
            if (entry is { } loaded)
                _values[key] = loaded;
            else
                _log.Warning($"Stored setting \"{key}\" holds {Describe(value)}, which does not fit {KindName(kind)}; it reads as the default");
        }
        if (keyless > 0)
            _log.Warning($"{keyless} stored settings have no key; they are skipped");
    }

    /// <summary>The value as its kind, or null when the kind cannot hold it (never wrapped or clamped into range).</summary>
    private static Entry? Read(ValueKind kind, object value) => (kind, value) switch
    {
        (ValueKind.Int, long n) when n is >= int.MinValue and <= int.MaxValue => new Entry(ValueKind.Int, (int)n, 0f, null),
        // SQLite keeps NaN as NULL.
        (ValueKind.Float, DBNull) => new Entry(ValueKind.Float, 0, float.NaN, null),
        (ValueKind.Float, long n) => new Entry(ValueKind.Float, 0, n, null),
        (ValueKind.Float, double d) when float.IsFinite((float)d) || !double.IsFinite(d) => new Entry(ValueKind.Float, 0, (float)d, null),
        (ValueKind.String, string text) => new Entry(ValueKind.String, 0, 0f, text),
        _ => null,
    };

    private static string KindName(long kind) => kind switch
    {
        (long)ValueKind.Int => "an int",
        (long)ValueKind.Float => "a float",
        (long)ValueKind.String => "a string",
        _ => $"any known kind (kind {kind})",
    };

    private static string Describe(object value) => value switch
    {
        DBNull => "no value",
        byte[] bytes => $"{bytes.Length} bytes of binary data",
        string text => $"the text \"{(text.Length > 40 ? text[..40] + "…" : text)}\"",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public void Dispose()
    {
        // The last chance for changes a full disk held back. Those of a scope still open end with the run, as a kill
        // would end them: none of them lands.
        Flush();
        if (PendingCount > 0 && _batchDepth == 0)
            _log.Error($"Could not save {PendingCount} changed settings before the end of the run; they are lost");
        _commands?.Dispose();
        _commands = null;
        _ownedDatabase?.Dispose();
    }

    private enum ValueKind
    {
        Int = 1,
        Float = 2,
        String = 3,
    }

    // One struct per key keeps reads free of boxing whatever the type.
    private readonly record struct Entry(ValueKind Kind, int Int, float Float, string? Text);

    /// <summary>Statements prepared once and rebound for every write.</summary>
    private sealed class Commands : IDisposable
    {
        private readonly SqliteCommand[] _all;

        private Commands(SqliteConnection connection)
        {
            Upsert = Prepare(connection,
                $"INSERT INTO {TableName} (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                "$key", "$kind", "$value");
            DeleteKey = Prepare(connection, $"DELETE FROM {TableName} WHERE key = $key", "$key");
            DeleteAll = Prepare(connection, $"DELETE FROM {TableName}");
            Begin = Prepare(connection, "BEGIN IMMEDIATE");
            Commit = Prepare(connection, "COMMIT");
            _all = [Upsert, DeleteKey, DeleteAll, Begin, Commit];
        }

        public SqliteCommand Upsert { get; }
        public SqliteCommand DeleteKey { get; }
        public SqliteCommand DeleteAll { get; }
        public SqliteCommand Begin { get; }
        public SqliteCommand Commit { get; }

        public static Commands Create(SqliteConnection connection)
        {
            // No declared type on value: each row keeps the storage class it was bound with.
            Execute(connection, $"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)");
            return new Commands(connection);
        }

        private static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] parameterNames)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var name in parameterNames)
                command.Parameters.Add(new SqliteParameter { ParameterName = name });
            command.Prepare();
            return command;
        }

        public void Dispose()
        {
            foreach (var command in _all)
                command.Dispose();
        }
    }
}

/// <summary>One stored value: exactly one of the int, the float and the text is set.</summary>
public readonly record struct StoredValue(string Key, int? Int, float? Float, string? Text);

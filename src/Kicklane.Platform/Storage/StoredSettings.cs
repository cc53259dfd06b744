using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Kicklane.Platform;

/// <summary>
/// Int, float and string values by key. Everything is loaded once, so reads are dictionary lookups that never
/// touch the disk or allocate; every write is committed to the database at once. Without a database (or after a
/// failed write) values still live for the session.
/// </summary>
public sealed class StoredSettings : IDisposable
{
    private const string TableName = "settings";

    // The one layout this store creates, as the table's columns are listed by Layout.
    private const string OwnLayout = "key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value";

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private readonly LocalDatabase? _ownedDatabase;
    private Commands? _commands;

    /// <summary>Settings kept in <paramref name="database"/>, which the caller keeps owning; null runs from memory.</summary>
    public StoredSettings(LocalDatabase? database, EngineLog log)
        : this(database, log, ownsDatabase: false)
    {
    }

    private StoredSettings(LocalDatabase? database, EngineLog log, bool ownsDatabase)
    {
        _log = log;
        _ownedDatabase = ownsDatabase ? database : null;
        if (database is null)
            return;
        try
        {
            var layout = Layout(database.Connection);
            if (layout.Length > 0 && !layout.Equals(OwnLayout, StringComparison.OrdinalIgnoreCase))
            {
                // Not a table this store wrote: nothing in it can be trusted, and writes to it would fail or mislead.
                var trouble = $"holds a settings table of another layout ({layout})";
                if (database.IsReadOnly)
                {
                    _log.Warning($"{database.FilePath} {trouble}; settings run from memory and will not be kept");
                    return;
                }
                if (!database.StartAfresh(trouble))
                    return;
                layout = "";
            }
            if (layout.Length > 0)
                Load(database.Connection);
            if (!database.IsReadOnly)
                _commands = Commands.Create(database.Connection);
        }
        catch (SqliteException e)
        {
            _commands?.Dispose();
            _commands = null;
            _values.Clear();
            _log.Warning($"Settings table in {database.FilePath} cannot be used ({e.Message}); settings run from memory and will not be kept");
        }
    }

    /// <summary>Settings in the game database of <paramref name="dataDirectory"/>; null runs from memory.</summary>
    public static StoredSettings Open(string? dataDirectory, EngineLog log) =>
        new(LocalDatabase.Open(dataDirectory, log), log, ownsDatabase: true);

    /// <summary>False when values are only kept for this session.</summary>
    public bool IsPersistent => _commands is not null;

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var entry) && entry.Kind == ValueKind.Int ? entry.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var entry) && entry.Kind == ValueKind.Float ? entry.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var entry) && entry.Kind == ValueKind.String ? entry.Text! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _values[key] = new Entry(ValueKind.Int, value, 0f, null);
        Write(key, ValueKind.Int, value);
    }

    public void SetFloat(string key, float value)
    {
        _values[key] = new Entry(ValueKind.Float, 0, value, null);
        // SQLite keeps NaN as NULL (and the driver refuses to bind it), so it is written as NULL and read back as NaN.
        Write(key, ValueKind.Float, float.IsNaN(value) ? DBNull.Value : (double)value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = new Entry(ValueKind.String, 0, 0f, value);
        Write(key, ValueKind.String, value);
    }

    public void DeleteKey(string key)
    {
        _values.Remove(key);
        if (_commands is { } commands)
        {
            commands.DeleteKey.Parameters[0].Value = key;
            Run(commands.DeleteKey, $"delete setting '{key}'");
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        if (_commands is { } commands)
            Run(commands.DeleteAll, "delete all settings");
    }

    private void Write(string key, ValueKind kind, object value)
    {
        if (_commands is not { } commands)
            return;
        var parameters = commands.Upsert.Parameters;
        parameters[0].Value = key;
        parameters[1].Value = (int)kind;
        parameters[2].Value = value;
        Run(commands.Upsert, $"save setting '{key}'");
    }

    private void Run(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // The game goes on with the value in memory; it is lost only if the disk stays unwritable.
            _log.Error($"Could not {what} ({e.Message}); the value is kept for this session only");
        }
    }

    /// <summary>The settings table's columns, as "name TYPE NOT NULL PRIMARY KEY, ..."; empty when there is no such table.</summary>
    private static string Layout(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA table_info({TableName})";
        using var reader = command.ExecuteReader();
        var columns = new List<string>();
        while (reader.Read())
        {
            var column = reader.GetString(1);
            var type = reader.GetString(2);
            if (type.Length > 0)
                column += " " + type;
            if (reader.GetInt64(3) != 0)
                column += " NOT NULL";
            if (reader.GetInt64(5) != 0)
                column += " PRIMARY KEY";
            columns.Add(column);
        }
        return string.Join(", ", columns);
    }

    private void Load(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, kind, value FROM {TableName}";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
            // As stored: long, double, string, byte[] or DBNull, whatever the kind claims.
            var value = reader.GetValue(2);
            var entry = kind is >= (long)ValueKind.Int and <= (long)ValueKind.String ? Read((ValueKind)kind, value) : null;
            if (entry is { } loaded)
                _values[key] = loaded;
            else
                _log.Warning($"Stored setting \"{key}\" holds {Describe(value)}, which does not fit {KindName(kind)}; it reads as the default");
        }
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
        private Commands(SqliteCommand upsert, SqliteCommand deleteKey, SqliteCommand deleteAll)
        {
            Upsert = upsert;
            DeleteKey = deleteKey;
            DeleteAll = deleteAll;
        }

        public SqliteCommand Upsert { get; }
        public SqliteCommand DeleteKey { get; }
        public SqliteCommand DeleteAll { get; }

        public static Commands Create(SqliteConnection connection)
        {
            using (var create = connection.CreateCommand())
            {
                // No declared type on value: each row keeps the storage class it was bound with.
                create.CommandText = $"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)";
                create.ExecuteNonQuery();
            }

            var upsert = Prepare(connection,
                $"INSERT INTO {TableName} (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                "$key", "$kind", "$value");
            var deleteKey = Prepare(connection, $"DELETE FROM {TableName} WHERE key = $key", "$key");
            var deleteAll = Prepare(connection, $"DELETE FROM {TableName}");
            return new Commands(upsert, deleteKey, deleteAll);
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
            Upsert.Dispose();
            DeleteKey.Dispose();
            DeleteAll.Dispose();
        }
    }
}

using Microsoft.Data.Sqlite;

namespace Kicklane.Platform;

/// <summary>
/// Events of one stream waiting to be exported, in the game database's own table for them: every event is written
/// there, with its id, before the report returns, so that a crash loses none. Without a usable database they wait
/// in memory for this session only. Sent events are removed.
/// </summary>
internal sealed class AnalyticsOutbox
{
    private const string TableName = "analytics_outbox";
    private const string SessionsTable = "analytics_sessions";

    private readonly string _stream;
    private readonly EngineLog _log;
    private readonly List<(long Id, string Body)> _memory = new();
    private SqliteConnection? _connection;
    private LocalDatabase? _database;

    // Compiled once, with the table: storing an event in play then costs one small write.
    private SqliteCommand? _insert;
    private long _lastId;
    private long _memorySession;

    public AnalyticsOutbox(LocalDatabase? database, string stream, EngineLog log)
    {
        _stream = stream;
        _log = log;
        if (database is null || database.IsReadOnly)
            return;
        try
        {
            Execute(database.Connection,
                $"CREATE TABLE IF NOT EXISTS {TableName} (id INTEGER PRIMARY KEY AUTOINCREMENT, stream TEXT NOT NULL, body TEXT NOT NULL)");
            Execute(database.Connection, $"CREATE TABLE IF NOT EXISTS {SessionsTable} (stream TEXT PRIMARY KEY NOT NULL, session INTEGER NOT NULL)");
            _insert = Command(database.Connection, $"INSERT INTO {TableName} (stream, body) VALUES ($stream, $body) RETURNING id",
                ("$stream", stream), ("$body", ""));
            _insert.Prepare();
            _connection = database.Connection;
            _database = database;
        }
        catch (SqliteException e)
        {
            _log.Warning($"Analytics outbox in {database.FilePath} cannot be used ({e.Message}); {stream} events are kept for this session only");
        }
    }

    public bool IsDurable => _connection is not null;

    /// <summary>Events stored and not yet sent, as far as this run knows.</summary>
    public int PendingCount { get; private set; }

    /// <summary>
    /// Drops the events that an earlier run exported up to <paramref name="lastExportedId"/> but could not mark
    /// sent, and keeps every new id above it (a database started afresh counts from 1 again). Counts what waits.
    /// </summary>
    public void SkipExported(long lastExportedId)
    {
        _lastId = Math.Max(_lastId, lastExportedId);
        if (_connection is not { } connection)
            return;
        Try(() =>
        {
            Execute(connection, $"DELETE FROM {TableName} WHERE stream = $stream AND id <= $id", ("$stream", _stream), ("$id", lastExportedId));
            Execute(connection,
                $"INSERT INTO sqlite_sequence (name, seq) SELECT '{TableName}', $id WHERE NOT EXISTS (SELECT 1 FROM sqlite_sequence WHERE name = '{TableName}')",
                ("$id", lastExportedId));
            Execute(connection, $"UPDATE sqlite_sequence SET seq = $id WHERE name = '{TableName}' AND seq < $id", ("$id", lastExportedId));
            PendingCount = (int)Scalar(connection, $"SELECT COUNT(*) FROM {TableName} WHERE stream = $stream", ("$stream", _stream));
        }, "read the waiting events");
    }

    /// <summary>The next session number of this stream, counted across runs.</summary>
    public long NextSession()
    {
        if (_connection is { } connection)
        {
            long session = 0;
            if (Try(() => session = Scalar(connection,
                    $"INSERT INTO {SessionsTable} (stream, session) VALUES ($stream, 1) " +
                    "ON CONFLICT(stream) DO UPDATE SET session = session + 1 RETURNING session", ("$stream", _stream)), "count the session"))
            {
                _memorySession = session;
                return session;
            }
        }
        return ++_memorySession;
    }

    /// <summary>Stores an event; its id is the one it is exported with.</summary>
    public long Add(string body)
    {
        PendingCount++;
        if (_connection is not null && _insert is { } insert)
        {
            long id = 0;
            if (Try(() => id = Insert(insert, body), "store an event"))
            {
                _lastId = Math.Max(_lastId, id);
                return id;
            }
        }
        var memoryId = ++_lastId;
        _memory.Add((memoryId, body));
        return memoryId;
    }

    /// <summary>The oldest waiting events, in id order.</summary>
    public List<(long Id, string Body)> Pending(int max)
    {
        var pending = new List<(long Id, string Body)>();
        if (_connection is { } connection)
        {
            Try(() =>
            {
                using var command = Command(connection, $"SELECT id, body FROM {TableName} WHERE stream = $stream ORDER BY id LIMIT $max",
                    ("$stream", _stream), ("$max", max));
                using var reader = command.ExecuteReader();
                while (reader.Read())
                    pending.Add((reader.GetInt64(0), reader.GetString(1)));
            }, "read the waiting events");
        }
        // Events that had to wait in memory come after the stored ones: their ids are higher.
        foreach (var e in _memory)
        {
            if (pending.Count >= max)
                break;
            pending.Add(e);
        }
        return pending;
    }

    /// <summary>Marks the <paramref name="count"/> events sent that <see cref="Pending"/> gave, up to the id.</summary>
    public void MarkSent(long upToId, int count)
    {
        if (_connection is { } connection)
            Try(() => Execute(connection, $"DELETE FROM {TableName} WHERE stream = $stream AND id <= $id", ("$stream", _stream), ("$id", upToId)),
                "mark events sent");
        _memory.RemoveAll(e => e.Id <= upToId);
        PendingCount = Math.Max(0, PendingCount - count);
    }

    // A full disk gets the database's one checkpoint and retry. A database that still fails leaves its events
    // where they are, for the next start, and the rest of this run keeps them in memory under ids that go on counting.
    private bool Try(Action action, string what)
    {
        try
        {
            if (_database is { } database)
                database.Write(action);
            else
                action();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            _log.Error($"Analytics could not {what} ({e.Message}); {_stream} events are kept for this session only");
            _connection = null;
            return false;
        }
    }

    private static long Insert(SqliteCommand insert, string body)
    {
        insert.Parameters["$body"].Value = body;
        return Convert.ToInt64(insert.ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        command.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
    }
}

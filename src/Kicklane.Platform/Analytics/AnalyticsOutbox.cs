using System.Globalization;
using Kicklane.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Kicklane.Platform.Analytics;

/// <summary>
/// Events of one stream waiting to be exported, in the game database's own table for them: every event is written
/// there before the report returns, so that a crash loses none, and only the database gives ids, so that no id is ever
/// given twice. While the database fails (a full disk) new events wait in memory, without an id, and are stored when it
/// works again; those it never takes are counted as lost. At most <see cref="MaxWaiting"/> events wait: past that the
/// oldest go first, those that are not level, stage, step or error events before those that are.
/// </summary>
internal sealed class AnalyticsOutbox
{
    public const int MaxWaiting = 100_000;

    // Events that waited in memory go into the database this many to a transaction.
    private const int StoreChunk = 500;

    private const string TableName = "analytics_outbox";
    private const string SessionsTable = "analytics_sessions";
    private const string ExportTable = "analytics_export";
    private const string RejectedTable = "analytics_rejected";

    private readonly string _stream;
    private readonly EngineLog _log;
    private readonly List<(string Body, bool Essential)> _memory = new();
    private readonly SqliteConnection? _connection;
    private readonly LocalDatabase? _database;

    // Compiled once, with the table: storing an event in play then costs one small write.
    private readonly SqliteCommand? _insert;
    private long _memorySession;
    private int _stored;
    private bool _failing;

    public AnalyticsOutbox(LocalDatabase? database, string stream, EngineLog log)
    {
        _stream = stream;
        _log = log;
        if (database is null || database.IsReadOnly)
            return;
        try
        {
            var connection = database.Connection;
            Execute(connection,
                $"CREATE TABLE IF NOT EXISTS {TableName} (id INTEGER PRIMARY KEY AUTOINCREMENT, stream TEXT NOT NULL, body TEXT NOT NULL, " +
                "essential INTEGER NOT NULL DEFAULT 0)");
            // A table of an earlier build has no essential column: its events count as not essential.
            if (Scalar(connection, $"SELECT COUNT(*) FROM pragma_table_info('{TableName}') WHERE name = 'essential'") == 0)
                Execute(connection, $"ALTER TABLE {TableName} ADD COLUMN essential INTEGER NOT NULL DEFAULT 0");
            Execute(connection, $"CREATE INDEX IF NOT EXISTS {TableName}_by_age ON {TableName} (stream, essential, id)");
            Execute(connection, $"CREATE TABLE IF NOT EXISTS {SessionsTable} (stream TEXT PRIMARY KEY NOT NULL, session INTEGER NOT NULL)");
            Execute(connection,
                $"CREATE TABLE IF NOT EXISTS {ExportTable} (stream TEXT PRIMARY KEY NOT NULL, last_id INTEGER NOT NULL, " +
                "write_from INTEGER, write_to INTEGER, write_last_id INTEGER)");
            Execute(connection,
                $"CREATE TABLE IF NOT EXISTS {RejectedTable} (id INTEGER PRIMARY KEY NOT NULL, stream TEXT, body BLOB, reason TEXT NOT NULL)");
            _insert = Command(connection, $"INSERT INTO {TableName} (stream, body, essential) VALUES ($stream, $body, $essential)",
                ("$stream", stream), ("$body", ""), ("$essential", 0));
            _insert.Prepare();
            _connection = connection;
            _database = database;
            ReadState(connection);
        }
        catch (SqliteException e)
        {
            _log.Warning($"Analytics outbox in {database.FilePath} cannot be used ({e.Message}); {stream} events are not kept in this session");
            _connection = null;
        }
    }

    /// <summary>False when there is no database to keep events in: they are counted and dropped.</summary>
    public bool IsDurable => _connection is not null;

    /// <summary>Events stored and not yet sent, and those waiting in memory to be stored.</summary>
    public int PendingCount => _stored + _memory.Count;

    /// <summary>Events that wait in memory for the database to work again.</summary>
    public int WaitingInMemory => _memory.Count;

    /// <summary>Events that could not be kept (storage failing, over the limit) and are not yet reported.</summary>
    public int Lost { get; private set; }

    /// <summary>The export the game began and has not yet recorded as done: where in the file, and up to which id.</summary>
    public (long From, long To, long LastId)? PendingWrite { get; private set; }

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

    /// <summary>Stores an event (in memory while the database fails); <paramref name="essential"/> events are dropped last.</summary>
    public void Add(string body, bool essential) => Add(body, essential, capped: true);

    /// <summary>Stores the report of lost events; it never pushes another event out.</summary>
    public void AddReport(string body) => Add(body, essential: true, capped: false);

    private void Add(string body, bool essential, bool capped)
    {
        if (_connection is null)
        {
            Lost++;
            return;
        }
        // While anything waits in memory, later events wait behind it, so that ids keep the order of the reports.
        if (!_failing && _memory.Count == 0 && _insert is { } insert && Try(() => Insert(insert, body, essential), "store an event"))
        {
            _stored++;
            if (capped && _stored > MaxWaiting)
                DropOldest(_stored - MaxWaiting);
            return;
        }
        _memory.Add((body, essential));
        if (capped && PendingCount > MaxWaiting)
            DropOldestInMemory();
    }

    /// <summary>
    /// When the database failed: stores what waits in memory, oldest first, a bounded transaction at a time, so that a
    /// database with a little room takes what fits. False while some still wait.
    /// </summary>
    public bool StoreWaiting()
    {
        if (_connection is not { } connection || _insert is not { } insert)
            return _memory.Count == 0;
        while (_memory.Count > 0)
        {
            var count = Math.Min(_memory.Count, StoreChunk);
            if (!Try(() => Atomically(connection, () =>
                {
                    for (var i = 0; i < count; i++)
                        Insert(insert, _memory[i].Body, _memory[i].Essential);
                }), "store the events that waited"))
                return false;
            _memory.RemoveRange(0, count);
            _stored += count;
        }
        return true;
    }

    /// <summary>Takes the count of lost events for a report; 0 when none were lost.</summary>
    public int TakeLost()
    {
        var lost = Lost;
        Lost = 0;
        return lost;
    }

    /// <summary>The oldest stored events, in id order, with their bodies as stored.</summary>
    public List<(long Id, byte[] Body)> Pending(int max)
    {
        var pending = new List<(long Id, byte[] Body)>();
        if (_connection is not { } connection)
            return pending;
        Try(() =>
        {
            using var command = Command(connection, $"SELECT id, body FROM {TableName} WHERE stream = $stream ORDER BY id LIMIT $max",
                ("$stream", _stream), ("$max", max));
            using var reader = command.ExecuteReader();
            while (reader.Read())
                pending.Add((reader.GetInt64(0), reader.IsDBNull(1) ? [] : reader.GetFieldValue<byte[]>(1)));
        }, "read the waiting events", writes: false);
        return pending;
    }

    /// <summary>Moves a stored event that cannot be exported to the table of rejected events, saying so once; false when it cannot.</summary>
    public bool Reject(long id, byte[] body, string reason)
    {
        if (_connection is not { } connection)
            return false;
        var moved = Try(() => Atomically(connection, () =>
        {
            Execute(connection, $"INSERT OR REPLACE INTO {RejectedTable} (id, stream, body, reason) VALUES ($id, $stream, $body, $reason)",
                ("$id", id), ("$stream", _stream), ("$body", body), ("$reason", reason));
            Execute(connection, $"DELETE FROM {TableName} WHERE id = $id", ("$id", id));
        }), "set a broken event aside");
        if (!moved)
            return false;
        _stored = Math.Max(0, _stored - 1);
        _log.Warning($"Analytics event {id} of the {_stream} outbox cannot be exported ({reason}); it is moved to {RejectedTable} and the others go on");
        return true;
    }

    /// <summary>Records, before the lines are written, where they go and up to which id; false (logged) when it cannot.</summary>
    public bool BeginWrite(long from, long to, long lastId)
    {
        if (_connection is not { } connection)
            return false;
        var recorded = Try(() => Execute(connection,
            $"INSERT INTO {ExportTable} (stream, last_id, write_from, write_to, write_last_id) VALUES ($stream, 0, $from, $to, $last) " +
            "ON CONFLICT(stream) DO UPDATE SET write_from = $from, write_to = $to, write_last_id = $last",
            ("$stream", _stream), ("$from", from), ("$to", to), ("$last", lastId)), "record an export");
        if (recorded)
            PendingWrite = (from, to, lastId);
        return recorded;
    }

    /// <summary>The write was not done (and was cut back): forgets it, so that its events go out again.</summary>
    public void CancelWrite()
    {
        if (_connection is not { } connection)
            return;
        if (Try(() => Execute(connection, $"UPDATE {ExportTable} SET write_from = NULL, write_to = NULL, write_last_id = NULL WHERE stream = $stream",
                ("$stream", _stream)), "record an export"))
            PendingWrite = null;
    }

    /// <summary>
    /// The written events up to the id are sent: removes them and keeps the id as the last exported, in one transaction,
    /// which also forgets the write.
    /// </summary>
    public void MarkSent(long upToId)
    {
        if (_connection is not { } connection)
            return;
        var removed = 0;
        if (!Try(() => Atomically(connection, () =>
            {
                using var delete = Command(connection, $"DELETE FROM {TableName} WHERE stream = $stream AND id <= $id", ("$stream", _stream), ("$id", upToId));
                removed = delete.ExecuteNonQuery();
                Execute(connection,
                    $"INSERT INTO {ExportTable} (stream, last_id) VALUES ($stream, $id) ON CONFLICT(stream) DO UPDATE SET " +
                    "last_id = MAX(last_id, $id), write_from = NULL, write_to = NULL, write_last_id = NULL",
                    ("$stream", _stream), ("$id", upToId));
            }), "mark events sent"))
            return;
        PendingWrite = null;
        _stored = Math.Max(0, _stored - removed);
    }

    /// <summary>
    /// What an earlier run left: the export it began, the waiting count, and ids that must stay above the last one
    /// exported (a database whose counter was lost would give them again). Too many waiting events are cut to the limit.
    /// </summary>
    private void ReadState(SqliteConnection connection)
    {
        using (var command = Command(connection, $"SELECT last_id, write_from, write_to, write_last_id FROM {ExportTable} WHERE stream = $stream",
                   ("$stream", _stream)))
        using (var reader = command.ExecuteReader())
        {
            if (reader.Read())
            {
                var lastId = reader.GetInt64(0);
                if (!reader.IsDBNull(1) && !reader.IsDBNull(2) && !reader.IsDBNull(3))
                    PendingWrite = (reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3));
                reader.Close();
                Execute(connection, $"DELETE FROM {TableName} WHERE stream = $stream AND id <= $id", ("$stream", _stream), ("$id", lastId));
                Execute(connection,
                    $"INSERT INTO sqlite_sequence (name, seq) SELECT '{TableName}', $id WHERE NOT EXISTS (SELECT 1 FROM sqlite_sequence WHERE name = '{TableName}')",
                    ("$id", lastId));
                Execute(connection, $"UPDATE sqlite_sequence SET seq = $id WHERE name = '{TableName}' AND seq < $id", ("$id", lastId));
            }
        }
        _stored = (int)Scalar(connection, $"SELECT COUNT(*) FROM {TableName} WHERE stream = $stream", ("$stream", _stream));
        if (_stored > MaxWaiting)
        {
            var over = _stored - MaxWaiting;
            _log.Warning($"{_stored} {_stream} analytics events wait, more than the {MaxWaiting} kept; the oldest {over} are dropped");
            DropOldest(over);
        }
    }

    // Not essential before essential, each oldest first.
    private void DropOldest(int count)
    {
        if (_connection is not { } connection)
            return;
        var dropped = 0;
        if (Try(() =>
            {
                using var delete = Command(connection,
                    $"DELETE FROM {TableName} WHERE id IN (SELECT id FROM {TableName} WHERE stream = $stream ORDER BY essential, id LIMIT $count)",
                    ("$stream", _stream), ("$count", count));
                dropped = delete.ExecuteNonQuery();
            }, "drop the oldest events"))
        {
            _stored -= dropped;
            Lost += dropped;
        }
    }

    private void DropOldestInMemory()
    {
        var at = _memory.FindIndex(e => !e.Essential);
        _memory.RemoveAt(at >= 0 ? at : 0);
        Lost++;
    }

    // A full disk gets the database's one checkpoint and retry. A database that still fails keeps what it holds; new
    // events wait in memory until a write works again. A read that works says nothing of writes, so only a write ends
    // the failure.
    private bool Try(Action action, string what, bool writes = true)
    {
        try
        {
            if (writes && _database is { } database)
                database.Write(action);
            else
                action();
            if (writes && _failing)
            {
                _failing = false;
                _log.Warning($"Analytics can write the {_stream} outbox again");
            }
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            if (!_failing)
                _log.Error($"Analytics could not {what} ({e.Message}); {_stream} events wait in memory and are stored when the database works again");
            _failing = true;
            return false;
        }
    }

    private static void Atomically(SqliteConnection connection, Action work)
    {
        Execute(connection, "BEGIN IMMEDIATE");
        try
        {
            work();
            Execute(connection, "COMMIT");
        }
        catch
        {
            try
            {
                Execute(connection, "ROLLBACK");
            }
            catch (SqliteException)
            {
                // SQLite rolls back by itself after some failures; there is then nothing left to undo.
            }
            throw;
        }
    }

    private static void Insert(SqliteCommand insert, string body, bool essential)
    {
        insert.Parameters["$body"].Value = body;
        insert.Parameters["$essential"].Value = essential ? 1 : 0;
        insert.ExecuteNonQuery();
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
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture);
    }
}

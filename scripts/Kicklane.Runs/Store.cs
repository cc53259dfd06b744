using Microsoft.Data.Sqlite;

namespace Kicklane.Runs;

/// <summary>The progress the game keeps in its database, read while the game is not running, with the unlocked legs.</summary>
public sealed record Progress(int Level, int Balance, IReadOnlySet<int>? Legs = null)
{
    public override string ToString() => $"level index {Level}, balance {Balance}";

    /// <summary>The legs unlocked now that were locked in <paramref name="before"/>.</summary>
    public List<int> LegsSince(Progress before) =>
        (Legs ?? new HashSet<int>()).Where(l => before.Legs is null || !before.Legs.Contains(l)).Order().ToList();
}

public static class Store
{
    public const string FileName = "kicklane.db";

    /// <summary>The stored level index and coin balance; zeros without a database; null when it cannot be read.</summary>
    public static Progress? ReadProgress(string dataDirectory, out string? trouble)
    {
        trouble = null;
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
            return new Progress(0, 0);
        try
        {
            using var connection = Open(path);
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            if (check.ExecuteScalar() as string != "ok")
            {
                trouble = "integrity check failed";
                return null;
            }
            return new Progress(Setting(connection, "CurrentLevel"), Setting(connection, "Balance"), UnlockedLegs(connection));
        }
        catch (SqliteException e)
        {
            trouble = e.Message;
            return null;
        }
    }

    /// <summary>Ids of the analytics events stored and not yet exported, and the highest id ever given.</summary>
    public static (List<long> Waiting, long LastGiven) ReadOutbox(string dataDirectory)
    {
        using var connection = Open(Path.Combine(dataDirectory, FileName));
        var waiting = new List<long>();
        if (!TableExists(connection, "analytics_outbox"))
            return (waiting, 0);
        using var ids = connection.CreateCommand();
        ids.CommandText = "SELECT id FROM analytics_outbox";
        using (var reader = ids.ExecuteReader())
        {
            while (reader.Read())
                waiting.Add(reader.GetInt64(0));
        }
        using var last = connection.CreateCommand();
        last.CommandText = "SELECT seq FROM sqlite_sequence WHERE name = 'analytics_outbox'";
        return (waiting, last.ExecuteScalar() is long seq ? seq : 0);
    }

    /// <summary>The rows waiting in the outbox, in id order: id, stream and body as stored.</summary>
    public static List<(long Id, string Stream, string Body)> WaitingRows(string dataDirectory)
    {
        using var connection = Open(Path.Combine(dataDirectory, FileName));
        var rows = new List<(long, string, string)>();
        if (!TableExists(connection, "analytics_outbox"))
            return rows;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, stream, body FROM analytics_outbox ORDER BY id";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            rows.Add((reader.GetInt64(0), reader.GetString(1), reader.GetString(2)));
        return rows;
    }

    /// <summary>
    /// Stores rows in the outbox as the game would have left them waiting, between two starts; a body is given as bytes so
    /// that one can be stored that is not UTF-8. Returns their ids.
    /// </summary>
    public static List<long> AddToOutbox(string dataDirectory, string stream, IEnumerable<byte[]> bodies)
    {
        using var connection = OpenForWriting(dataDirectory);
        using var transaction = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO analytics_outbox (stream, body) VALUES ($stream, CAST($body AS TEXT)) RETURNING id";
        insert.Parameters.AddWithValue("$stream", stream);
        var body = insert.Parameters.Add("$body", SqliteType.Blob);
        var ids = new List<long>();
        foreach (var bytes in bodies)
        {
            body.Value = bytes;
            ids.Add((long)insert.ExecuteScalar()!);
        }
        transaction.Commit();
        return ids;
    }

    /// <summary>Gives the settings table a column more, as a newer build's table may have.</summary>
    public static void AddSettingsColumn(string dataDirectory)
    {
        using var connection = OpenForWriting(dataDirectory);
        using var command = connection.CreateCommand();
        command.CommandText = "ALTER TABLE settings ADD COLUMN changed_at INTEGER";
        command.ExecuteNonQuery();
    }

    private static SqliteConnection OpenForWriting(string dataDirectory)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDirectory, FileName), Mode = SqliteOpenMode.ReadWrite, Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    private static SqliteConnection Open(string path)
    {
        // Read-only and unpooled, so nothing of the game's file is changed or held between its starts.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    private static bool TableExists(SqliteConnection connection, string table)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = $name";
        command.Parameters.AddWithValue("$name", table);
        return (long)command.ExecuteScalar()! > 0;
    }

    /// <summary>The legs whose "Leg" key (Leg3 for leg 3) holds 1 or more.</summary>
    private static HashSet<int> UnlockedLegs(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM settings WHERE key LIKE 'Leg%'";
        var legs = new HashSet<int>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (int.TryParse(key.AsSpan(3), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var leg) &&
                reader.GetValue(1) is long value && value > 0)
                legs.Add(leg);
        }
        return legs;
    }

    private static int Setting(SqliteConnection connection, string key)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM settings WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() is long value ? (int)value : 0;
    }
}

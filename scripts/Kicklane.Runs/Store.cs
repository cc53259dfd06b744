using Microsoft.Data.Sqlite;

namespace Kicklane.Runs;

/// <summary>The progress the game keeps in its database, read while the game is not running.</summary>
public sealed record Progress(int Level, int Balance)
{
    public override string ToString() => $"level index {Level}, balance {Balance}";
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
            return new Progress(Setting(connection, "CurrentLevel"), Setting(connection, "Balance"));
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

    private static int Setting(SqliteConnection connection, string key)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM settings WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() is long value ? (int)value : 0;
    }
}

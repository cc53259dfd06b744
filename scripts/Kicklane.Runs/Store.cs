using Microsoft.Data.Sqlite;

namespace Kicklane.Runs;

/// <summary>The progress the game keeps in its database, read while the game is not running, with the unlocked legs.</summary>
public sealed record Progress(int Level, int Balance, IReadOnlySet<int>? Legs = null)
{
    public override string ToString() => $"level index {Level}, balance {Balance}";

    /// <summary>
    /// True when the level index or the coins went below <paramref name="before"/>. Coins paid for a leg are no loss, so
    /// each leg unlocked since counts as bought for its page's price: a leg that came free as the prize of won levels counts
    /// so too, and a loss of coins in the same start up to that price is not told apart from it.
    /// </summary>
    public bool IsBelow(Progress before, LegPrices prices, out int spent)
    {
        spent = 0;
        foreach (var leg in Legs ?? new HashSet<int>())
        {
            if (before.Legs is null || !before.Legs.Contains(leg))
                spent += prices.Of(leg);
        }
        return Level < before.Level || Balance < before.Balance - spent;
    }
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

using Kicklane.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Kicklane.Tests.Storage;

/// <summary>The settings database read and broken beside the game's own connection: what a kill at this moment leaves.</summary>
public static class SideConnection
{
    /// <summary>The int stored under the key on the disk now; -1 when there is none.</summary>
    public static int Stored(string dataDirectory, string key)
    {
        using var connection = Open(dataDirectory);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM settings WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() is long value ? (int)value : -1;
    }

    /// <summary>A fault of the disk under the rows the SQL condition names: every insert of them fails.</summary>
    public static void Refuse(string dataDirectory, string condition)
    {
        using var connection = Open(dataDirectory);
        using var command = connection.CreateCommand();
        command.CommandText = $"CREATE TRIGGER refuse BEFORE INSERT ON settings WHEN {condition} BEGIN SELECT RAISE(ABORT, 'disk trouble'); END";
        command.ExecuteNonQuery();
    }

    private static SqliteConnection Open(string dataDirectory)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDirectory, LocalDatabase.FileName), Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}

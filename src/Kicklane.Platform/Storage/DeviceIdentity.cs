using Microsoft.Data.Sqlite;

namespace Kicklane.Platform.Storage;

/// <summary>
/// The device's unique identifier: made once and kept in the game database's own table for it, never among the
/// stored settings, so that clearing the settings keeps it. Without a usable database it lasts for the session.
/// </summary>
internal static class DeviceIdentity
{
    private const string TableName = "device";
    private const string Key = "unique_id";

    public static string Read(LocalDatabase? database, EngineLog log)
    {
        var fresh = Guid.NewGuid().ToString("N");
        if (database is null)
            return fresh;
        try
        {
            if (!database.IsReadOnly)
            {
                Execute(database.Connection, $"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL)");
                Execute(database.Connection, $"INSERT INTO {TableName} (key, value) VALUES ($key, $value) ON CONFLICT(key) DO NOTHING", fresh);
            }
            using var command = database.Connection.CreateCommand();
            command.CommandText = $"SELECT value FROM {TableName} WHERE key = $key";
            command.Parameters.AddWithValue("$key", Key);
            return command.ExecuteScalar() as string ?? fresh;
        }
        catch (SqliteException e)
        {
            log.Warning($"The device identifier cannot be kept in {database.FilePath} ({e.Message}); this session has one of its own");
            return fresh;
        }
    }

    private static void Execute(SqliteConnection connection, string sql, string? value = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$key", Key);
        if (value is not null)
            command.Parameters.AddWithValue("$value", value);
        command.ExecuteNonQuery();
    }
}

using Microsoft.Data.Sqlite;

namespace Kicklane.Tests.Storage;

/// <summary>
/// A database that can grow no more, by SQLite's own page limit: the settings table's page is filled to the last
/// byte, so a new key or a longer value needs a page the limit refuses (SQLITE_FULL), as on a full disk.
/// </summary>
internal static class FullDatabase
{
    public static void Fill(SqliteConnection connection)
    {
        var pages = Scalar(connection, "PRAGMA page_count");
        Execute(connection, $"PRAGMA max_page_count = {pages}");
        var n = 0;
        for (var size = 2048; size >= 1;)
        {
            try
            {
                Execute(connection, $"INSERT INTO settings (key, kind, value) VALUES ('~filler {n++}', 3, '{new string('f', size)}')");
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 13)
            {
                size /= 2;
            }
        }
    }

    public static void MakeRoom(SqliteConnection connection) => Execute(connection, "PRAGMA max_page_count = 1000000");

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar());
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

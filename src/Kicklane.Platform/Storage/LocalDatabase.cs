using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kicklane.Platform;

/// <summary>
/// The game's one SQLite file, <see cref="FileName"/> in the data folder. Tables are owned by the code that uses
/// them; this type only opens the file safely and hands out the connection.
/// </summary>
public sealed class LocalDatabase : IDisposable
{
    public const string FileName = "kicklane.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;

    private LocalDatabase(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        Connection = connection;
    }

    public string FilePath { get; }

    /// <summary>The open connection; callers create their own tables and commands on it.</summary>
    public SqliteConnection Connection { get; }

    /// <summary>
    /// Opens (or creates) the database in <paramref name="dataDirectory"/>. Returns null when the game has to run
    /// from memory: no data folder was given, or it cannot be used (a warning says so).
    /// </summary>
    public static LocalDatabase? Open(string? dataDirectory, EngineLog log)
    {
        if (dataDirectory is null)
            return null;

        string path;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            path = Path.GetFullPath(Path.Combine(dataDirectory, FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            WarnMemoryMode(log, dataDirectory, e.Message);
            return null;
        }

        try
        {
            return new LocalDatabase(path, OpenConnection(path));
        }
        catch (SqliteException e) when (IsUnreadableFile(e, path))
        {
            return ReplaceUnreadable(path, e.Message, log);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            WarnMemoryMode(log, path, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Renames <paramref name="path"/> and its -wal/-shm files to <c>&lt;name&gt;.corrupt-&lt;stamp&gt;</c>, adding a
    /// counter rather than ever overwriting an earlier one. Returns the new name of the database file.
    /// </summary>
    internal static string MoveAside(string path, DateTime stamp)
    {
        var baseName = $"{path}.corrupt-{stamp.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var target = baseName;
        for (var n = 1; Exists(target) || Exists(target + "-wal") || Exists(target + "-shm"); n++)
            target = $"{baseName}-{n}";

        File.Move(path, target);
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
        }
        return target;

        static bool Exists(string p) => File.Exists(p) || Directory.Exists(p);
    }

    private static SqliteConnection OpenConnection(string path)
    {
        // No pooling: Dispose must really close the file, so it can be reopened or renamed at once.
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // Closing normally checkpoints the -wal into the file and deletes it; a file that turns out to be
            // unreadable must be moved aside exactly as found, so that waits until the probe has passed.
            SetCheckpointOnClose(connection, false);
            // Opening is lazy; reading pages is what finds a file that is not a database.
            var check = Scalar(connection, "PRAGMA quick_check(1)");
            if (check != "ok")
                throw new SqliteException($"integrity check failed: {check}", SqliteCorrupt);
            SetCheckpointOnClose(connection, true);

            // WAL with synchronous=NORMAL never loses a committed transaction when the process is killed;
            // only a power cut may drop the last few, which is an acceptable trade for not syncing every write.
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            // A read-only file or folder otherwise only shows up at the first write.
            Execute(connection, "BEGIN IMMEDIATE");
            Execute(connection, "ROLLBACK");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        var rc = raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static bool IsUnreadableFile(SqliteException e, string path) =>
        e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase
        || (e.SqliteErrorCode == SqliteCantOpen && File.Exists(path));

    private static LocalDatabase? ReplaceUnreadable(string path, string reason, EngineLog log)
    {
        string movedTo;
        try
        {
            movedTo = MoveAside(path, DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnMemoryMode(log, path, $"{reason}; it could not be moved aside either: {e.Message}");
            return null;
        }

        log.Error($"{path} could not be read as a database ({reason}); moved it, with any -wal/-shm files, to {movedTo}. The game starts from default settings");
        try
        {
            return new LocalDatabase(path, OpenConnection(path));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            WarnMemoryMode(log, path, e.Message);
            return null;
        }
    }

    private static void WarnMemoryMode(EngineLog log, string where, string reason) =>
        log.Warning($"Local data at {where} cannot be used ({reason}); settings run from memory and will not be kept");

    public void Dispose() => Connection.Dispose();
}

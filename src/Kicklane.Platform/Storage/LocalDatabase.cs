using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kicklane.Platform.Storage;

/// <summary>
/// The game's one SQLite file, <see cref="FileName"/> in the data folder. Tables are owned by the code that uses
/// them; this type only opens the file safely and hands out the connection.
/// </summary>
public sealed class LocalDatabase : IDisposable
{
    public const string FileName = "kicklane.db";

    private const int SqliteBusy = 5;
    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int WalHeaderSize = 32;

    // A checkpoint every 64 pages (256 KB at the usual page size), and the log cut back to that size after it: on a
    // nearly full disk the log must not take the last of the space between two checkpoints.
    private const int WalAutoCheckpointPages = 64;
    private const int JournalSizeLimitBytes = 256 * 1024;

    // Only the checks at start use it: a file another program keeps locked must not hold the start for the
    // driver's default of 30 s of retries.
    private const int ProbeTimeoutSeconds = 1;

    private readonly EngineLog _log;

    private LocalDatabase(string filePath, SqliteConnection connection, bool isReadOnly, EngineLog log)
    {
        FilePath = filePath;
        Connection = connection;
        IsReadOnly = isReadOnly;
        _log = log;
    }

    public string FilePath { get; }

    /// <summary>The open connection; callers create their own tables and commands on it.</summary>
    public SqliteConnection Connection { get; private set; }

    /// <summary>
    /// The file can be read but not written (a warning said so at start): callers read what it holds, keep their
    /// changes in memory and write nothing.
    /// </summary>
    public bool IsReadOnly { get; }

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

        // Looked at before SQLite opens the file: a log it ignores is overwritten by the first write.
        var wal = ReadWalState(path + "-wal");
        SqliteConnection connection;
        string? notWritable;
        try
        {
            connection = OpenWritable(path, out notWritable);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return Replace(path, $"could not be read as a database ({e.Message})", log) is { } fresh
                ? new LocalDatabase(path, fresh, isReadOnly: false, log)
                : null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is not (SqliteBusy or SqliteLocked) && wal != WalState.Live && File.Exists(path))
        {
            // Nothing can be written beside the file (a read-only folder, a full disk), but with no log to replay
            // the file alone holds every value, and it can be read as it stands. A locked file is never read so:
            // another program may be writing it.
            if (OpenSnapshot(path) is not { } snapshot)
            {
                WarnMemoryMode(log, path, e.Message);
                return null;
            }
            connection = snapshot;
            notWritable = e.Message;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // A file SQLite cannot open is not known to be broken: it is left exactly as it is.
            WarnMemoryMode(log, path, e.Message);
            return null;
        }

        if (wal == WalState.Ignored)
            log.Warning($"{path}-wal is not a valid write-ahead log; SQLite ignores it, so any change it held is lost");
        if (notWritable is not null)
            log.Warning($"Local data at {path} cannot be written ({notWritable}); what it holds is read, and changes are kept for this session only");
        return new LocalDatabase(path, connection, notWritable is not null, log);
    }

    /// <summary>
    /// Runs <paramref name="write"/>, which may open and commit a transaction of its own. When the disk is full or
    /// fails, the write-ahead log is checkpointed and cut to nothing (giving back its space) and the write runs once
    /// more; what that second try throws reaches the caller, with any transaction it left open rolled back.
    /// </summary>
    public void Write(Action write)
    {
        try
        {
            write();
            return;
        }
        catch (Exception e)
        {
            RollBackOpenTransaction();
            if (e is not SqliteException { SqliteErrorCode: SqliteFull or SqliteIoError })
                throw;
            TryCheckpoint();
        }
        try
        {
            write();
        }
        catch
        {
            RollBackOpenTransaction();
            throw;
        }
    }

    private void RollBackOpenTransaction()
    {
        if (raw.sqlite3_get_autocommit(Connection.Handle) != 0)
            return;
        try
        {
            Execute(Connection, "ROLLBACK");
        }
        catch (SqliteException)
        {
            // SQLite may have rolled it back itself.
        }
    }

    private void TryCheckpoint()
    {
        try
        {
            Execute(Connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException)
        {
            // The retry tells whether it helped.
        }
    }

    /// <summary>
    /// For a file that opens but holds data its owner cannot use (<paramref name="trouble"/> says what): moves it
    /// aside as an unreadable one is and goes on with a fresh file. False (a warning said why) when that fails, and
    /// the caller runs from memory. Not for a read-only database.
    /// </summary>
    internal bool StartAfresh(string trouble)
    {
        Connection.Dispose();
        if (Replace(FilePath, trouble, _log) is not { } fresh)
            return false;
        Connection = fresh;
        return true;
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

    /// <summary>Opens the file for writing; <paramref name="notWritable"/> says why, when it can only be read.</summary>
    private static SqliteConnection OpenWritable(string path, out string? notWritable)
    {
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            // Closing normally checkpoints the -wal into the file and deletes it; a file that turns out to be
            // unreadable must be moved aside exactly as found, and one that is only read is left as found.
            SetCheckpointOnClose(connection, false);
            CheckReadable(connection);
            notWritable = WriteProbe(connection);
            if (notWritable is null)
                SetCheckpointOnClose(connection, true);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Null when the file takes writes; otherwise why it does not.</summary>
    private static string? WriteProbe(SqliteConnection connection)
    {
        // SQLite quietly opens a file it may not write read-only; only every later write would fail.
        if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            return "the file is read-only";
        try
        {
            // WAL with synchronous=NORMAL never loses a committed transaction when the process is killed;
            // only a power cut may drop the last few, which is an acceptable trade for not syncing every write.
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            Execute(connection, $"PRAGMA wal_autocheckpoint={WalAutoCheckpointPages}");
            Execute(connection, $"PRAGMA journal_size_limit={JournalSizeLimitBytes}");
            // A read-only journal or a lock held by another program otherwise only shows up at the first write.
            Execute(connection, "BEGIN IMMEDIATE");
            Execute(connection, "ROLLBACK");
            return null;
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The file as it stands, opened immutable: no locks and no -wal or -shm, so nothing has to be written anywhere.
    /// Null when even that cannot be read.
    /// </summary>
    private static SqliteConnection? OpenSnapshot(string path)
    {
        var connection = new SqliteConnection(ConnectionString(ImmutableUri(path), SqliteOpenMode.ReadOnly));
        try
        {
            connection.Open();
            CheckReadable(connection);
            return connection;
        }
        catch (SqliteException)
        {
            connection.Dispose();
            return null;
        }
    }

    /// <summary>SQLite's own URI form, which only needs %, ? and # escaped (System.Uri would unescape a %41 in a name).</summary>
    private static string ImmutableUri(string path)
    {
        var uriPath = path.Replace("%", "%25").Replace("?", "%3f").Replace("#", "%23");
        if (Path.DirectorySeparatorChar == '\\')
            uriPath = "/" + uriPath.Replace('\\', '/');
        return $"file:{uriPath}?immutable=1";
    }

    // No pooling: Dispose must really close the file, so it can be reopened or renamed at once.
    private static string ConnectionString(string dataSource, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder { DataSource = dataSource, Mode = mode, Pooling = false }.ToString();

    private static void CheckReadable(SqliteConnection connection)
    {
        // Opening is lazy; reading pages is what finds a file that is not a database.
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(1)";
        command.CommandTimeout = ProbeTimeoutSeconds;
        var check = command.ExecuteScalar()?.ToString();
        if (check != "ok")
            throw new SqliteException($"integrity check failed: {check}", SqliteCorrupt);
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
        command.CommandTimeout = ProbeTimeoutSeconds;
        command.ExecuteNonQuery();
    }

    private enum WalState
    {
        /// <summary>No -wal file, or an empty one.</summary>
        None,

        /// <summary>A log SQLite replays (or one that could not be looked at, so taken to be one).</summary>
        Live,

        /// <summary>Bytes without a valid header, which SQLite ignores as a whole.</summary>
        Ignored,
    }

    private static WalState ReadWalState(string walPath)
    {
        try
        {
            var info = new FileInfo(walPath);
            if (!info.Exists || info.Length == 0)
                return WalState.None;
            Span<byte> header = stackalloc byte[WalHeaderSize];
            using var stream = new FileStream(walPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var read = stream.ReadAtLeast(header, WalHeaderSize, throwOnEndOfStream: false);
            return read == WalHeaderSize && IsWalHeader(header) ? WalState.Live : WalState.Ignored;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WalState.Live;
        }
    }

    /// <summary>What SQLite checks before it replays a log: the magic number, the page size and the header checksum.</summary>
    private static bool IsWalHeader(ReadOnlySpan<byte> header)
    {
        var magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        var pageSize = BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        if ((magic & ~1u) != 0x377F0682 || pageSize is < 512 or > 65536 || !BitOperations.IsPow2(pageSize))
            return false;

        // The low bit of the magic number gives the byte order of the words the checksum adds up.
        var bigEndian = (magic & 1) != 0;
        uint s1 = 0, s2 = 0;
        for (var i = 0; i < 24; i += 8)
        {
            unchecked
            {
                s1 += Word(header[i..], bigEndian) + s2;
                s2 += Word(header[(i + 4)..], bigEndian) + s1;
            }
        }
        return s1 == BinaryPrimitives.ReadUInt32BigEndian(header[24..]) && s2 == BinaryPrimitives.ReadUInt32BigEndian(header[28..]);

        static uint Word(ReadOnlySpan<byte> bytes, bool bigEndian) =>
            bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(bytes) : BinaryPrimitives.ReadUInt32LittleEndian(bytes);
    }

    /// <summary>Moves the file aside (never deleting it), says so in one line and opens a fresh one in its place.</summary>
    private static SqliteConnection? Replace(string path, string trouble, EngineLog log)
    {
        string movedTo;
        try
        {
            movedTo = MoveAside(path, DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnMemoryMode(log, path, $"it {trouble}, and it could not be moved aside: {e.Message}");
            return null;
        }

        log.Error($"{path} {trouble}; moved it, with any -wal/-shm files, to {movedTo}. The game starts from default settings");
        try
        {
            var connection = OpenWritable(path, out var notWritable);
            if (notWritable is null)
                return connection;
            connection.Dispose();
            WarnMemoryMode(log, path, notWritable);
            return null;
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

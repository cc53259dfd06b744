namespace Kicklane.Platform.Storage;

/// <summary>
/// The data folder: its lock, Player.log in it, the game database and the stored settings. Installed first, so that a
/// second copy of the game is refused before it truncates the first one's log or opens its database.
/// </summary>
public sealed class StorageModule : IRuntimeModule
{
    /// <exception cref="DataFolderInUseException">another running copy holds the data folder; nothing in it was opened.</exception>
    /// <exception cref="DataFolderNotLockableException">the folder's lock file cannot be taken; nothing in it was opened.</exception>
    public void Install(Runtime runtime)
    {
        var options = runtime.Options;
        var folderLock = DataFolderLock.Acquire(options.DataDirectory);
        runtime.OnDispose(() => folderLock?.Dispose());
        if (LogFilePath(options.DataDirectory, options.Console) is { } logFile)
            runtime.Log.OpenFile(logFile);
        runtime.OnDispose(runtime.Log.Dispose);
        var database = LocalDatabase.Open(options.DataDirectory, runtime.Log);
        runtime.OnDispose(() => database?.Dispose());
        var settings = new StoredSettings(database, runtime.Log);
        runtime.OnDispose(settings.Dispose);
        runtime.Services.Set(new RunStorage(database, runtime.Log));
        runtime.Services.Set(settings);
        runtime.Stages.EndOfFrame.Add(_ => settings.RetryPending(runtime.Clock.RealTimeSinceStart));
    }

    private static string? LogFilePath(string? dataDirectory, TextWriter? console)
    {
        if (dataDirectory is null)
            return null;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            return Path.Combine(dataDirectory, EngineLog.FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            console?.WriteLine(LogText.Escape($"Data folder {dataDirectory} cannot be created ({e.Message}); running without {EngineLog.FileName}"));
            return null;
        }
    }
}

/// <summary>The run's database and the device identity kept in it.</summary>
internal sealed class RunStorage(LocalDatabase? database, EngineLog log)
{
    private string? _deviceUniqueIdentifier;

    public LocalDatabase? Database { get; } = database;

    public string DeviceUniqueIdentifier => _deviceUniqueIdentifier ??= DeviceIdentity.Read(Database, log);
}

public static class StorageRuntime
{
    extension(Runtime runtime)
    {
        /// <summary>The game database (null when running from memory); other stores add their tables to it.</summary>
        public LocalDatabase? Database => runtime.Services.Require<RunStorage>().Database;

        public StoredSettings Settings => runtime.Services.Require<StoredSettings>();

        /// <summary>Stays the same for this device across runs (for as long as its database is kept).</summary>
        public string DeviceUniqueIdentifier => runtime.Services.Require<RunStorage>().DeviceUniqueIdentifier;
    }
}

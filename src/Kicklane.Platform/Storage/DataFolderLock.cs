namespace Kicklane.Platform;

/// <summary>
/// Keeps one running copy per data folder: an exclusive lock on <see cref="FileName"/>, held open for the run.
/// The operating system drops the lock with the process, so a file left by a killed copy never blocks the next.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kicklane.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the folder for this process. Null when there is no folder, or it cannot hold a lock file (the stores
    /// then report the folder themselves); throws <see cref="DataFolderInUseException"/> when another copy holds it.
    /// </summary>
    public static DataFolderLock? Acquire(string? dataDirectory)
    {
        if (dataDirectory is null)
            return null;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var path = Path.Combine(dataDirectory, FileName);
            // Read access is enough for the lock, so a lock file that has become read-only still works.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(Path.GetFullPath(dataDirectory));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    // FileShare.None is a sharing violation on Windows and a failed non-blocking flock (EWOULDBLOCK) elsewhere.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => _file.Dispose();
}

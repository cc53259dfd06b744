namespace Kicklane.Platform.Storage;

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
    /// Takes the folder for this process. Null when there is no folder, or it cannot be made (nothing can be written
    /// there, and the stores report it themselves). Throws <see cref="DataFolderInUseException"/> when another copy
    /// holds it, and <see cref="DataFolderNotLockableException"/> when the lock file cannot be taken at all.
    /// </summary>
    public static DataFolderLock? Acquire(string? dataDirectory)
    {
        if (dataDirectory is null)
            return null;
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        var path = Path.GetFullPath(Path.Combine(dataDirectory, FileName));
        try
        {
            // A lock taken through a link would be on another file; a folder or a pipe cannot be locked at all.
            switch (OwnFile.KindOf(path))
            {
                case PathKind.Link:
                    throw new DataFolderNotLockableException(path, "is a symbolic link, not a lock file");
                case PathKind.Folder:
                    throw new DataFolderNotLockableException(path, "is a folder, not a lock file");
                case PathKind.Other:
                    throw new DataFolderNotLockableException(path, "is not a plain file");
            }
            // Read access is enough for the lock, so a lock file that has become read-only still works.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(Path.GetFullPath(dataDirectory));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new DataFolderNotLockableException(path, $"cannot be opened ({e.Message})");
        }
    }

    // FileShare.None is a sharing violation on Windows and a failed non-blocking flock (EWOULDBLOCK) elsewhere.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => _file.Dispose();
}

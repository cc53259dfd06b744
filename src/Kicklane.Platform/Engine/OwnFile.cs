using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kicklane.Platform;

/// <summary>What stands at a path, looked at without following a symbolic link.</summary>
public enum PathKind
{
    Missing,
    File,
    Link,
    Folder,

    /// <summary>A pipe, a socket or a device.</summary>
    Other,
}

/// <summary>
/// The files the game appends to in its data folder (Player.log, the analytics export). They are opened without
/// following a symbolic link, and only as plain files: a link, a folder, a pipe or a device in a file's place is
/// renamed aside and a fresh file is made, so that the game never writes through to somewhere else.
/// </summary>
public static class OwnFile
{
    // Linux's values; O_NOFOLLOW is one of the few that differ between processors.
    private const int ORdwr = 0x2;
    private const int OCreat = 0x40;
    private const int OExcl = 0x80;
    private const int OTrunc = 0x200;
    private const int ONonblock = 0x800;
    private const int OCloexec = 0x80000;
    private const int ErrnoNoEntry = 2;
    private const int ErrnoNoDeviceOrAddress = 6;
    private const int ErrnoAccess = 13;
    private const int ErrnoIsDirectory = 21;
    private const int ErrnoNotDirectory = 20;
    private const int ErrnoLoop = 40;
    private const int ErrnoNoSystemCall = 38;
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;

    private static int ONoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>What stands at <paramref name="path"/>; a link is a link, wherever it points.</summary>
    public static PathKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && Statx(AtFdCwd, path, AtSymlinkNoFollow) is { } kind)
            return kind;
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
            return PathKind.Link;
        if (Directory.Exists(path))
            return PathKind.Folder;
        return info.Exists ? PathKind.File : PathKind.Missing;
    }

    /// <summary>
    /// Makes sure a folder of the game's own stands at <paramref name="path"/>: made when missing, and what stands there
    /// that is no folder (a link to one elsewhere too) renamed aside first, <paramref name="setAside"/> then saying so.
    /// </summary>
    public static void EnsureFolder(string path, out string? setAside)
    {
        setAside = null;
        var kind = KindOf(path);
        if (kind is not (PathKind.Missing or PathKind.Folder))
            setAside = SetAside(path, kind, "a fresh folder is made");
        Directory.CreateDirectory(path);
    }

    /// <summary>
    /// Opens the file for writing (and reading back), at its end for <see cref="FileMode.Append"/>, emptied for
    /// <see cref="FileMode.Create"/>. Whatever stands in its place that is no plain file is renamed aside first;
    /// <paramref name="setAside"/> then holds the one line that says so, for the caller's log.
    /// </summary>
    public static FileStream OpenForWriting(string path, FileMode mode, out string? setAside)
    {
        setAside = null;
        var kind = KindOf(path);
        if (kind is not (PathKind.Missing or PathKind.File))
            setAside = SetAside(path, kind, "a fresh file is written");
        try
        {
            return Open(path, mode);
        }
        catch (NotAFileException e)
        {
            // Something took the file's place after the look, or it is a pipe that only the open could tell.
            setAside = SetAside(path, e.Kind, "a fresh file is written");
            return Open(path, mode);
        }
    }

    /// <summary>Renames what stands at the path to <c>&lt;name&gt;.aside-&lt;time&gt;</c> (never over another) and says so.</summary>
    private static string SetAside(string path, PathKind kind, string instead)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.aside-{stamp}";
        for (var n = 1; KindOf(target) != PathKind.Missing; n++)
            target = $"{path}.aside-{stamp}-{n}";
        // Directory.Move renames a link itself whatever it points to (File.Move refuses one to a folder or to nothing).
        if (kind is PathKind.Folder or PathKind.Link)
            Directory.Move(path, target);
        else
            File.Move(path, target);
        var what = kind switch
        {
            PathKind.Link => "a symbolic link",
            PathKind.Folder => "a folder",
            PathKind.File => "a file",
            _ => "not a plain file",
        };
        return $"{path} is {what}; it is renamed {Path.GetFileName(target)} and {instead} in its place";
    }

    // Every write goes straight to the system: a write the disk refused is cut back at once, and no buffer keeps its
    // bytes to try again (and throw) when the stream is closed.
    private const int Unbuffered = 0;

    private static FileStream Open(string path, FileMode mode)
    {
        if (!OperatingSystem.IsLinux())
        {
            var kind = KindOf(path);
            if (kind is not (PathKind.Missing or PathKind.File))
                throw new NotAFileException(kind);
            var stream = new FileStream(path, mode == FileMode.Append ? FileMode.OpenOrCreate : mode, FileAccess.ReadWrite, FileShare.Read, Unbuffered);
            if (mode == FileMode.Append)
                stream.Seek(0, SeekOrigin.End);
            return stream;
        }

        // Non-blocking, so that a pipe without a reader fails the open rather than hanging it.
        var flags = ORdwr | OCreat | OCloexec | ONonblock | ONoFollow | mode switch
        {
            FileMode.Create => OTrunc,
            FileMode.CreateNew => OExcl,
            _ => 0,
        };
        // rw-r--r--, as the runtime makes files.
        var fd = open(path, flags, 0x1A4);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                ErrnoLoop => new NotAFileException(PathKind.Link),
                ErrnoIsDirectory => new NotAFileException(PathKind.Folder),
                ErrnoNoDeviceOrAddress => new NotAFileException(PathKind.Other),
                _ => Failure(path, errno),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Statx(fd, "", AtEmptyPath) is not (null or PathKind.File))
        {
            handle.Dispose();
            throw new NotAFileException(PathKind.Other);
        }
        var file = new FileStream(handle, FileAccess.ReadWrite, Unbuffered);
        if (mode == FileMode.Append)
            file.Seek(0, SeekOrigin.End);
        return file;
    }

    /// <summary>What statx says stands there; null where the system has no statx (Linux before 4.11).</summary>
    private static PathKind? Statx(int dirfd, string path, int flags)
    {
        var status = new byte[256];
        try
        {
            if (statx(dirfd, path, flags, StatxType, status) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                return errno switch
                {
                    ErrnoNoSystemCall => null,
                    ErrnoNoEntry or ErrnoNotDirectory => PathKind.Missing,
                    _ => throw Failure(path, errno),
                };
            }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        return (BitConverter.ToUInt16(status, StatxModeOffset) & TypeMask) switch
        {
            0x8000 => PathKind.File,
            0xA000 => PathKind.Link,
            0x4000 => PathKind.Folder,
            _ => PathKind.Other,
        };
    }

    private static Exception Failure(string path, int errno)
    {
        var message = $"{path}: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno == ErrnoAccess ? new UnauthorizedAccessException(message) : new IOException(message, errno);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] status);

    private sealed class NotAFileException(PathKind kind) : IOException
    {
        public PathKind Kind { get; } = kind;
    }
}

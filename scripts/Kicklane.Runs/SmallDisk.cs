using System.Diagnostics;

namespace Kicklane.Runs;

/// <summary>
/// A data folder moved onto a tmpfs of its own with little free space (Linux, as root), for the faults of a full disk.
/// Disposed, the folder's files come back to the work folder's disk and the tmpfs goes.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private const string FillerName = "filler";

    private readonly string _folder;
    private FileStream? _filler;

    private SmallDisk(string folder) => _folder = folder;

    /// <summary>Mounts a tmpfs on <paramref name="folder"/> holding what the folder held and about <paramref name="freeKilobytes"/> free; null and why not.</summary>
    public static SmallDisk? Around(string folder, long freeKilobytes, out string? trouble)
    {
        var held = folder + "-held";
        if (Directory.Exists(held))
            Directory.Delete(held, recursive: true);
        Directory.Move(folder, held);
        Directory.CreateDirectory(folder);
        trouble = Mount(folder, "size=64m");
        if (trouble is not null)
        {
            Directory.Delete(folder);
            Directory.Move(held, folder);
            return null;
        }
        var disk = new SmallDisk(folder);
        Folders.Copy(held, folder);
        Directory.Delete(held, recursive: true);
        var drive = new DriveInfo(folder);
        var usedKilobytes = (drive.TotalSize - drive.AvailableFreeSpace) / 1024;
        trouble = Mount(folder, $"remount,size={usedKilobytes + freeKilobytes}k");
        if (trouble is not null)
        {
            disk.Dispose();
            return null;
        }
        return disk;
    }

    public long FreeKilobytes => new DriveInfo(_folder).AvailableFreeSpace / 1024;

    /// <summary>Takes every free byte, so that each write from now on fails; <see cref="Free"/> gives them back.</summary>
    public void Fill()
    {
        _filler ??= new FileStream(Path.Combine(_folder, FillerName), FileMode.Create);
        var block = new byte[64 * 1024];
        try
        {
            while (true)
                _filler.Write(block);
        }
        catch (IOException)
        {
            // No space left: the disk is full.
        }
    }

    public void Free()
    {
        if (_filler is null)
            return;
        var path = _filler.Name;
        try
        {
            _filler.Dispose();
        }
        catch (IOException)
        {
            // What could not be flushed is not wanted.
        }
        _filler = null;
        File.Delete(path);
    }

    public void Dispose()
    {
        Free();
        var back = _folder + "-back";
        if (Directory.Exists(back))
            Directory.Delete(back, recursive: true);
        Folders.Copy(_folder, back);
        if (Run("umount", [_folder]) is { } trouble)
            Console.WriteLine($"  could not unmount the tmpfs on {_folder}: {trouble}");
        Directory.Delete(_folder, recursive: true);
        Directory.Move(back, _folder);
    }

    private static string? Mount(string folder, string options) => Run("mount", ["-t", "tmpfs", "-o", options, "tmpfs", folder]);

    private static string? Run(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"{program} {string.Join(' ', args)}: exit code {process.ExitCode}, {error.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{program} cannot be started: {e.Message}";
        }
    }
}

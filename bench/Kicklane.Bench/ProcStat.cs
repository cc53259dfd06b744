using System.Globalization;

namespace Kicklane.Bench;

/// <summary>A running process's CPU time (every thread's) and memory, read from /proc.</summary>
public readonly record struct ProcSample(double CpuMs, long RssKiB, long PeakRssKiB);

public static class ProcStat
{
    // USER_HZ: the unit of /proc's CPU times, 100 on every Linux the bench runs on.
    private const double TicksPerSecond = 100;

    /// <summary>The sample of process <paramref name="pid"/>, or null when it has gone.</summary>
    public static ProcSample? Sample(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The fields after the command name, which is in parentheses and may hold spaces: utime and stime are the
            // 12th and 13th of them, each the sum over the process's threads.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            long rss = 0, peak = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    rss = KiB(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    peak = KiB(line);
            }
            return new ProcSample(ticks * 1000 / TicksPerSecond, rss, peak);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>
    /// The process at or below <paramref name="root"/> that runs <paramref name="program"/> (dotnet with it as its first
    /// argument: the program runs under xvfb-run when there is no display), or null when there is none yet.
    /// </summary>
    public static int? Find(int root, string program)
    {
        var children = new Dictionary<int, List<int>>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid))
                continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var parent = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
                (children.TryGetValue(parent, out var list) ? list : children[parent] = []).Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
            {
                // A process that ended while the list was read.
            }
        }
        var queue = new Queue<int>([root]);
        while (queue.Count > 0)
        {
            var pid = queue.Dequeue();
            try
            {
                var argv = File.ReadAllText($"/proc/{pid}/cmdline").Split('\0');
                if (argv.Length > 1 && Path.GetFileName(argv[0]) == "dotnet" && argv[1] == program)
                    return pid;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Ended meanwhile: its children, if any, are still looked at.
            }
            foreach (var child in children.GetValueOrDefault(pid) ?? [])
                queue.Enqueue(child);
        }
        return null;
    }

    private static long KiB(string line) =>
        long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
}

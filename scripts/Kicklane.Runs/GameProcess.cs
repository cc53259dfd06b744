using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kicklane.Runs;

/// <summary>One start of the real game, headless, its packets kept on this machine; its output goes to a file.</summary>
public sealed class GameProcess : IDisposable
{
    private const int SigTerm = 15;

    private readonly Process _process;
    private readonly StreamWriter _output;
    private bool _disposed;

    private GameProcess(Process process, StreamWriter output)
    {
        _process = process;
        _output = output;
    }

    public int Id => _process.Id;

    /// <summary>Each line of the game's output as it comes, on a reader's thread.</summary>
    public event Action<string>? LineRead;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    /// <summary>Starts the game on the data folder with the pilot; <paramref name="extra"/> follows the run's own options.</summary>
    /// <param name="headless">false for a window, with no display to open it on.</param>
    public static GameProcess Start(RunOptions options, string dataDirectory, int seed, string outputFile, IEnumerable<string> extra,
        string? gameDll = null, bool headless = true)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])[gameDll ?? options.GameDll, .. headless ? (string[])["--headless"] : [], "--autoplay", "--seed",
                     seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDirectory, "--echo-host", "127.0.0.1"])
            start.ArgumentList.Add(arg);
        if (!headless)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var arg in WithoutGiven(extra.ToList(), options.GameOptions).Concat(options.GameOptions))
            start.ArgumentList.Add(arg);
        var output = new StreamWriter(outputFile) { AutoFlush = true };
        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var game = new GameProcess(process, output);
        process.OutputDataReceived += (_, e) => game.Append(e.Data);
        process.ErrorDataReceived += (_, e) => game.Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    /// <summary>The run's own options less those the command line gives (with their values): the command line's win.</summary>
    private static IEnumerable<string> WithoutGiven(List<string> own, IReadOnlyList<string> given)
    {
        for (var i = 0; i < own.Count; i++)
        {
            if (!given.Contains(own[i]))
            {
                yield return own[i];
                continue;
            }
            if (i + 1 < own.Count && !own[i + 1].StartsWith("--", StringComparison.Ordinal))
                i++;
        }
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (_output)
            _output.WriteLine(line);
        LineRead?.Invoke(line);
    }

    /// <summary>Asks the game to quit as a phone ends an application; kills it if it has not gone within the wait.</summary>
    public int Stop(TimeSpan wait)
    {
        if (!_process.HasExited)
            _ = kill(_process.Id, SigTerm);
        if (!_process.WaitForExit(wait))
        {
            _process.Kill();
            _process.WaitForExit();
            return -1;
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>SIGTERM without waiting: the game begins to quit as a phone ends an application.</summary>
    public void Terminate()
    {
        if (!_process.HasExited)
            _ = kill(_process.Id, SigTerm);
    }

    /// <summary>The resident set of the running game (VmRSS of /proc/PID/status) in kilobytes; null once it has gone.</summary>
    public long? ResidentKilobytes()
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>SIGKILL: no pause, no quit, nothing written after it.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
            _process.Kill();
        _process.WaitForExit();
    }

    public bool WaitForExit(TimeSpan wait)
    {
        if (!_process.WaitForExit(wait))
            return false;
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Kill();
        _process.Dispose();
        lock (_output)
            _output.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}

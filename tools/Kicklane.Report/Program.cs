/*
 * Runs the command line: the first argument picks data generation, the benchmark or the usage
 * text, and anything else is read as a report request. Each command hands its arguments to one
 * parser, which splits them into folders and named values and throws on a malformed line; the
 * entry point turns that exception into a message, the usage text and exit code 2. A report finds
 * the exports, loads them into a store, writes the Markdown from it, then prints timings and peak
 * memory. The benchmark runs that report as a child process and reads its printed output.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kicklane.Report;

/// <summary>
/// The studio's report over exported analytics:
///   DIR... --out OUT [--parquet DIR]     load the .jsonl exports under the folders, write OUT/report.md and its plots
///   generate --players N --out DIR [--players-per-file K] [--seed S]   synthetic players' exports
///   bench [--work DIR]                   10 million synthetic events, then the report over them, timed
/// </summary>
public static class Program
{
    /// <summary>
    /// The benchmark searches the report's output for a line starting with this text and parses
    /// what follows up to the next space, so the number must come straight after it.
    /// </summary>
    public const string PeakMemoryLine = "Peak memory: ";

    public static int Main(string[] args)
    {
        try
        {
            // An empty command line gives null here, so it prints the usage with code 0, as --help
            // does.
            return args.FirstOrDefault() switch
            {
                "generate" => Generate(args[1..]),
                "bench" => ReportBench.Run(args[1..], Console.Out),
                "--help" or "-h" or null => Usage(Console.Out, 0),
                _ => Report(args, Console.Out),
            };
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return Usage(Console.Error, 2);
        }
    }

    /// <summary>
    /// Gives 0 once the report is written and 1 when the folders hold no export; a bad command line
    /// throws before any file is searched for.
    /// </summary>
    public static int Report(string[] args, TextWriter output)
    {
        var options = Options.Parse(args, valued: ["--out", "--parquet"]);
        var outFolder = options.Value("--out") ?? throw new UsageException("--out expects the folder to write report.md to");
        if (options.Folders.Count == 0)
            throw new UsageException("Name one data folder or folder of exported .jsonl files at least");
        // Started before the file search, so the printed load time covers finding the files as
        // well as loading them.
        var started = Stopwatch.StartNew();
        var files = ExportFiles.Find(options.Folders, output);
        if (files.Count == 0)
        {
            output.WriteLine($"No .jsonl file under {string.Join(", ", options.Folders)}: nothing to report");
            return 1;
        }
        // The store has to stay open to the end of the method: the report's queries, the Parquet
        // export and the load times all come from it.
        using var store = EventStore.Load(files);
        var loaded = started.Elapsed;
        var overview = ReportWriter.Write(store, outFolder);
        if (options.Value("--parquet") is { } parquet)
        {
            store.WriteParquet(parquet);
            output.WriteLine($"Events written as Parquet under {parquet}, one folder a day");
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Report: {overview.Long(0, "events")} events of {overview.Long(0, "players")} players from {files.Count} files, " +
            $"{overview.Long(0, "bad_lines")} bad lines; loaded in {loaded.TotalSeconds:0.00} s, done in {started.Elapsed.TotalSeconds:0.00} s; " +
            $"{Path.Combine(outFolder, ReportWriter.FileName)}"));
        output.WriteLine("Load steps: " + string.Join(", ", store.LoadTimes.Select(t =>
            string.Create(CultureInfo.InvariantCulture, $"{t.Step} {t.Took.TotalSeconds:0.00} s"))));
        // Read last, so the peak takes in loading, plotting and any Parquet export. Where it is
        // null the line is left out, and the benchmark then counts its memory goal as short.
        if (PeakMemory.Megabytes() is { } peak)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{PeakMemoryLine}{peak} MB"));
        return 0;
    }

    private static int Generate(string[] args)
    {
        var options = Options.Parse(args, valued: ["--players", "--out", "--players-per-file", "--seed"]);
        var folder = options.Value("--out") ?? throw new UsageException("--out expects the folder to write the exports to");
        var players = options.Number("--players") ?? throw new UsageException("--players expects a whole number of players, 1 or more");
        // No event limit is passed, so the count of players alone decides how much is written.
        var (written, events) = SyntheticPlayers.Write(folder, players, playersPerFile: options.Number("--players-per-file") ?? 1,
            seed: options.Number("--seed") ?? 1);
        Console.WriteLine($"Wrote {SyntheticPlayers.Describe(written, events)} under {folder}");
        return 0;
    }

    private static int Usage(TextWriter to, int code)
    {
        to.WriteLine("Kicklane.Report DIR... --out OUT [--parquet DIR]");
        to.WriteLine("  loads the analytics exports (*.jsonl) under the data folders or folders of exports into DuckDB and writes OUT/report.md with plots;");
        to.WriteLine("  --parquet DIR also writes the events as Parquet, partitioned by day");
        to.WriteLine("Kicklane.Report generate --players N --out DIR [--players-per-file K] [--seed S]");
        to.WriteLine("  writes N synthetic players' exports, K players to a file (default 1)");
        to.WriteLine("Kicklane.Report bench [--work DIR]");
        to.WriteLine("  generates 10 million events and times the report over them (goals report-10m and report-10m-memory)");
        return code;
    }
}

/// <summary>A command line that cannot be run: its message says what is wrong.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>Folders and --name value options, in any order.</summary>
public sealed class Options
{
    /// <summary>
    /// Keyed by the option with its dashes, such as "--out"; an option given twice keeps its last
    /// value.
    /// </summary>
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public List<string> Folders { get; } = new();

    public static Options Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> valued)
    {
        var options = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                options.Folders.Add(arg);
                continue;
            }
            // Each command passes the options it knows, so --parquet is refused by generate.
            if (!valued.Contains(arg))
                throw new UsageException($"Unknown option {arg}");
            // A following option is not taken as the value: "--out --parquet x" fails at --out. A
            // single dash passes, so "-5" is accepted here and left for Number to refuse.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new UsageException($"{arg} expects a value");
            // The increment steps over the value, which would otherwise be added as a folder on
            // the next turn.
            options._values[arg] = args[++i];
        }
        return options;
    }

    public string? Value(string name) => _values.GetValueOrDefault(name);

    /// <summary>
    /// Null means the option was not given, which lets callers supply a default; a value that is
    /// present but unusable throws instead.
    /// </summary>
    public int? Number(string name)
    {
        if (Value(name) is not { } text)
            return null;
        // NumberStyles.None takes digits alone: "250" gives 250, while "+5", "1,000", "0" and
        // "3000000000", which overflows an int, all throw.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new UsageException($"{name} expects a whole number, 1 or more");
    }
}

/// <summary>The process's peak resident set (VmHWM), where the system tells it.</summary>
public static class PeakMemory
{
    /// <summary>
    /// Null where /proc/self/status is missing or cannot be read, or has no such line.
    /// </summary>
    public static long? Megabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                // The kernel gives the figure in kB: "VmHWM:   524288 kB" is cut after its
                // six-character label, trimmed to "524288" and divided to 512, rounding down.
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }
}

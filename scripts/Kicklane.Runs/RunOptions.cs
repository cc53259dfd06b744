using System.Globalization;

namespace Kicklane.Runs;

/// <summary>The knobs of a run; every count has the size the game is held to by default.</summary>
public sealed class RunOptions
{
    /// <summary>Level attempts: of the soak (2,000), and of each fault (50).</summary>
    public int? Attempts { get; private set; }

    /// <summary>Kills of the crash run (100).</summary>
    public int Runs { get; private set; } = 100;

    public int Seed { get; private set; } = 1;

    /// <summary>The one fault to run (all when null).</summary>
    public string? Only { get; private set; }

    public string GameDll { get; private set; } =
        Path.GetFullPath(Path.Combine("src", "Kicklane.Desktop", "bin", "Release", "net10.0", "Kicklane.Desktop.dll"));

    public string WorkDirectory { get; private set; } = Path.Combine(Path.GetTempPath(), $"kicklane-runs-{Environment.ProcessId}");

    /// <summary>Options passed on to every start of the game, after the run's own.</summary>
    public IReadOnlyList<string> GameOptions { get; private set; } = [];

    public static bool TryParse(string[] args, out RunOptions options, out string error)
    {
        options = new RunOptions();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name == "--")
            {
                options.GameOptions = args[(i + 1)..];
                return true;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{name} expects a value";
                return false;
            }
            var value = args[++i];
            switch (name)
            {
                case "--attempts" when Count(value) is { } n:
                    options.Attempts = n;
                    break;
                case "--runs" when Count(value) is { } n:
                    options.Runs = n;
                    break;
                case "--seed" when int.TryParse(value, CultureInfo.InvariantCulture, out var seed):
                    options.Seed = seed;
                    break;
                case "--only":
                    options.Only = value;
                    break;
                case "--game":
                    options.GameDll = Path.GetFullPath(value);
                    break;
                case "--work":
                    options.WorkDirectory = Path.GetFullPath(value);
                    break;
                default:
                    error = $"{name} {value}: not an option of the runs, or not a value it takes";
                    return false;
            }
        }
        return true;
    }

    private static int? Count(string text) =>
        int.TryParse(text, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;
}

namespace Kicklane.Runs;

/// <summary>
/// The long runs of the real game, each bounded in time: soak, crash and faults. Each prints its figures and exits
/// with 1 when the game falls short, 2 when the command line is wrong.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Kicklane.Runs soak|crash|faults [--attempts N] [--runs N] [--seed N] [--only FAULT] [--game DLL] [--work DIR] [-- game options]";

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (!RunOptions.TryParse(args[1..], out var options, out var error))
        {
            Console.Error.WriteLine($"{error}\n{Usage}");
            return 2;
        }
        if (!File.Exists(options.GameDll))
        {
            Console.Error.WriteLine($"{options.GameDll} is not there; build it first: dotnet build src/Kicklane.Desktop -c Release");
            return 2;
        }
        Directory.CreateDirectory(options.WorkDirectory);
        Console.WriteLine($"{args[0]}: work folder {options.WorkDirectory}");
        var passed = args[0] switch
        {
            "soak" => SoakRun.Run(options),
            "crash" => CrashRun.Run(options),
            "faults" => FaultRun.Run(options),
            _ => (bool?)null,
        };
        if (passed is null)
        {
            Console.Error.WriteLine($"unknown run \"{args[0]}\"\n{Usage}");
            return 2;
        }
        Console.WriteLine(passed.Value ? $"{args[0]}: PASS" : $"{args[0]}: FAIL");
        return passed.Value ? 0 : 1;
    }
}

using BenchmarkDotNet.Running;

namespace Kicklane.Bench;

public static class Program
{
    private const string Usage =
        "usage: Kicklane.Bench levels [--runs N] | frames | physics | scale [--runs N] | startup [--runs N] | memory [--runs N] | load [--runs N] | draw [--runs N]\n" +
        "       | sounds [--out DIR] | report [--out DIR] [--runs N] | micro [BenchmarkDotNet options]";

    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "";
        var rest = args.Skip(1).ToArray();
        var runs = IntOption(rest, "--runs") ?? 3;
        switch (which)
        {
            case "levels":
                return Print(LevelsBench.Run(runs));
            case "frames":
                return Print(FrameBench.Run());
            case "physics":
                return Print(PhysicsBench.Run());
            case "scale":
                return Print(ScaleBench.Run(runs));
            case "startup":
                return Print(WindowBench.Startup(runs));
            case LevelsBench.ColdCommand when rest.Length == 1:
                return LevelsBench.RunCold(rest[0]);
            case "memory":
                return Print(WindowBench.Memory(runs));
            case "load":
                return Print(WindowBench.Load(runs));
            case "draw":
                return Print(WindowBench.Draw(runs));
            case "sounds":
                return Print(SoundsBench.Run(TextOption(rest, "--out")));
            case "report":
                return Report.Run(TextOption(rest, "--out") ?? Path.Combine("bench-report", DateTime.Now.ToString("yyyyMMdd-HHmmss")), runs);
            case "micro":
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest);
                return 0;
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }

    private static int Print(BenchResult result)
    {
        result.PrintGoals();
        return result.ExitCode;
    }

    private static string? TextOption(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int? IntOption(string[] args, string name) =>
        TextOption(args, name) is { } text && int.TryParse(text, out var n) && n > 0 ? n : null;
}

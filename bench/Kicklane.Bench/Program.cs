using BenchmarkDotNet.Running;

namespace Kicklane.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "";
        switch (which)
        {
            case "frames":
                return FrameBench.Run(args.Skip(1).ToArray());
            case "simulation":
                return SimulationProbe.Run(args.Skip(1).ToArray());
            case "physics":
                return PhysicsBench.Run(args.Skip(1).ToArray());
            case "micro":
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Skip(1).ToArray());
                return 0;
            default:
                Console.Error.WriteLine("usage: Kicklane.Bench frames [--scene NAME] [--autoplay] | simulation [LEVEL] | physics | micro [BenchmarkDotNet options]");
                return 2;
        }
    }
}

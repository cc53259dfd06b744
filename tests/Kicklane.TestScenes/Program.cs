namespace Kicklane.TestScenes;

/// <summary>Shows a test scene in the desktop window (or headless), its steps running as it plays.</summary>
public static class Program
{
    public static int Main(string[] args) => Kicklane.Desktop.Program.Run(args, Console.Error, TestSceneList.Program);
}

using System.Diagnostics;
using Kicklane.Desktop;
using Kicklane.Platform.Storage;

namespace Kicklane.Tests.Desktop;

/// <summary>Starts that must not go ahead: each says why, exits with its code and leaves the player's files as they were.</summary>
public sealed class StartRefusalTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kicklane-refusal-" + Guid.NewGuid().ToString("N"));

    public StartRefusalTests() => Directory.CreateDirectory(_root);

    private string DataDir => Path.Combine(_root, "data");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private (int Code, string Errors) Run(params string[] args)
    {
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--frames", "1", "--echo-host", "127.0.0.1", "--data-dir", DataDir, .. args], errors);
        return (code, errors.ToString());
    }

    /// <summary>Every file and folder under the root, links by their target, files by their bytes.</summary>
    private Dictionary<string, string> Contents() =>
        Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories).ToDictionary(
            p => Path.GetRelativePath(_root, p),
            p => new FileInfo(p).LinkTarget is { } target ? "-> " + target
                : Directory.Exists(p) ? "folder"
                : OwnFile.KindOf(p) == PathKind.File ? Convert.ToBase64String(File.ReadAllBytes(p)) : "other");

    private void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    public static TheoryData<string> LockObstacles => new() { "a folder", "a symbolic link", "a pipe" };

    [Theory]
    [MemberData(nameof(LockObstacles))]
    public void ACopyThatCannotTakeTheLockSaysWhyAndTouchesNothing(string obstacle)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "Player.log"), "the last run's log\n");
        var lockPath = Path.Combine(DataDir, DataFolderLock.FileName);
        switch (obstacle)
        {
            case "a folder":
                Directory.CreateDirectory(lockPath);
                break;
            case "a symbolic link":
                File.CreateSymbolicLink(lockPath, Path.Combine(_root, "elsewhere.lock"));
                break;
            default:
                MakeFifo(lockPath);
                break;
        }
        var before = Contents();

        var (code, errors) = Run();

        Assert.Equal(1, code);
        Assert.Contains($"Kicklane cannot lock its data folder: {lockPath} is", errors);
        Assert.Contains("another copy could be running on it", errors);
        Assert.Equal(before, Contents());
    }

    public static TheoryData<string, string> ReportRefusals => new()
    {
        { "an existing file", "that file exists; the report is only written to a new file" },
        { "the save", "that file exists; the report is only written to a new file" },
        { "a new file in the data folder", "is inside the data folder" },
        { "a new file through a link to the data folder", "is inside the data folder" },
        { "a new file in the data folder with an escape in its name", "is inside the data folder" },
    };

    [Theory]
    [MemberData(nameof(ReportRefusals))]
    public void TheSoakReportIsOnlyEverANewFileOutsideTheDataFolder(string where, string said)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "kicklane.db"), "the player's progress");
        File.WriteAllText(Path.Combine(_root, "notes.txt"), "someone's notes");
        Directory.CreateSymbolicLink(Path.Combine(_root, "to-data"), DataDir);
        var path = where switch
        {
            "an existing file" => Path.Combine(_root, "notes.txt"),
            "the save" => Path.Combine(DataDir, "kicklane.db"),
            "a new file in the data folder" => Path.Combine(DataDir, "report.jsonl"),
            "a new file in the data folder with an escape in its name" => Path.Combine(DataDir, "re\u001B[31mport\njsonl"),
            _ => Path.Combine(_root, "to-data", "report.jsonl"),
        };
        var before = Contents();

        var (code, errors) = Run("--soak-report", path);

        Assert.Equal(2, code);
        Assert.Contains($"--soak-report {LogText.Escape(path)}", errors);
        Assert.Contains(said, errors);
        Assert.DoesNotContain('\u001B', errors);
        Assert.Equal(before, Contents());
    }

    [Fact]
    public void ASoakReportIsWrittenToANewFile()
    {
        var path = Path.Combine(_root, "report.jsonl");

        var (code, errors) = Run("--soak-report", path);

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public async Task AWindowWithoutADisplaySaysSoAndExitsWith1()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Kicklane.Desktop.dll");
        var current = Environment.ProcessPath;
        var dotnet = current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            ArgumentList = { "exec", program, "--echo-host", "127.0.0.1", "--frames", "1", "--data-dir", DataDir },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        // A safety net against a hung child, not a timing assumption.
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));

        Assert.Equal(1, game.ExitCode);
        const string said = "The window cannot open: there is no display";
        Assert.Contains(said, await output);
        Assert.Contains("Run with --headless to play without a window", await output);
        Assert.Contains(said, File.ReadAllText(Path.Combine(DataDir, "Player.log")));
        await errors;
    }
}

using Kicklane.Desktop;

namespace Kicklane.Tests.Desktop;

public sealed class CommandLineTests
{
    public static TheoryData<string[], string> Malformed => new()
    {
        { ["--frames", "abc"], "--frames expects a whole number of frames, 1 or more" },
        { ["--frames", "1.5"], "--frames expects a whole number of frames, 1 or more" },
        { ["--frames", "0"], "--frames expects a whole number of frames, 1 or more" },
        { ["--frames"], "--frames expects a whole number of frames, 1 or more" },
        { ["--at", "soon"], "--at expects a number of seconds of game time, 0 or more" },
        { ["--at", "-1"], "--at expects a number of seconds of game time, 0 or more" },
        { ["--at", "NaN"], "--at expects a number of seconds of game time, 0 or more" },
        { ["--seed", "q"], "--seed expects a whole number from -2147483648 to 2147483647" },
        { ["--seed", "99999999999"], "--seed expects a whole number from -2147483648 to 2147483647" },
        { ["--screenshot"], "--screenshot expects the name of the PNG file to write" },
        { ["--screenshot", "--seed", "3"], "--screenshot expects the name of the PNG file to write" },
        { ["--data-dir", ""], "--data-dir expects the folder for the stored settings and Player.log" },
        { ["--echo-host"], "--echo-host expects the host name or address of the reachability echo" },
        { ["--scene", "nowhere"], "--scene expects the name of a scene: main, integration-example" },
        { ["--scene", "demo"], "--scene expects the name of a scene: main, integration-example" },
        { ["--scene", "--seed", "3"], "--scene expects the name of a scene: main, integration-example" },
        { ["--msaa", "8x"], "--msaa expects on, off or auto" },
        { ["--msaa"], "--msaa expects on, off or auto" },
        { ["--ads-fill-rate", "1.5"], "--ads-fill-rate expects a share from 0 to 1" },
        { ["--ads-load-time", "-1"], "--ads-load-time expects a number of seconds, 0 or more" },
        { ["--soak-report"], "--soak-report expects the name of the report file to write" },
        { ["--assets", "no-such-assets-folder"], "--assets expects a folder that holds the game's levels/" },
        { ["--assets"], "--assets expects a folder that holds the game's levels/" },
        { ["--players", "0"], "--players expects a whole number of players, 1 or more" },
        { ["--skill", "0.9..0.3"], "--skill expects a range of skills A..B, each from 0 to 1" },
        { ["--skill", "0.3..1.5"], "--skill expects a range of skills A..B, each from 0 to 1" },
        { ["--skill", "0.5"], "--skill expects a range of skills A..B, each from 0 to 1" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedOptionValueSaysWhatTheOptionExpectsAndExitsWithCode2(string[] args, string said)
    {
        var errors = new StringWriter();

        // Headless and short, so that a line the parser wrongly accepts ends at once instead of playing on.
        string[] safety = args.Contains("--frames") ? ["--headless"] : ["--headless", "--frames", "1"];
        // A line wrongly accepted plays: its echo stays on this machine.
        if (!args.Contains("--echo-host"))
            safety = [.. safety, "--echo-host", "127.0.0.1"];
        var code = Program.Run([.. safety, .. args], errors);

        Assert.Equal(2, code);
        var lines = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal([said, "Try --help for the options."], lines);
    }

    [Fact]
    public void SimulatedPlayersNeedAFolderForTheirDataAndTouchNoDefaultOne()
    {
        var errors = new StringWriter();
        var code = Program.Run(["--validate-levels", "--players", "2", "--echo-host", "127.0.0.1"], errors);
        Assert.Equal(2, code);
        Assert.Equal("--players needs --data-dir DIR, the folder the players' data folders go in", errors.ToString().Trim());
    }
}

using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The yardstick of the window benches: a Raylib-cs window of the game's size that draws nothing but an empty frame.
// It logs its first frame as the game does, then a line once it has drawn its frames, and runs a second longer so
// that its memory can be read from outside while it still draws.
const int ReadyFrames = 60;
const int AfterReadyFrames = 60;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Kicklane bare window");
Raylib.SetTargetFPS(60);
for (var frame = 1; frame <= ReadyFrames + AfterReadyFrames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
    if (frame == 1)
    {
        using var process = Process.GetCurrentProcess();
        var seconds = (DateTime.Now - process.StartTime).TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Start-up: first frame drawn {seconds:0.000} s after the process started"));
    }
    if (frame == ReadyFrames)
        Console.WriteLine($"Bare window: {ReadyFrames} frames drawn");
}
Raylib.CloseWindow();

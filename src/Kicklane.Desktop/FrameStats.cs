using Kicklane.Platform.Physics;
using Kicklane.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Kicklane.Desktop;

/// <summary>
/// Frames per second, frame time, the 3D view's draw calls and the physics bodies, over the last second: shown
/// in the corner with F2, and logged every few seconds with --frame-stats.
/// </summary>
internal sealed class FrameStats
{
    private const double WindowSeconds = 1.0;
    private const double LogEverySeconds = 5.0;

    private readonly bool _log;
    private double _windowStart = -1;
    private double _lastLog;
    private int _frames;
    private long _drawCalls;
    private string _text = "";

    public FrameStats(bool log) => _log = log;

    /// <summary>Shown in the window (F2 turns it on and off).</summary>
    public bool Shown { get; set; }

    public float FramesPerSecond { get; private set; }
    public float FrameMilliseconds { get; private set; }
    public float DrawCalls { get; private set; }
    public int Bodies { get; private set; }

    /// <summary>Counts a drawn frame; every second the figures move on, and every few seconds they are logged when asked.</summary>
    public void Add(Runtime runtime, int drawCalls)
    {
        var now = Raylib.GetTime();
        if (_windowStart < 0)
        {
            _windowStart = now;
            _lastLog = now;
            return;
        }
        _frames++;
        _drawCalls += drawCalls;
        var elapsed = now - _windowStart;
        if (elapsed < WindowSeconds)
            return;
        FramesPerSecond = (float)(_frames / elapsed);
        FrameMilliseconds = (float)(elapsed * 1000.0 / _frames);
        DrawCalls = _drawCalls / (float)_frames;
        Bodies = runtime.Physics.BodyCount;
        _windowStart = now;
        _frames = 0;
        _drawCalls = 0;
        var logNow = _log && now - _lastLog >= LogEverySeconds;
        if (!Shown && !logNow)
            return;
        _text = $"{FramesPerSecond:0.0} fps, {FrameMilliseconds:0.0} ms a frame, {DrawCalls:0} draw calls, {Bodies} bodies";
        if (logNow)
        {
            _lastLog = now;
            runtime.Log.Info($"Frame stats: {_text}");
        }
    }

    /// <summary>The figures in the top left corner, over a dark strip, when shown.</summary>
    public void Draw()
    {
        if (!Shown || _text.Length == 0)
            return;
        const int size = 16;
        var width = Raylib.MeasureText(_text, size);
        Raylib.DrawRectangle(4, 4, width + 12, size + 8, new Color(0, 0, 0, 170));
        Raylib.DrawText(_text, 10, 8, size, Color.White);
    }
}

using System.Globalization;
using Kicklane.Platform.Haptics;

namespace Kicklane.Tests.Game;

/// <summary>The device's vibration in tests: every request it heard, one line each, in order.</summary>
internal sealed class FakeVibration : IVibration
{
    public List<string> Heard { get; } = [];

    public bool IsMobilePlatform { get; set; }

    public void Init() => Heard.Add("init");

    public void Vibrate(long milliseconds) => Heard.Add(Line("vibrate", milliseconds));

    public void Vibrate(ReadOnlySpan<long> pattern, int repeat) => Heard.Add($"pattern {Join(pattern)} repeat {Line(repeat)}");

    public void Vibrate(ReadOnlySpan<long> pattern, ReadOnlySpan<int> amplitudes, int repeat) =>
        Heard.Add($"pattern {Join(pattern)} amplitudes {Join(amplitudes)} repeat {Line(repeat)}");

    public void Cancel() => Heard.Add("cancel");

    public void VibratePop() => Heard.Add("pop");

    public void VibratePeek() => Heard.Add("peek");

    public void VibrateNope() => Heard.Add("nope");

    public void VibrateStandard() => Heard.Add("standard");

    private static string Line(string name, long value) => name + " " + value.ToString(CultureInfo.InvariantCulture);

    private static string Line(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Join<T>(ReadOnlySpan<T> values) where T : IFormattable
    {
        var parts = new string[values.Length];
        for (var i = 0; i < values.Length; i++)
            parts[i] = values[i].ToString(null, CultureInfo.InvariantCulture);
        return string.Join(",", parts);
    }
}

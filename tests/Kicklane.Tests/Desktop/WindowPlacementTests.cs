using System.Reflection;
using Kicklane.Desktop;
using Kicklane.Platform.Storage;
using Kicklane.Platform;

namespace Kicklane.Tests.Desktop;

public sealed class WindowPlacementTests : IDisposable
{
    private static readonly ScreenRect Laptop = new(0, 0, 1920, 1080);
    private static readonly ScreenRect RightScreen = new(1920, 0, 2560, 1440);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kicklane-window-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new(null, null);

    public void Dispose()
    {
        _log.Dispose();
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    public static TheoryData<string, ScreenRect, ScreenRect[], ScreenRect> Placements => new()
    {
        { "where it was", new(300, 40, 600, 900), [Laptop], new(300, 40, 600, 900) },
        { "half off the right edge: pulled in", new(1700, 100, 540, 960), [Laptop], new(1380, 100, 540, 960) },
        { "above the top: pulled down", new(100, -300, 540, 960), [Laptop], new(100, 0, 540, 960) },
        { "taller than the screen: cut to it", new(0, 0, 540, 2000), [Laptop], new(0, 0, 540, 1080) },
        { "too small to read: the least size", new(10, 10, 20, 30), [Laptop], new(10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight) },
        { "on the second screen", new(2400, 200, 540, 960), [Laptop, RightScreen], new(2400, 200, 540, 960) },
        { "second screen unplugged: centred on the first", new(2400, 200, 540, 960), [Laptop], new(690, 60, 540, 960) },
        { "across both: onto the one it covers most", new(1700, 100, 540, 960), [Laptop, RightScreen], new(1920, 100, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void TheWindowComesBackWhollyOnAMonitorThatIsThere(string _, ScreenRect stored, ScreenRect[] monitors, ScreenRect placed) =>
        Assert.Equal(placed, WindowPlacement.Fit(stored, monitors));

    [Fact]
    public void WithNoMonitorKnownTheWindowStaysWhereTheSystemPutsIt() =>
        Assert.Null(WindowPlacement.Fit(new ScreenRect(0, 0, 540, 960), []));

    [Fact]
    public void TheWindowIsStoredUnderTheDesktopsOwnKeysAndReadBackInTheNextRun()
    {
        using (var settings = StoredSettings.Open(_dir, _log))
        {
            Assert.Null(WindowPlacement.Stored(settings));
            Assert.False(WindowPlacement.StoredFullScreen(settings));
            settings.SetInt("IsOnSounds", 0);
            WindowPlacement.Store(settings, new ScreenRect(-1200, 30, 700, 1000), fullScreen: true);
        }
        using var next = StoredSettings.Open(_dir, _log);
        Assert.Equal(new ScreenRect(-1200, 30, 700, 1000), WindowPlacement.Stored(next));
        Assert.True(WindowPlacement.StoredFullScreen(next));
        Assert.Equal(0, next.GetInt("IsOnSounds", 1));
    }

    [Fact]
    public void AStoredSizeOfNothingIsNoPlacement()
    {
        using var settings = StoredSettings.Open(_dir, _log);
        WindowPlacement.Store(settings, new ScreenRect(10, 10, 0, -5), fullScreen: false);
        Assert.Null(WindowPlacement.Stored(settings));
    }

    [Fact]
    public void NoKeyOfTheGameStartsWithTheDesktopsPrefix()
    {
        var keys = typeof(Constants).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f is { IsLiteral: true } && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.Contains("IsOnSounds", keys);
        Assert.DoesNotContain(keys, key => key.StartsWith(WindowPlacement.Prefix, StringComparison.OrdinalIgnoreCase));
    }
}

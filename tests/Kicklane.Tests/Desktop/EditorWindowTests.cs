using Kicklane.Desktop;

namespace Kicklane.Tests.Desktop;

/// <summary>The editor's window grows from the game's centred one: it stays on the monitor, centred.</summary>
public sealed class EditorWindowTests
{
    [Theory]
    [InlineData(0, 0, 1280, 1024, 40, 62, 1200, 900)]
    [InlineData(0, 0, 1920, 1080, 360, 90, 1200, 900)]
    [InlineData(1920, 0, 1920, 1080, 2280, 90, 1200, 900)]
    [InlineData(0, 0, 1366, 768, 83, 0, 1200, 768)]
    [InlineData(0, 0, 1024, 600, 0, 0, 1024, 600)]
    public void TheWindowFitsTheMonitorAndIsCentredOnIt(int monitorX, int monitorY, int monitorWidth, int monitorHeight, int x, int y, int width, int height)
    {
        Assert.Equal((x, y, width, height), EditorRun.WindowOn(monitorX, monitorY, monitorWidth, monitorHeight));
    }

    [Fact]
    public void AMonitorOfUnknownSizeLeavesThePlaceAsItIs()
    {
        Assert.Null(EditorRun.WindowOn(0, 0, 0, 0));
    }
}

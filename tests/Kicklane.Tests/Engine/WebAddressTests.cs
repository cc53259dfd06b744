namespace Kicklane.Tests.Engine;

public sealed class WebAddressTests
{
    [Theory]
    [InlineData("https://kicklane.example/policy", true)]
    [InlineData("https://kicklane.example/store/apps/details?id=com.kicklane.game", true)]
    [InlineData("http://kicklane.example/policy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://kicklane.example/a b", false)]
    [InlineData("https://kicklane.example/\n--help", false)]
    [InlineData("kicklane.example/policy", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAnAbsoluteHttpsAddressWithNothingToMisreadCountsAsAWebAddress(string? address, bool accepted) =>
        Assert.Equal(accepted, Runtime.IsWebAddress(address));

    [Fact]
    public void AnAddressThatIsNotHttpsNeverReachesTheOpener()
    {
        using var runtime = ShippedModules.CreateRuntime();
        var opened = new List<string>();
        runtime.UrlOpener = opened.Add;

        runtime.OpenUrl("http://kicklane.example/policy");
        runtime.OpenUrl("https://kicklane.example/policy");

        Assert.Equal(["https://kicklane.example/policy"], opened);
    }
}

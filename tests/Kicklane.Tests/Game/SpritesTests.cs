using Kicklane.Platform.UI;
using Kicklane.Tests.UI;

namespace Kicklane.Tests.Game;

public sealed class SpritesTests
{
    public static TheoryData<string> Pictures => new() { "heart", "star", "coin", "lock", "advert", "leg filled", "leg button" };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void PicturesArePaintedOnceAndShared(string picture) => SpritePixels.AssertPaintedOnceAndShared(() => Picture(picture));

    [Fact]
    public void DifferentLooksAreDifferentSprites()
    {
        Assert.NotSame(Sprites.Heart(64), Sprites.Heart(64, Color.White));
        Assert.NotSame(Sprites.Star(64), Sprites.Star(128));
    }

    [Fact]
    public void PicturesHaveTheirFeatures()
    {
        var heart = Sprites.Heart(128);
        Assert.Equal(0, SpritePixels.Pixel(heart, 64, 15).A);
        Assert.Equal(255, SpritePixels.Pixel(heart, 64, 64).A);
        Assert.Equal(255, SpritePixels.Pixel(heart, 36, 36).A);

        var padlock = Sprites.Lock(128);
        Assert.Equal(0, SpritePixels.Pixel(padlock, 64, 82).A);
        Assert.Equal(255, SpritePixels.Pixel(padlock, 40, 82).A);
    }

    private static Sprite Picture(string name) => name switch
    {
        "heart" => Sprites.Heart(),
        "star" => Sprites.Star(),
        "coin" => Sprites.Coin(),
        "lock" => Sprites.Lock(),
        "leg filled" => LegIcons.Filled(3, Color.Red, Color.Blue),
        "leg button" => LegIcons.Button(3, Color.Red, Color.Blue, active: true),
        _ => Sprites.AdvertIcon(),
    };
}

using System.Numerics;

namespace Kicklane.Tests.Game;

/// <summary>A character running straight at a gate's gap it fits slides past the barricades' corners into the gap.</summary>
public sealed class BarricadeGapTests
{
    /// <summary>The shipped gates, level 1's with its gap in the middle and level 4's with its gap off to one side, met off the gap's middle.</summary>
    [Theory]
    [InlineData(-1.85f, 2.3f, 1.85f, 2.3f, 0.4f)]
    [InlineData(-1.85f, 2.3f, 1.85f, 2.3f, 0.65f)]
    [InlineData(-1.85f, 2.3f, 1.85f, 2.3f, -0.65f)]
    [InlineData(-1.8f, 4.4f, 2.9f, 2.2f, 1.1f + 0.6f)]
    [InlineData(-1.8f, 4.4f, 2.9f, 2.2f, 1.1f - 0.65f)]
    public void RunningStraightAtTheGapFromOffCentrePassesThrough(float leftX, float leftWidth, float rightX, float rightWidth, float startX)
    {
        var json = $$"""
            {"theme": "forest", "finishZ": 60, "things": [
              {"template": "Barricade", "x": {{leftX}}, "z": 10, "width": {{leftWidth}}},
              {"template": "Barricade", "x": {{rightX}}, "z": 10, "width": {{rightWidth}}}]}
            """;
        var content = ShippedContent.Load();
        var file = LevelFileReader.Read("Level_Gate.json", json, Catalog.FieldsOf, content.Themes, out var error);
        Assert.True(file is not null, error);
        using var world = new GameWorld([LevelBuilder.TemplateOf(file, content)], content: content);
        world.StartPlaying();
        var gapLeft = leftX + leftWidth / 2f;
        var gapRight = rightX - rightWidth / 2f;
        Assert.True(gapRight - gapLeft > 2f * PlayerBuilder.Radius, "the character does not fit the gap");
        // Off the gap's middle by more than the room either side of the character: its body meets a corner.
        Assert.True(MathF.Abs(startX - (gapLeft + gapRight) / 2f) > (gapRight - gapLeft) / 2f - PlayerBuilder.Radius);
        world.PutPlayer(new Vector3(startX, TestLevels.PlayerHeight, 7f));
        world.Frame(3);

        world.Host.KeyDown(Key.Up);
        world.Host.RunSeconds(2.5f);

        var position = world.Player.PlayerTransform.Position;
        Assert.True(position.Z > 11f, $"the character stuck at {position} in front of the gap from {gapLeft} to {gapRight}");
        Assert.InRange(position.X, gapLeft, gapRight);
    }
}

using System.Numerics;
using Kicklane.Platform.Rendering;

namespace Kicklane.Tests.Game;

/// <summary>The chequered line a player sees at the finish gate is the line that wins.</summary>
public sealed class FinishLineTests
{
    /// <summary>Where the character's centre stands along the chequers: 0 their near edge, 1 their far edge.</summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.5f)]
    [InlineData(0.98f)]
    public void StandingOnTheChequersWins(float along)
    {
        using var world = LevelWithAFinishAt(40f, out var near, out var far);
        world.PutPlayer(new Vector3(1f, TestLevels.PlayerHeight, near + along * (far - near)));
        world.Frame(2);

        Assert.False(world.Controller.IsGame);
        Assert.True(world.Ui.PanelWin!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheLineIsWhereTheLevelFileSaysAndTheCharacterJustShortOfItPlaysOn()
    {
        using var world = LevelWithAFinishAt(40f, out var near, out var far);
        Assert.Equal(40f - LevelBuilder.FinishLineDepth / 2f, near, 1e-4f);
        Assert.Equal(40f + LevelBuilder.FinishLineDepth / 2f, far, 1e-4f);

        // Its front a hand short of the chequers.
        world.PutPlayer(new Vector3(1f, TestLevels.PlayerHeight, near - PlayerBuilder.Radius - 0.05f));
        world.Frame(5);

        Assert.True(world.Controller.IsGame);
        Assert.False(world.Ui.PanelWin!.SceneObject.ActiveSelf);
    }

    /// <summary>A level read from a level file, as the shipped ones are, with the extent of its chequers along z.</summary>
    private static GameWorld LevelWithAFinishAt(float finishZ, out float near, out float far)
    {
        var json = $$"""{"theme": "beach", "finishZ": {{finishZ}}, "things": []}""";
        var content = ShippedContent.Load();
        var file = LevelFileReader.Read("Level_Line.json", json, Catalog.FieldsOf, content.Themes, out var error);
        Assert.True(file is not null, error);
        var world = new GameWorld([LevelBuilder.TemplateOf(file, content)], content: content);
        world.StartPlaying();
        var checks = world.Controller.CurrentLevel!.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.SceneObject.Name == "Check").Select(r => r.Transform).ToList();
        Assert.NotEmpty(checks);
        near = checks.Min(t => t.Position.Z - t.LossyScale.Z / 2f);
        far = checks.Max(t => t.Position.Z + t.LossyScale.Z / 2f);
        return world;
    }
}

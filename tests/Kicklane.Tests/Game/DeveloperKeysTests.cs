namespace Kicklane.Tests.Game;

/// <summary>The testers' letter keys, polled by the game controller on every frame tick.</summary>
public sealed class DeveloperKeysTests
{
    private const int StoredIndex = 3;

    /// <summary>The keys pressed, one frame after the other (a string is the keys of one frame), and the level index left.</summary>
    public static TheoryData<string[], int, int> LevelKeys => new()
    {
        { ["W"], StoredIndex + 1, StoredIndex + 1 },
        { ["S"], StoredIndex - 1, StoredIndex - 1 },
        { ["R"], StoredIndex, StoredIndex },
        { ["C"], 0, 0 },
        // W then S in one frame: next, then previous, back where it was.
        { ["WS"], StoredIndex, StoredIndex },
        // C before S in the same frame: back to the first level, then previous wraps to the last one.
        { ["CS"], 9, 9 },
        { ["W", "W"], StoredIndex + 2, StoredIndex + 2 },
        // W and R in one frame: the next level, loaded once more.
        { ["WR"], StoredIndex + 1, StoredIndex + 1 },
    };

    [Theory]
    [MemberData(nameof(LevelKeys))]
    public void LevelKeysActInTheirOrderEveryOneOfAFrame(string[] frames, int index, int stored)
    {
        using var world = new GameWorld(TestLevels.Numbered(10), s => s.SetInt(Constants.TAG_CURRENT_LEVEL, StoredIndex));
        world.RunUntilReady();

        foreach (var keys in frames)
            Press(world, keys);

        Assert.Equal(index, world.Controller.CurrentLevelIndex);
        Assert.Equal(stored, world.Settings.GetInt(Constants.TAG_CURRENT_LEVEL, -1));
        Assert.Equal($"level_{index % 10:00}", world.Controller.CurrentLevel!.GetName());
        Assert.True(world.Ui.PanelMenu!.SceneObject.ActiveSelf);
        Assert.False(world.Controller.IsGame);
    }

    [Fact]
    public void RReloadsTheLevelWithoutStoringAnything()
    {
        using var world = new GameWorld(TestLevels.Numbered(10), s => s.SetInt(Constants.TAG_CURRENT_LEVEL, StoredIndex));
        world.StartPlaying();
        var before = world.Controller.CurrentLevel;
        world.Settings.SetInt(Constants.TAG_CURRENT_LEVEL, 7);

        Press(world, "R");

        Assert.NotSame(before, world.Controller.CurrentLevel);
        Assert.False(world.Controller.IsGame);
        Assert.Equal(StoredIndex, world.Controller.CurrentLevelIndex);
        Assert.Equal(7, world.Settings.GetInt(Constants.TAG_CURRENT_LEVEL, -1));
    }

    [Fact]
    public void EAddsSixHundredCoinsAtEveryPress()
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s => s.SetInt(Constants.BALANCE, 15));
        world.RunUntilReady();

        Press(world, "E");
        Press(world, "E");

        Assert.Equal(1215, world.Controller.Balance);
        Assert.Equal(1215, world.Settings.GetInt(Constants.BALANCE, -1));
        Assert.Equal("1215", world.Ui.TextBalance!.Content);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DHurtsOnlyDuringPlay(bool playing)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        if (playing)
            world.StartPlaying();
        else
            world.RunUntilReady();
        var health = world.Player.CurrentHealth;

        Press(world, "D");

        Assert.Equal(playing ? health - 20f : health, world.Player.CurrentHealth);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void VInTheMenuOnlyStoresTheNextLevelAndDuringPlayWins(bool playing)
    {
        using var world = new GameWorld(TestLevels.Numbered(10), s => s.SetInt(Constants.TAG_CURRENT_LEVEL, StoredIndex));
        if (playing)
            world.StartPlaying();
        else
            world.RunUntilReady();

        Press(world, "V");

        Assert.Equal(StoredIndex + 1, world.Settings.GetInt(Constants.TAG_CURRENT_LEVEL, -1));
        Assert.Equal(StoredIndex, world.Controller.CurrentLevelIndex);
        Assert.False(world.Controller.IsGame);
        Assert.Equal(playing, world.Ui.PanelWin!.SceneObject.ActiveSelf);
        Assert.Equal(!playing, world.Ui.PanelMenu!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void QLocksEveryLegButTheDefaultAndWearsIt()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();
        var player = world.Player;
        var other = player.ListLegsGroop_1.First(l => l.IdLeg != player.DefaultLeg.IdLeg);
        player.SaveUnlockLeg(other);
        Assert.Equal(other.IdLeg, player.IdCurrentLeg);

        Press(world, "Q");

        Assert.False(other.CheckUnlockLeg());
        Assert.True(player.DefaultLeg.CheckUnlockLeg());
        Assert.Equal(player.DefaultLeg.IdLeg, player.IdCurrentLeg);
        Assert.Equal(player.DefaultLeg.IdLeg, world.Settings.GetInt(Constants.ID_CURRENT_LEG, -1));
    }

    /// <summary>The frames' keys and the time scale after them.</summary>
    [Theory]
    [InlineData(new[] { "M" }, 0.1f)]
    [InlineData(new[] { "M", "N" }, 1f)]
    [InlineData(new[] { "N" }, 1f)]
    // N comes before M in a frame: slow motion wins.
    [InlineData(new[] { "NM" }, 0.1f)]
    public void MSlowsTheGameAndNRestoresIt(string[] frames, float scale)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();

        foreach (var keys in frames)
            Press(world, keys);

        Assert.Equal(scale, world.Runtime.Clock.TimeScale);
        var before = world.Runtime.Clock.FrameTime;
        world.Frame(10);
        Assert.Equal(10 * world.Host.FrameDelta * scale, world.Runtime.Clock.FrameTime - before, 4);
    }

    [Fact]
    public void KeysDuringTheLoadScreenLeaveTheStoredProgressAloneAndTheTimeScaleKeysAct()
    {
        using var world = new GameWorld(TestLevels.Numbered(10), s =>
        {
            s.SetInt(Constants.TAG_CURRENT_LEVEL, StoredIndex);
            s.SetInt(Constants.BALANCE, 40);
        });

        Press(world, "WCSEVQM");

        Assert.Equal(0.1f, world.Runtime.Clock.TimeScale);
        Assert.Equal(StoredIndex, world.Settings.GetInt(Constants.TAG_CURRENT_LEVEL, -1));
        Assert.Equal(40, world.Settings.GetInt(Constants.BALANCE, -1));
        Press(world, "N");
        world.RunUntilReady();
        Assert.Equal(StoredIndex, world.Controller.CurrentLevelIndex);
        Assert.Equal(40, world.Controller.Balance);
    }

    /// <summary>Presses every letter of <paramref name="keys"/> for one frame, all in the same frame.</summary>
    private static void Press(GameWorld world, string keys)
    {
        foreach (var letter in keys)
            world.Host.PressKey(Enum.Parse<Key>(letter.ToString()));
        world.Frame();
    }
}

using Kicklane.Platform.Storage;
using Kicklane.Tests.Storage;

namespace Kicklane.Tests.Game;

public sealed class FullDiskTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kicklane-full-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Levels won on a full disk: the game plays on with what it earned pending in memory, and once there is room again
    /// in the same run every level and coin is stored, as the next start shows.
    /// </summary>
    [Fact]
    public void WhatIsEarnedOnAFullDiskIsStoredOnceThereIsRoomAgain()
    {
        var levels = TestLevels.Numbered(8);
        int balance;
        using (var world = new GameWorld(levels, stored => stored.SetInt(Constants.BALANCE, 120), dataDirectory: _dir))
        {
            world.RunUntilReady();
            FullDatabase.Fill(world.Runtime.Database!.Connection);

            for (var i = 0; i < 5; i++)
                PanelPlay.Win(world);

            Assert.Equal(5, world.Controller.CurrentLevelIndex);
            balance = world.Controller.Balance;
            Assert.Equal(120 + 5 * world.Controller.CoinsForWin, balance);
            Assert.True(world.Settings.PendingCount > 0);
            Assert.Single(world.Problems, p => p.StartsWith("Could not save settings"));

            FullDatabase.MakeRoom(world.Runtime.Database!.Connection);
            world.Frame((int)(StoredSettings.RetrySeconds * 60) + 60);

            Assert.Equal(0, world.Settings.PendingCount);
            Assert.Contains("Settings are saved again; every value kept in memory is stored", world.Problems);
        }

        using var next = new GameWorld(levels, dataDirectory: _dir);
        next.RunUntilReady();
        Assert.Equal(5, next.Controller.CurrentLevelIndex);
        Assert.Equal(balance, next.Controller.Balance);
    }
}

/*
 * Lets one enemy fight a standing player for 360 frames and measures its strikes from outside. The
 * loop compares the enemy's busy flag, its weapon collider and the player's health with their
 * values a frame earlier, and turns the changes into a record per strike. The records are checked
 * for timing and damage after the loop, so a strike still running at the end is not judged.
 */
using System.Numerics;

namespace Kicklane.Tests.Game;

/// <summary>
/// A melee strike reads fairly: the enemy winds up where the player can see it before its weapon comes on, the
/// weapon is on only briefly, and one strike hurts once, from whichever side it comes.
/// </summary>
public sealed class MeleeStrikeTests
{
    private const float LeastWindUp = 0.4f;
    private const float MostWindUp = 0.6f;
    private const float MostWeaponOn = 0.2f;

    public enum Side
    {
        Front,
        Left,
        Right,
        Behind,
    }

    [Theory]
    [InlineData(EnemyTemplates.Brawler, Side.Front)]
    [InlineData(EnemyTemplates.Brawler, Side.Left)]
    [InlineData(EnemyTemplates.Brawler, Side.Right)]
    [InlineData(EnemyTemplates.Brawler, Side.Behind)]
    [InlineData(EnemyTemplates.Slugger, Side.Front)]
    [InlineData(EnemyTemplates.Slugger, Side.Left)]
    [InlineData(EnemyTemplates.Slugger, Side.Behind)]
    [InlineData(EnemyTemplates.Boss, Side.Front)]
    [InlineData(EnemyTemplates.Boss, Side.Right)]
    [InlineData(EnemyTemplates.Boss, Side.Behind)]
    public void EachStrikeOnAStandingCharacterWindsUpThenHurtsItOnce(string kind, Side side)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        // One point a hit makes the health lost equal the number of hits.
        world.Controller.EnemyMelleDamage = 1f;
        var player = world.Player.PlayerTransform.Position;
        var away = side switch
        {
            Side.Front => new Vector3(0f, 0f, 3f),
            Side.Left => new Vector3(-3f, 0f, 0f),
            Side.Right => new Vector3(3f, 0f, 0f),
            _ => new Vector3(0f, 0f, -3f),
        };
        // On the floor the character stands on, a few steps off: it walks up and strikes as in a level.
        var enemy = world.Spawn(kind, new Vector3(player.X, 0f, player.Z) + away);
        var weapon = enemy.ColliderWeapon!;

        var strikes = new List<(double WindUp, double On, float Hits)>();
        // NaN marks a moment not seen yet. A strike whose weapon never came on, or was still on at
        // its end, carries it into the differences, and NaN falls outside both ranges below.
        double started = double.NaN, on = double.NaN, off = double.NaN;
        var health = world.Player.CurrentHealth;
        var hitsOutside = 0f;
        var hits = 0f;
        bool busy = false, armed = false;
        for (var frame = 0; frame < 60 * 6; frame++)
        {
            world.Frame();
            var now = world.Runtime.Clock.FrameTime;
            var taken = health - world.Player.CurrentHealth;
            health = world.Player.CurrentHealth;
            // The flag of the frame before counts too, so damage that lands in the frame that
            // switches the weapon off still belongs to the strike.
            if (weapon.Enabled || armed)
                hits += taken;
            else
                hitsOutside += taken;
            if (enemy.IsBusy && !busy)
                (started, on, off, hits) = (now, double.NaN, double.NaN, 0f);
            if (weapon.Enabled && !armed)
                on = now;
            if (!weapon.Enabled && armed)
                off = now;
            // Runs after the weapon's edges, so a weapon that goes off in the strike's last frame
            // has its time recorded first.
            if (!enemy.IsBusy && busy)
                strikes.Add((on - started, off - on, hits));
            busy = enemy.IsBusy;
            armed = weapon.Enabled;
        }

        Assert.True(strikes.Count >= 3, $"{strikes.Count} strikes in 6 s");
        Assert.Equal(0f, hitsOutside);
        Assert.All(strikes, s =>
        {
            Assert.InRange(s.WindUp, LeastWindUp, MostWindUp);
            Assert.InRange(s.On, 0.01, MostWeaponOn);
            Assert.Equal(1f, s.Hits);
        });
    }
}

using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Physics;

namespace Kicklane.Tests.Game;

/// <summary>
/// A kicked prop is swept only while it flies: at the game's own kick speeds it stops at a barricade and meets a
/// fighter in its way, and once it has settled it is tested discretely again.
/// </summary>
public sealed class KickedPropFlightTests
{
    public static TheoryData<string, string> KindsAndTargets()
    {
        var data = new TheoryData<string, string>();
        // The light kinds fly fastest: a kick of 22 N·s sends a cone off at 37 m/s, 0.73 m a step.
        foreach (var kind in new[] { "Cone", "Ball", "Crate", "Barrel", "Haystack" })
        {
            data.Add(kind, "Barricade");
            data.Add(kind, EnemyTemplates.Brawler);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAndTargets))]
    public void AKickedPropNeverPassesThroughWhatStandsInItsWay(string kind, string target)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        world.FloatPlayer(new Vector3(0f, 20f, -30f));
        var level = world.Controller.CurrentLevel!.Transform;
        var start = new Vector3(0f, 0f, 3f);
        // The thin side of the target, 2.5 m ahead: a discrete prop at kick speed crosses it between two steps.
        var far = 0f;
        Enemy? enemy = null;
        if (target == "Barricade")
        {
            var wall = world.Runtime.Instantiate(Props.Barricade, start + new Vector3(0f, 0f, 2.5f), Quaternion.Identity, level);
            Props.ApplyBarricade(wall, new Dictionary<string, float> { ["width"] = 10f });
            far = start.Z + 2.5f;
        }
        else
            enemy = world.Spawn(target, start + new Vector3(0f, 0f, 2.5f));
        var template = typeof(Props).GetField(kind)!.GetValue(null) as Template;
        var item = world.Runtime.Instantiate(template!, start, Quaternion.Identity, level).GetComponent<Item>()!;
        world.Frame();

        item.Hit();
        var launched = item.RigidbodyItem.Velocity.Length();
        world.Host.RunSeconds(0.1f);
        Assert.True(launched > Body.FlightSpeed, $"{kind} left at {launched} m/s");
        world.Host.RunSeconds(0.5f);

        if (enemy is not null)
            Assert.True(enemy.CurrentHealth < enemy.Health || !enemy.IsLife, $"{kind} flew through the {target} to {item.Transform.Position}");
        else
            Assert.True(item.Transform.Position.Z < far, $"{kind} went through the barricade to {item.Transform.Position}");
        // Settled, or stopped and lying: no longer swept.
        world.Host.RunSeconds(2f);
        Assert.False(item.RigidbodyItem.IsSweeping, $"{kind} still swept at {item.RigidbodyItem.Velocity.Length()} m/s");
    }
}

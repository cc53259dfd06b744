using System.Numerics;
using Kicklane.Desktop;
using Kicklane.Platform.Haptics;

namespace Kicklane.Tests.Game;

/// <summary>The haptics front over the device's vibration, and the shake of the view the desktop makes of it.</summary>
public sealed class HapticsTests
{
    private static readonly Vector2 ScreenMiddle = new(270f, 480f);

    /// <summary>Each request of the front and what reaches the device when vibration is on.</summary>
    public static TheoryData<string, string> Requests => new()
    {
        { "VibratePattern()", "pattern 0,20 amplitudes 0,20 repeat -1" },
        { "VibratePattern(-1)", "pattern 0,1000,1000,1000,1000 repeat -1" },
        { "VibratePattern(2)", "pattern 0,1000,1000,1000,1000 repeat 2" },
        { "VibrateCustom(350)", "vibrate 350" },
        { "CancelVibrate()", "cancel" },
        { "PopVibrate()", "pop" },
        { "PeekVibrate()", "peek" },
        { "NopeVibrate()", "nope" },
        { "Vibrate() on a phone", "standard" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void EveryRequestReachesTheDeviceOnlyWhileVibrationIsOnAndAFlipCountsAtOnce(string request, string heard)
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s => s.SetInt(Constants.TAG_IS_ON_VIBRO, 0));
        var device = new FakeVibration { IsMobilePlatform = true };
        world.Runtime.Vibration = device;
        world.RunUntilReady();
        var front = world.Controller.ControllerVibration!;
        // The vibration package starts with the scene, whatever the setting.
        Assert.Equal(["init"], device.Heard);

        Ask(front, request);
        Assert.Equal(["init"], device.Heard);

        world.Ui.IsOnVibro = true;
        Ask(front, request);
        Assert.Equal(["init", heard], device.Heard);

        world.Ui.IsOnVibro = false;
        Ask(front, request);
        Assert.Equal(["init", heard], device.Heard);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheStoredSettingSaysWhetherTheGameStartsWithVibration(int stored, bool on)
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s => s.SetInt(Constants.TAG_IS_ON_VIBRO, stored));
        var device = new FakeVibration();
        world.Runtime.Vibration = device;
        world.RunUntilReady();

        world.Controller.ControllerVibration!.VibratePattern();

        Assert.Equal(on, world.Ui.IsOnVibro);
        Assert.Equal(on ? 2 : 1, device.Heard.Count);
    }

    [Fact]
    public void TheStandardVibrationIsForMobileDevicesOnly()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        var device = new FakeVibration { IsMobilePlatform = false };
        world.Runtime.Vibration = device;
        world.RunUntilReady();

        world.Controller.ControllerVibration!.Vibrate();

        Assert.True(world.Ui.IsOnVibro);
        Assert.Equal(["init"], device.Heard);
    }

    public enum Hit
    {
        KickAnEnemy,
        KickAnItem,
        TakeDamage,
    }

    [Theory]
    [InlineData(Hit.KickAnEnemy, true)]
    [InlineData(Hit.KickAnEnemy, false)]
    [InlineData(Hit.KickAnItem, true)]
    [InlineData(Hit.KickAnItem, false)]
    [InlineData(Hit.TakeDamage, true)]
    [InlineData(Hit.TakeDamage, false)]
    public void AKickThatLandsAndAHitTakenTickOnceUnlessVibrationIsOff(Hit hit, bool on)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        var device = new FakeVibration();
        world.Runtime.Vibration = device;
        world.StartPlaying();
        world.Frame();
        world.Ui.IsOnVibro = on;
        var foot = world.Player.ColliderFoot!;
        switch (hit)
        {
            case Hit.KickAnEnemy:
                Bodies.BareEnemy("Ahead", foot.Transform.Position + new Vector3(0f, 0.2f, 0.1f), health: 250f, radius: 0.25f);
                break;
            case Hit.KickAnItem:
                var ball = Bodies.Ball("Ball", Constants.TAG_ITEM, foot.Transform.Position + new Vector3(0f, 0.2f, 0.1f), radius: 0.25f);
                ball.IsKinematic = true;
                var item = ball.SceneObject.AddComponent<Item>();
                item.RigidbodyItem = ball;
                item.IsKinematic = true;
                break;
        }
        world.Frame();

        if (hit == Hit.TakeDamage)
        {
            world.Player.SetDamage(1f);
        }
        else
        {
            world.Host.PointerDown(ScreenMiddle);
            world.Frame();
            world.Host.PointerUp();
        }
        world.Frame(3);

        Assert.Equal(on ? ["init", "pattern 0,20 amplitudes 0,20 repeat -1"] : ["init"], device.Heard);
    }

    private static void Ask(VibrationController front, string request)
    {
        switch (request)
        {
            case "VibratePattern()": front.VibratePattern(); break;
            case "VibratePattern(-1)": front.VibratePattern(-1); break;
            case "VibratePattern(2)": front.VibratePattern(2); break;
            case "VibrateCustom(350)": front.VibrateCustom(350); break;
            case "CancelVibrate()": front.CancelVibrate(); break;
            case "PopVibrate()": front.PopVibrate(); break;
            case "PeekVibrate()": front.PeekVibrate(); break;
            case "NopeVibrate()": front.NopeVibrate(); break;
            case "Vibrate() on a phone": front.Vibrate(); break;
            default: throw new ArgumentException(request);
        }
    }
}

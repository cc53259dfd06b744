using System.Numerics;
using Kicklane.Platform.UI;

namespace Kicklane.Tests.Game;

public sealed class PlayerTests
{
    private static readonly Vector2 ScreenMiddle = new(270f, 480f);

    [Theory]
    [InlineData(299f, false)]
    [InlineData(300f, true)]
    [InlineData(450f, true)]
    public void HealthAtOrBelowZeroIsADefeat(float damage, bool defeated)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.Player.Health = 300f;
        world.StartPlaying();

        world.Player.SetDamage(damage);

        Assert.Equal(300f - damage, world.Player.CurrentHealth);
        Assert.Equal(!defeated, world.Controller.IsGame);
        Assert.Equal(defeated, world.Ui.PanelDefeat!.SceneObject.ActiveSelf);
        var hearts = world.Ui.PanelGame!.ImageHeart.Count(h => h.Color.A == 1f);
        Assert.Equal(defeated ? 0 : 2, hearts);
    }

    [Fact]
    public void EachHitTakesAHeartAndTheContinueBringsThemBack()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.Player.Health = 300f;
        world.StartPlaying();
        var hearts = world.Ui.PanelGame!.ImageHeart;
        int Shown() => hearts.Count(h => h.Color.A == 1f);
        Assert.Equal(3, Shown());

        world.Player.SetDamage(100f);
        Assert.Equal(2, Shown());
        world.Player.SetDamage(100f);
        Assert.Equal(1, Shown());
        world.Player.SetDamage(100f);
        Assert.Equal(0, Shown());
        Assert.True(world.Ui.PanelDefeat!.SceneObject.ActiveSelf);

        world.Ui.OnClickResurrect();

        Assert.True(world.Controller.IsGame);
        Assert.Equal(3, Shown());
        Assert.True(world.Ui.PanelGame!.SceneObject.ActiveSelf);
        Assert.False(world.Ui.PanelDefeat.SceneObject.ActiveSelf);
        Assert.Equal(world.Player.Health, world.Player.CurrentHealth);
    }

    public enum Blow
    {
        Melee,
        Thrown,
    }

    /// <summary>Where the character floats for the blows, clear of the floor.</summary>
    private static readonly Vector3 Afloat = new(0f, 5f, 0f);

    [Theory]
    [InlineData(Blow.Melee, Blow.Thrown, Blow.Melee)]
    [InlineData(Blow.Thrown, Blow.Melee, Blow.Thrown)]
    public void WithTheShippedTuningTheCharacterSurvivesTwoBlowsAndFallsOnTheThird(Blow first, Blow second, Blow third)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        world.FloatPlayer(Afloat);
        var hearts = world.Ui.PanelGame!.ImageHeart;
        Blow[] blows = [first, second, third];

        for (var i = 0; i < blows.Length; i++)
        {
            Land(world, blows[i]);

            Assert.Equal(2 - i, hearts.Count(h => h.Color.A == 1f));
            Assert.Equal(i < 2, world.Controller.IsGame);
            Assert.Equal(i == 2, world.Ui.PanelDefeat!.SceneObject.ActiveSelf);
        }
    }

    /// <summary>A brawler's punch or a thrower's throw, from the shipped enemies; the striker leaves once it has hit.</summary>
    private static void Land(GameWorld world, Blow blow)
    {
        var kind = blow == Blow.Melee ? EnemyTemplates.Brawler : EnemyTemplates.Thrower;
        // On the character's floor level: the brawler within reach of its fists, the thrower a few steps off.
        var at = Afloat + new Vector3(0f, -TestLevels.PlayerHeight, blow == Blow.Melee ? 1f : 4f);
        var striker = world.Spawn(kind, at);
        var health = world.Player.CurrentHealth;

        Assert.True(world.Host.RunUntil(() => world.Player.CurrentHealth < health, 400), $"the {blow} blow never landed");

        world.Runtime.Destroy(striker.SceneObject);
        world.Frame();
    }

    [Fact]
    public void ASecondHitInTheFrameOfTheDefeatChangesNothing()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        world.Player.SetDamage(world.Player.Health);
        Assert.True(world.Ui.PanelDefeat!.SceneObject.ActiveSelf);
        // A second defeat would open the panel again.
        world.Ui.PanelDefeat.SetActive(false);

        world.Player.SetDamage(100f);

        Assert.Equal(0f, world.Player.CurrentHealth);
        Assert.False(world.Ui.PanelDefeat.SceneObject.ActiveSelf);
        Assert.False(world.Controller.IsGame);
    }

    [Fact]
    public void DamageWhileNotPlayingIsDropped()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();

        world.Player.SetDamage(500f);

        Assert.Equal(world.Player.Health, world.Player.CurrentHealth);
        Assert.False(world.Ui.PanelDefeat!.SceneObject.ActiveSelf);
        Assert.True(world.Ui.PanelMenu!.SceneObject.ActiveSelf);
    }

    public enum Shown
    {
        Menu,
        Win,
        Defeat,
    }

    [Theory]
    [InlineData(Shown.Menu)]
    [InlineData(Shown.Win)]
    [InlineData(Shown.Defeat)]
    public void ATapOnAPanelDoesNotKick(Shown shown)
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        world.RunUntilReady();
        if (shown != Shown.Menu)
        {
            world.Ui.OnTapToStart();
            EndPlay(world, shown);
        }

        if (shown == Shown.Menu)
            Tap(world);
        else
            PanelPlay.Tap(world, MainButtonOnceShown(world, shown));

        Assert.False(world.Player.ColliderFoot!.Enabled);
        Assert.NotEqual(Constants.ANIMATORTAG_HIT, world.Player.AnimatorPlayer!.CurrentClip?.Name);
        // The tap did what its panel does: the menu starts play, the others bring back the menu.
        Assert.Equal(shown == Shown.Menu, world.Controller.IsGame);
        Assert.Equal(shown != Shown.Menu, world.Ui.PanelMenu!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ATapOnAPictureDuringPlayKicks()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        world.Frame();
        var coin = world.Ui.TextBalance!.Transform.Parent!.Find("Coin")!.SceneObject.GetComponent<Image>()!;
        var at = coin.Canvas!.MappingFor(world.Runtime.Input.ScreenSize).ToWindow(Vector2.Transform(coin.Rect.Center, coin.LocalToCanvas));
        Assert.Same(coin, world.Runtime.UI.HitTest(at));

        world.Host.PointerDown(at);
        world.Frame();
        world.Host.PointerUp();
        world.Frame();

        Assert.True(world.Player.ColliderFoot!.Enabled);
        Assert.Equal(Constants.ANIMATORTAG_HIT, world.Player.AnimatorPlayer!.CurrentClip?.Name);
    }

    [Theory]
    [InlineData(Shown.Win)]
    [InlineData(Shown.Defeat)]
    public void AFingerHeldThroughTheEndOfPlayDoesNotKickWhenLifted(Shown shown)
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        world.StartPlaying();
        world.Host.PointerDown(ScreenMiddle);
        world.Frame();

        EndPlay(world, shown);
        world.Host.PointerUp();
        world.Frame();

        Assert.False(world.Player.ColliderFoot!.Enabled);
        Assert.NotEqual(Constants.ANIMATORTAG_HIT, world.Player.AnimatorPlayer!.CurrentClip?.Name);
        // The press did not begin on the panel, so it is no tap on it either.
        Assert.True((shown == Shown.Win ? world.Ui.PanelWin!.SceneObject : world.Ui.PanelDefeat!.SceneObject).ActiveSelf);
    }

    [Fact]
    public void ALiftDuringPlayKicksAndTheKickDisarmsTheFootAgain()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        world.Frame();
        Assert.False(world.Player.ColliderFoot!.Enabled);

        Tap(world);

        Assert.True(world.Player.ColliderFoot.Enabled);
        Assert.Equal(Constants.ANIMATORTAG_HIT, world.Player.AnimatorPlayer!.CurrentClip?.Name);
        Assert.True(world.Player.AudioSourcePlayer!.IsPlaying);
        Assert.Contains(world.Player.AudioSourcePlayer.Clip!, world.Player.CurrentLeg.ListAudio);

        Assert.True(world.Host.RunUntil(() => !world.Player.ColliderFoot.Enabled, 120), "the kick never disarmed the foot");
        Assert.True(world.Controller.IsGame);
    }

    /// <summary>Frame rates, and whether the frame of the release runs a physics step (at 30 per second every frame does).</summary>
    public static TheoryData<float, bool> ReleasePhases => new()
    {
        { 1f / 30f, true },
        { 1f / 60f, true },
        { 1f / 60f, false },
        { 1f / 144f, true },
        { 1f / 144f, false },
    };

    [Theory]
    [MemberData(nameof(ReleasePhases))]
    public void TheReleaseThatEndsADragKicksAndTheKickDisarmsTheFoot(float frameDelta, bool stepInReleaseFrame)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        world.Host.FrameDelta = frameDelta;
        var animator = world.Player.AnimatorPlayer!;
        var foot = world.Player.ColliderFoot!;
        var clock = world.Runtime.Clock;

        // Steer forward for half a second: the character runs.
        world.Host.PointerDown(ScreenMiddle);
        world.Frame();
        var frames = (int)MathF.Ceiling(0.5f / frameDelta);
        for (var i = 1; i <= frames; i++)
        {
            world.Host.PointerMove(ScreenMiddle - new Vector2(0f, 120f * i / frames));
            world.Frame();
        }
        Assert.Equal(FighterClips.PlayerRunName, animator.CurrentClip?.Name);
        while (NextFrameSteps(world) != stepInReleaseFrame)
            world.Frame();
        // At hip height in front, where the kicking leg reaches and the body does not.
        var ahead = Bodies.BareEnemy("Ahead", world.Player.PlayerTransform.Position + new Vector3(0.15f, 0f, 0.95f), health: 250f, radius: 0.25f);
        var steps = clock.FixedStepCount;

        world.Host.PointerUp();
        world.Frame();

        Assert.Equal(stepInReleaseFrame, clock.FixedStepCount > steps);
        Assert.Equal(Constants.ANIMATORTAG_HIT, animator.CurrentClip?.Name);
        Assert.True(foot.Enabled);
        Assert.True(world.Host.RunUntil(() => animator.CurrentClip?.Name != Constants.ANIMATORTAG_HIT, 200), "the kick never ended");
        Assert.Equal(250f - world.Controller.FootDamage, ahead.CurrentHealth);
        Assert.False(foot.Enabled);

        // A disarmed foot brushing an enemy does nothing.
        var brushed = Bodies.BareEnemy("Brushed", foot.Transform.Position, radius: 0.25f);
        world.Frame(5);
        Assert.Equal(100f, brushed.CurrentHealth);
    }

    [Theory]
    [InlineData(Constants.ANIMATORTAG_WAIT)]
    [InlineData(FighterClips.PlayerRunName)]
    public void AKickCutShortByAnotherClipDisarmsTheFoot(string clip)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        world.Frame();
        var animator = world.Player.AnimatorPlayer!;
        Tap(world);
        world.Frame(3);
        Assert.True(world.Player.ColliderFoot!.Enabled);

        animator.SetTrigger(clip);
        world.Frame();

        Assert.Equal(clip, animator.CurrentClip?.Name);
        Assert.False(world.Player.ColliderFoot.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapStartsTheLevelFromTheMenuAndTheNextTapKicks(bool quickerThanAFrame)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.RunUntilReady();

        Tap(world, quickerThanAFrame);

        Assert.True(world.Controller.IsGame);
        Assert.False(world.Ui.PanelMenu!.SceneObject.ActiveSelf);
        Assert.False(world.Player.ColliderFoot!.Enabled);

        Tap(world, quickerThanAFrame);

        Assert.True(world.Player.ColliderFoot.Enabled);
        Assert.Equal(Constants.ANIMATORTAG_HIT, world.Player.AnimatorPlayer!.CurrentClip?.Name);
        Assert.False(world.Ui.JoystickControl!.IsDragging);
    }

    [Fact]
    public void AKickHurtsEveryLivingEnemyTheFootSweepsThrough()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        world.Frame();
        var foot = world.Player.ColliderFoot!;
        var at = foot.Transform.Position;
        var left = Bodies.BareEnemy("Left", at + new Vector3(-0.2f, 0.2f, 0.1f), health: 250f, radius: 0.25f);
        var right = Bodies.BareEnemy("Right", at + new Vector3(0.2f, 0.2f, 0.1f), health: 250f, radius: 0.25f);
        world.Frame();

        Tap(world);
        world.Frame(3);

        var damage = world.Controller.FootDamage;
        Assert.Equal(250f - damage, left.CurrentHealth);
        Assert.Equal(250f - damage, right.CurrentHealth);
        Assert.True(left.IsBusy && right.IsBusy);
        Assert.True(foot.GetComponent<Foot>()!.BodyHit!.IsPlaying);
    }

    [Fact]
    public void TheJoystickSetsTheVelocityOnTheGroundPlaneAndRestStopsTheCharacter()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        world.FloatPlayer(new Vector3(0f, 5f, 0f));
        var joystick = world.Ui.JoystickControl!;
        var body = world.Player.PlayerRigidbody;

        world.Host.PointerDown(ScreenMiddle);
        world.Frame();
        world.Host.PointerMove(ScreenMiddle + new Vector2(30f, -20f));
        world.Frame();

        Assert.True(joystick.Horizontal > 0.3f && joystick.Vertical > 0.2f, $"joystick at {joystick.Direction}");
        var speed = world.Player.Speed;
        Assert.Equal(new Vector3(joystick.Horizontal * speed, 0f, joystick.Vertical * speed), body.Velocity);

        world.Host.PointerUp();
        world.Frame();

        Assert.Equal(Vector2.Zero, joystick.Direction);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void TheContinueRestoresHealthAndKillsTheEnemiesItsSphereReaches()
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.StartPlaying();
        var centre = world.Player.PlayerTransform.Position;
        // Radius 1: the near one's surface is 4.9 from the character, its centre 5.9; the far one's surface 5.1.
        var near = Bodies.BareEnemy("Near", centre + new Vector3(5.9f, 0f, 0f), radius: 1f);
        var far = Bodies.BareEnemy("Far", centre + new Vector3(0f, 0f, 6.1f), radius: 1f);
        var hidden = Bodies.BareEnemy("Hidden boss", centre + new Vector3(-2f, 0f, 0f), health: 1000f, boss: true);
        var revealed = Bodies.BareEnemy("Revealed boss", centre + new Vector3(0f, 0f, -2f), health: 1000f, boss: true);
        revealed.HitDistance = 3f;
        world.Frame();
        Assert.True(revealed.IsVisibleBossHP);
        Assert.False(hidden.IsVisibleBossHP);
        Assert.True(world.Ui.PanelBossHP!.SceneObject.ActiveSelf);

        world.Player.SetDamage(world.Player.Health);
        Assert.False(world.Controller.IsGame);
        world.Player.ColliderFoot!.Enabled = true;

        world.Controller.Resurrect();

        Assert.True(world.Controller.IsGame);
        Assert.Equal(1, world.Controller.ContinueCount);
        Assert.Equal(world.Player.Health, world.Player.CurrentHealth);
        Assert.False(world.Player.ColliderFoot.Enabled);
        Assert.False(near.IsLife);
        Assert.True(far.IsLife);
        Assert.Equal(100f, far.CurrentHealth);
        Assert.True(hidden.IsLife);
        Assert.Equal(1000f, hidden.CurrentHealth);
        Assert.False(revealed.IsLife);
        Assert.False(world.Ui.PanelBossHP.SceneObject.ActiveSelf);
        Assert.Equal(centre, world.Player.PlayerTransform.Position);

        // The count belongs to one attempt.
        world.Controller.RestartLevel();
        Assert.Equal(0, world.Controller.ContinueCount);
    }

    private static void EndPlay(GameWorld world, Shown shown)
    {
        if (shown == Shown.Win)
            world.Controller.Finish();
        else
            world.Player.SetDamage(world.Player.Health);
        Assert.False(world.Controller.IsGame);
    }

    /// <summary>The win panel's next button or the defeat panel's restart, once the panel has shown it.</summary>
    private static SceneObject MainButtonOnceShown(GameWorld world, Shown shown)
    {
        var button = shown == Shown.Win ? world.Ui.PanelWin!.ButtonNext_var_1! : world.Ui.PanelDefeat!.ButtonRestart!;
        Assert.True(world.Host.RunUntil(() => button.ActiveInHierarchy, 600), "the panel never showed its main button");
        return button;
    }

    /// <summary>The next frame's game time reaches another fixed step.</summary>
    private static bool NextFrameSteps(GameWorld world)
    {
        var clock = world.Runtime.Clock;
        var reached = clock.FrameTime + world.Host.FrameDelta * clock.TimeScale;
        return (clock.FixedStepCount + 1) * (double)GameClock.FixedDeltaTime <= reached + 1e-7;
    }

    private static void Tap(GameWorld world, bool quickerThanAFrame = false)
    {
        world.Host.PointerDown(ScreenMiddle);
        if (!quickerThanAFrame)
            world.Frame();
        world.Host.PointerUp();
        world.Frame();
    }
}

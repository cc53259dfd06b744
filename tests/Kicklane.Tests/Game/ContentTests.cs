using System.Numerics;
using Kicklane.Platform.Rendering;

namespace Kicklane.Tests.Game;

public sealed class ContentTests
{
    private const string Controller = "content/controller.json";
    private const string PlayerFile = "content/player.json";
    private const string Enemies = "content/enemies.json";
    private const string LegsFile = "content/legs.json";
    private const string Themes = "content/themes.json";
    private const string Feedback = "content/feedback.json";

    [Fact]
    public void TheShippedContentLoadsWithoutAWord()
    {
        using var assets = AssetsFolder.CopyOfShipped();

        var content = assets.LoadContent(out var problems);

        Assert.Empty(problems);
        Assert.NotNull(content.Controller);
        Assert.NotNull(content.Player);
        // The game's own kinds, and the shipped kinds made in the file alone.
        Assert.Equal([.. EnemyTemplates.Kinds, "Heavy", "Sharpshooter", "Lancer"], content.Enemies.Keys);
        Assert.NotSame(Legs.PlainCatalogue, content.Legs);
        Assert.NotSame(ThemeSet.PlainForAll, content.Themes);
        Assert.NotNull(content.Feedback);
    }

    /// <summary>A file of a copy of the assets and a value set in it (see <see cref="AssetsFolder.Edit"/>).</summary>
    public static TheoryData<string, string> Changed => new()
    {
        { Controller, """{"itemDamage": 55}""" },
        { PlayerFile, """{"health": 450}""" },
        { Enemies, """{"Brawler.speed": 1.25}""" },
        { LegsFile, """{"groups.1.price": 999}""" },
        { Themes, """{"beach.skyTop": "#102030"}""" },
        { Feedback, """{"slowMotion.on": false, "hitStop.seconds": 0.08}""" },
    };

    [Theory]
    [MemberData(nameof(Changed))]
    public void AValueChangedInTheAssetsChangesTheGame(string file, string edit)
    {
        using var assets = AssetsFolder.CopyOfShipped();
        assets.Edit(file, edit);

        using var game = new GameWorld(assets.Folder);
        game.RunUntilReady();

        Assert.Empty(game.Problems);
        var controller = game.Controller;
        var player = controller.Player;
        switch (file)
        {
            case Controller:
                Assert.Equal(55f, controller.ItemDamage);
                break;
            case PlayerFile:
                Assert.Equal(450f, player.Health);
                Assert.Equal(450f, player.CurrentHealth);
                break;
            case Enemies:
                var brawlers = controller.CurrentLevel!.GetComponentsInChildren<Enemy>()
                    .Where(e => e.Name.StartsWith(EnemyTemplates.Brawler, StringComparison.Ordinal)).ToList();
                Assert.NotEmpty(brawlers);
                Assert.All(brawlers, b => Assert.Equal(1.25f, b.Speed));
                break;
            case LegsFile:
                Assert.Equal(999, player.UnlockPriceGroop_2);
                break;
            case Feedback:
                Assert.False(controller.Feedback!.SlowMotion);
                Assert.Equal(0.08f, controller.Feedback!.HitStopSeconds);
                Assert.True(controller.Feedback!.HitStop);
                break;
            default:
                // The first level is on the beach.
                Assert.Equal(Color.FromHex("#102030"), game.Runtime.Rendering.MainCamera!.SkyColor);
                break;
        }
    }

    /// <summary>A file, values set in it (see <see cref="AssetsFolder.Edit"/>) and the line that refuses it.</summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        {
            Controller, """{"itemDamage": -1}""",
            "Content file controller.json: entry GameController, field \"itemDamage\": -1 is out of range 0 to 100000; the controller plays with its stand-in tuning"
        },
        {
            Controller, """{"coinsForWin": null}""",
            "Content file controller.json: entry GameController, field \"coinsForWin\": missing; the controller plays with its stand-in tuning"
        },
        {
            Controller, """{"coinsForWin": 10.5}""",
            "Content file controller.json: entry GameController, field \"coinsForWin\": must be a whole number; the controller plays with its stand-in tuning"
        },
        {
            Controller, """{"coins": 10}""",
            "Content file controller.json: entry GameController, field \"coins\": not a field here; fields: forceStartItem, forceHitItem, footDamage, enemyMelleDamage, itemDamage, coinsForWin, velocityFragments, rotateItem; the controller plays with its stand-in tuning"
        },
        {
            PlayerFile, """{"sped": 3}""",
            "Content file player.json: entry Player, field \"sped\": not a field here; fields: speed, health; the character plays with its stand-in speed and health"
        },
        {
            PlayerFile, """{"health": "lots"}""",
            "Content file player.json: entry Player, field \"health\": must be a number; the character plays with its stand-in speed and health"
        },
        {
            Enemies, """{"Sluger": {}}""",
            "Content file enemies.json: entry \"Sluger\": not an enemy kind; kinds: Brawler, Slugger, Thrower, Boss, Heavy, Sharpshooter, Lancer; every enemy kind plays with its stand-in values"
        },
        {
            Enemies, """{"Slugger": null}""",
            "Content file enemies.json: entry \"Slugger\": missing; every enemy kind plays with its stand-in values"
        },
        {
            Enemies, """{"Thrower.style": "Lobbing"}""",
            "Content file enemies.json: entry \"Thrower\", field \"style\": \"Lobbing\" is not one of Melee, Weapon, Throwing; every enemy kind plays with its stand-in values"
        },
        {
            Enemies, """{"Thrower.hitDistance": 31}""",
            "Content file enemies.json: entry \"Thrower\", field \"hitDistance\": 31 is out of range 0.1 to 30; every enemy kind plays with its stand-in values"
        },
        {
            Enemies, """{"Brawler.reach": 2}""",
            "Content file enemies.json: entry \"Brawler\", field \"reach\": not a field here; fields: style, health, speed, hitDistance, detectDistance, impactForce, scale, cries, outfit; every enemy kind plays with its stand-in values"
        },
        {
            Enemies, """{"Thrower.outfit": {"shirt": "green"}}""",
            "Content file enemies.json: entry \"Thrower\" outfit, field \"shirt\": \"green\" is not a colour \"#RRGGBB\"; every enemy kind plays with its stand-in values"
        },
        {
            Enemies, """{"Brawler.outfit": {"gear": "Tophat"}}""",
            "Content file enemies.json: entry \"Brawler\" outfit, field \"gear\": \"Tophat\" is not one of None, Cap, Bandana, Helmet, Crown, Mohawk; every enemy kind plays with its stand-in values"
        },
        {
            Enemies, """{"Brawler.outfit": {"bulk": 3}}""",
            "Content file enemies.json: entry \"Brawler\" outfit, field \"bulk\": 3 is out of range 0.7 to 1.6; every enemy kind plays with its stand-in values"
        },
        {
            Enemies, """{"Bruiser": {"style": "Melee", "health": 300}}""",
            "Content file enemies.json: entry \"Bruiser\", field \"speed\": missing; every enemy kind plays with its stand-in values"
        },
        {
            LegsFile, """{"legs.0.name": "Test", "legs.0.calf": "blue"}""",
            "Content file legs.json: leg entry 0 (Test), field \"calf\": \"blue\" is not a colour \"#RRGGBB\"; the character wears one plain leg"
        },
        {
            LegsFile, """{"legs.1.name": "Test", "legs.0.id": 77, "legs.1.id": 77}""",
            "Content file legs.json: leg entry 1 (Test), field \"id\": 77 is taken by an earlier leg; the character wears one plain leg"
        },
        {
            LegsFile, """{"groups.1.legs.0": 99999}""",
            "Content file legs.json: group 2, field \"legs\": no leg has the identifier 99999; the character wears one plain leg"
        },
        {
            LegsFile, """{"groups.1.glow": "yes"}""",
            "Content file legs.json: group 2, field \"glow\": must be true or false; the character wears one plain leg"
        },
        {
            LegsFile, """{"wornScale": 9}""",
            "Content file legs.json: entry catalogue, field \"wornScale\": 9 is out of range 0.5 to 3; the character wears one plain leg"
        },
        {
            LegsFile, """{"defaultLeg": 99999}""",
            "Content file legs.json: entry catalogue, field \"defaultLeg\": no group holds a leg 99999; the character wears one plain leg"
        },
        {
            Themes, """{"beach.decor": ["Palm", "Rocks"]}""",
            "Content file themes.json: entry \"beach\", field \"decor\": \"Rocks\" is not a decoration; decorations: Palm, Tree, Pine, Building, Lamp, Cactus, Snowman, Rock, CandyCane, Maple, Pumpkin, Cherry, Lantern; every level is drawn in one plain look"
        },
        {
            Themes, """{"beach.horizon": null}""",
            "Content file themes.json: entry \"beach\", field \"horizon\": missing; every level is drawn in one plain look"
        },
        {
            Feedback, """{"hitStop.seconds": 0.5}""",
            "Content file feedback.json: entry hitStop, field \"seconds\": 0.5 is out of range 0 to 0.2; the hit feedback plays with its construction defaults"
        },
        {
            Feedback, """{"flash.on": "yes"}""",
            "Content file feedback.json: entry flash, field \"on\": must be true or false; the hit feedback plays with its construction defaults"
        },
        {
            Feedback, """{"slowMotion.kills": 1}""",
            "Content file feedback.json: entry slowMotion, field \"kills\": 1 is out of range 2 to 50; the hit feedback plays with its construction defaults"
        },
        {
            Feedback, """{"trail.glow": 1}""",
            "Content file feedback.json: entry trail, field \"glow\": not a field here; fields: seconds, lifetime, size, kickColour, throwColour, on; the hit feedback plays with its construction defaults"
        },
        {
            Feedback, """{"shake": {}}""",
            "Content file feedback.json: the feedback, field \"shake\": not a field here; fields: hitStop, flash, cameraKick, burst, trail, slowMotion, landedSound, throwMarker, blocked; the hit feedback plays with its construction defaults"
        },
        {
            Feedback, """{"trail.throwColour": "red", "burst.count": 2.5}""",
            "Content file feedback.json: entry burst, field \"count\": must be a whole number; the hit feedback plays with its construction defaults"
        },
        {
            Feedback, """{"trail.throwColour": "red"}""",
            "Content file feedback.json: entry trail, field \"throwColour\": \"red\" is not a colour \"#RRGGBB\"; the hit feedback plays with its construction defaults"
        },
        {
            Feedback, """{"trail": null}""",
            "Content file feedback.json: the feedback, field \"trail\": missing; the hit feedback plays with its construction defaults"
        },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AWrongFileIsRefusedInOneLineNamingTheFileTheEntryAndTheFieldAndTheOthersStillCount(string file, string edit, string said)
    {
        using var assets = AssetsFolder.CopyOfShipped();
        assets.Edit(file, edit);

        var content = assets.LoadContent(out var problems);

        Assert.Equal([said], problems);
        Assert.Equal(file == Controller, ReferenceEquals(content.Controller, MainScene.TunableFiles.Controller.StandIn));
        Assert.Equal(file == PlayerFile, ReferenceEquals(content.Player, StandIns.Player));
        Assert.Equal(file == Enemies, ReferenceEquals(content.Enemies, StandIns.Enemies));
        Assert.Equal(file == LegsFile, content.Legs == Legs.PlainCatalogue);
        Assert.Equal(file == Themes, content.Themes == ThemeSet.PlainForAll);
        Assert.Equal(file == Feedback, content.Feedback is null);
    }

    [Theory]
    [InlineData(Controller, "the controller plays with its stand-in tuning")]
    [InlineData(PlayerFile, "the character plays with its stand-in speed and health")]
    [InlineData(Enemies, "every enemy kind plays with its stand-in values")]
    [InlineData(LegsFile, "the character wears one plain leg")]
    [InlineData(Themes, "every level is drawn in one plain look")]
    public void WithoutAContentFileTheGameStillPlaysWithItsStandInAndSaysSo(string file, string instead)
    {
        using var assets = AssetsFolder.CopyOfShipped();
        assets.Delete(file);

        using var game = new GameWorld(assets.Folder);
        game.RunUntilReady();

        var problems = game.Problems;
        var line = problems[0];
        Assert.StartsWith($"Content file {Path.GetFileName(file)}: cannot be read (", line, StringComparison.Ordinal);
        Assert.EndsWith("; " + instead, line, StringComparison.Ordinal);
        if (file != LegsFile)
            Assert.Equal([line], problems);
        var controller = game.Controller;
        var player = game.Player;
        Assert.All(controller.Config.ListLevels, t => Assert.NotNull(t));
        switch (file)
        {
            case Controller:
                Assert.Equal(
                    (750f, 22f, 100f, 100f, 100f, 10, 5f, 40f),
                    (controller.ForceStartItem, controller.ForceHitItem, controller.FootDamage, controller.EnemyMelleDamage, controller.ItemDamage,
                        controller.CoinsForWin, controller.VelocityFragments, controller.RotateItem));
                break;
            case PlayerFile:
                Assert.Equal((3.5f, 300f), (player.Speed, player.Health));
                break;
            case Enemies:
                var enemies = controller.CurrentLevel!.GetComponentsInChildren<Enemy>();
                Assert.NotEmpty(enemies);
                Assert.All(enemies, e => Assert.Equal((2.6f, 80f), (e.Speed, e.ImpactForce)));
                Assert.All(enemies, e => Assert.True(e.Health > 0, $"{e.Name} has no health"));
                break;
            case LegsFile:
                var leg = player.DefaultLeg;
                Assert.Equal(0, leg.IdLeg);
                Assert.Same(leg, player.CurrentLeg);
                Assert.True(leg.GameObjectLeg!.ActiveSelf);
                Assert.NotEmpty(leg.ListAudio);
                Assert.Equal([leg], player.ListLegsGroop_1);
                Assert.Empty(player.ListLegsGroop_2);
                Assert.Equal((600, 2100), (player.UnlockPriceGroop_1, player.UnlockPriceGroop_2));
                // No locked leg is left to earn, and the start says so.
                Assert.Equal([line, "нет скинов для разблокировки"], problems);
                break;
            case Themes:
                // The first level names the beach; it is drawn in the plain look.
                Assert.Equal(ThemeSet.PlainForAll["beach"].SkyTop, game.Runtime.Rendering.MainCamera!.SkyColor);
                break;
        }

        // Whatever stood in, a tap starts the level and the character walks up the lane.
        game.Ui.OnTapToStart();
        Assert.True(game.Controller.IsGame);
        var start = player.PlayerTransform.Position.Z;
        game.Host.PointerDown(new Vector2(270f, 700f));
        game.Frame();
        game.Host.PointerMove(new Vector2(270f, 600f));
        game.Host.RunSeconds(1f);
        Assert.True(player.PlayerTransform.Position.Z > start + 0.5f, $"the character only came from z {start} to {player.PlayerTransform.Position.Z}");
    }

    public static TheoryData<string> ContentFiles => new()
    {
        Controller, PlayerFile, Enemies, LegsFile, Themes, "content/links.json", "content/strings.en.json", "content/strings.ru.json",
        "content/feedback.json",
    };

    /// <summary>
    /// Whatever file is refused, what stands in for it gives a game the pilot plays and wins at the first try, with an
    /// enemy's blow taken on the way: a character that one blow kills could never be sure to win.
    /// </summary>
    [Theory]
    [MemberData(nameof(ContentFiles))]
    public void WithAnyContentFileRefusedThePilotWinsTheFirstLevel(string file)
    {
        using var assets = AssetsFolder.CopyOfShipped();
        File.WriteAllText(Path.Combine(assets.Folder, file), "{ not json");

        using var game = new GameWorld(assets.Folder);
        var pilot = new AutoPilot();
        game.Host.PointerDriver = input => pilot.Drive(game.Runtime, input);
        Assert.True(game.Host.RunUntil(() => game.Controller.IsGame, 2_000), "the pilot never started the level");
        game.Player.SetDamage(game.Controller.EnemyMelleDamage);

        var ui = game.Ui;
        Assert.True(game.Host.RunUntil(() => ui.PanelWin!.SceneObject.ActiveSelf || ui.PanelDefeat!.SceneObject.ActiveSelf, 20_000),
            $"{pilot.Summary()} with {file} refused");
        Assert.True(ui.PanelWin!.SceneObject.ActiveSelf, $"the character was defeated with {file} refused");
        Assert.StartsWith($"Content file {Path.GetFileName(file)}: not valid JSON", game.Problems[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// A kind of the designer's is an entry of enemies.json that names its style: a level places it by its name, its
    /// values and the level file's come on it, and it fights as its style does.
    /// </summary>
    [Fact]
    public void AKindAddedInEnemiesJsonAloneStandsInALevelAndFights()
    {
        using var assets = AssetsFolder.CopyOfShipped();
        assets.Edit(Enemies, """
            {"Bruiser": {"style": "Melee", "health": 450, "speed": 3.1, "hitDistance": 1.5, "detectDistance": 9, "impactForce": 95,
                "scale": 1.3, "cries": "EnemyCries", "outfit": {"shirt": "#123456", "gear": "Helmet", "bulk": 1.4}}}
            """);
        // The first level's brawler, a few steps ahead of the start, becomes a bruiser with its own health.
        assets.Edit("levels/Level_01.json", """{"things.1.template": "Bruiser", "things.1.z": 4, "things.1.health": 120}""");

        using var game = new GameWorld(assets.Folder);
        game.StartPlaying();

        Assert.Empty(game.Problems);
        var bruiser = Assert.Single(game.Controller.CurrentLevel!.GetComponentsInChildren<Enemy>(), e => e.Name.StartsWith("Bruiser", StringComparison.Ordinal));
        Assert.Equal((120f, 3.1f, 1.5f, 9f, 95f), (bruiser.Health, bruiser.Speed, bruiser.HitDistance, bruiser.DetectDistance, bruiser.ImpactForce));
        Assert.Equal(new Vector3(1.3f), bruiser.Transform.LocalScale);
        Assert.Equal(Enemy.TypeFightingStyle.Melee, bruiser.FightingStyle);
        Assert.True(bruiser.IsMelee);
        Assert.NotNull(bruiser.ColliderWeapon);
        Assert.NotEmpty(bruiser.ListAudio);
        // It wears its own shirt and build over the brawler's outfit.
        Assert.Equal(Color.FromHex("#123456"), bruiser.GetComponent<HitFlash>()!.Color);
        Assert.Equal(0.33f * 1.4f, ((Kicklane.Platform.Physics.CapsuleCollider)bruiser.ColliderEnemy!).Radius, 4);

        // It walks up to the standing character and strikes it.
        var health = game.Player.CurrentHealth;
        Assert.True(game.Host.RunUntil(() => game.Player.CurrentHealth < health, 60 * 6), "the bruiser never struck the character");
        Assert.True(bruiser.Transform.Position.Z < 4f, $"the bruiser stayed at z {bruiser.Transform.Position.Z}");
    }

    /// <summary>A level file's value for a kind of the designer's is checked as for the game's own kinds.</summary>
    [Fact]
    public void ALevelFileValueOfAnAddedKindIsCheckedAsAnyEnemys()
    {
        using var assets = AssetsFolder.CopyOfShipped();
        assets.Edit(Enemies, """
            {"Bruiser": {"style": "Weapon", "health": 450, "speed": 3.1, "hitDistance": 1.5, "detectDistance": 9, "impactForce": 95,
                "scale": 1.3, "cries": "EnemyCries"}}
            """);
        assets.Edit("levels/Level_01.json", """{"things.1.template": "Bruiser", "things.1.hitDistance": 31}""");

        var config = assets.Load(out var problems);

        Assert.Equal("Level file Level_01.json: entry 1 (Bruiser), field \"hitDistance\": 31 is out of range 0.1 to 30", problems[0]);
        Assert.Null(config.ListLevels[0]);
        Assert.NotNull(config.ListLevels[1]);
    }
}

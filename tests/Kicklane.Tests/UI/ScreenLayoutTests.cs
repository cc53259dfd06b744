using System.Numerics;
using Kicklane.Platform.Rendering;
using Kicklane.Platform.UI;
using Kicklane.Tests.Game;

namespace Kicklane.Tests.UI;

/// <summary>Where the main scene's interface puts things on the screen, and what is drawn over what.</summary>
public sealed class ScreenLayoutTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBossBarStaysUpOverAnEndedLevelButUnderItsPanel(bool won)
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        world.StartPlaying();
        world.Ui.ShowPanelBossHP();
        if (won)
            world.Controller.Finish();
        else
            world.Player.SetDamage(world.Player.Health);
        world.Frame();

        var panel = won ? world.Ui.PanelWin!.SceneObject : world.Ui.PanelDefeat!.SceneObject;
        var boss = world.Ui.PanelBossHP!.SceneObject;
        Assert.True(panel.ActiveInHierarchy);
        Assert.True(boss.ActiveInHierarchy);
        var drawn = DrawOrder(world.Runtime);
        var lastBoss = drawn.FindLastIndex(w => IsIn(w, boss));
        Assert.True(lastBoss >= 0, "the boss bar draws nothing");
        Assert.True(lastBoss < drawn.FindIndex(w => IsIn(w, panel)), "the boss bar is drawn over the panel");
        // Under everything else of the interface too: the HUD, the top bar, the flash.
        Assert.All(drawn.Take(lastBoss + 1), w => Assert.True(IsIn(w, boss), $"{w.Name} is drawn under the boss bar"));
    }

    public static TheoryData<float, float> Windows => new()
    {
        { 540f, 960f },
        { 416f, 900f },
        { 360f, 800f },
        { 1080f, 2400f },
        { 1280f, 720f },
        { 1920f, 1080f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheHudKeepsToTheTopEdgeAndTheMenusButtonToTheBottomOfAnyWindow(float width, float height)
    {
        using var world = new GameWorld(TestLevels.Numbered(1), s => s.SetInt(Constants.LEVEL_STARTS_COUNT, 0));
        world.Runtime.Input.ScreenSize = new Vector2(width, height);
        world.RunUntilReady();
        var scale = MathF.Min(width / 1080f, height / 1920f);
        var start = world.Ui.PanelMenu!.Transform.Find("TapToStart")!.SceneObject.GetComponent<Image>()!;
        var balance = world.Ui.TextBalance!.Transform.Parent!.SceneObject.GetComponent<Image>()!;
        world.Frame();

        AssertNear(height - 255f * scale, WindowBox(start).Max.Y);
        AssertNear(48f * scale, WindowBox(balance).Min.Y);
        var showcase = world.Ui.PanelMenu.Transform.Find("LegPreview")!.SceneObject;
        Assert.Equal(["LegPreview"], Covered(DrawOrder(world.Runtime), showcase.GetComponent<Image>()!, w => !IsIn(w, showcase) || w.SceneObject == showcase));

        world.Ui.OnTapToStart();
        world.Frame();
        var chip = world.Ui.PanelGame!.TextLevel!.Transform.Parent!.SceneObject.GetComponent<Image>()!;
        var hint = world.Ui.PanelGame.Transform.Find("FirstPlayHint")!.SceneObject.GetComponent<Image>()!;
        AssertNear(48f * scale, WindowBox(chip).Min.Y);
        AssertNear(height - 185f * scale, WindowBox(hint).Max.Y);
        // The hint covers no other text nor button of the HUD, nor the menu's leg showcase those of the menu.
        Assert.Empty(Covered(DrawOrder(world.Runtime), hint, w => !IsIn(w, hint.SceneObject)));
        // The reference width fills a tall window's and is centred in a wide one.
        AssertNear(width / 2f, (WindowBox(chip).Min.X + WindowBox(chip).Max.X) / 2f);
        Assert.Equal(1080f, chip.Canvas!.Rect.Width);
        Assert.Equal(MathF.Max(1920f, height / scale), chip.Canvas.Rect.Height, 2);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheFirstPlayHintSitsUnderTheCharactersFeetWhileItRuns(float width, float height)
    {
        using var world = new GameWorld(TestLevels.Numbered(1));
        world.Runtime.Input.ScreenSize = new Vector2(width, height);
        world.StartPlaying();
        var hint = world.Ui.PanelGame!.Transform.Find("FirstPlayHint")!.SceneObject.GetComponent<Image>()!;
        var centre = world.Runtime.Input.ScreenSize * 0.5f;
        world.Host.PointerDown(centre);
        world.Frame();
        world.Host.PointerMove(centre - new Vector2(0f, 80f));

        for (var i = 0; i < 6; i++)
        {
            world.Host.RunSeconds(0.5f);
            Assert.True(hint.IsActiveAndEnabled);
            var feet = OnScreen(world, world.Player.PlayerTransform.Position - new Vector3(0f, TestLevels.PlayerHeight, 0f));
            Assert.True(WindowBox(hint).Min.Y > feet.Y, $"the hint's top at {WindowBox(hint).Min.Y} px covers the feet at {feet.Y} px");
        }
    }

    /// <summary>Where the main camera shows a world point, in window pixels, as the window's renderer projects it.</summary>
    private static Vector2 OnScreen(GameWorld world, Vector3 point)
    {
        var camera = world.Runtime.Rendering.MainCamera!;
        var eye = camera.Transform.Position;
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, eye + camera.Transform.Forward, camera.Transform.Up);
        var p = Vector3.Transform(point, view);
        var screen = world.Runtime.Input.ScreenSize;
        var f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var ndc = new Vector2(f / (screen.X / screen.Y) * p.X / p.Z, f * p.Y / p.Z);
        return new Vector2((ndc.X + 1f) * 0.5f * screen.X, (1f - ndc.Y) * 0.5f * screen.Y);
    }

    /// <summary>The widget's box in window pixels, y down.</summary>
    private static CanvasRect WindowBox(Widget widget)
    {
        var box = Bounds(widget);
        var mapping = widget.Canvas!.Mapping;
        var a = mapping.ToWindow(box.Min);
        var b = mapping.ToWindow(box.Max);
        return new CanvasRect(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static void AssertNear(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) < 0.5f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDeveloperClocksCoverNoTextAndNoButton(bool playing)
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        world.RunUntilReady();
        if (playing)
        {
            world.Ui.OnTapToStart();
            world.Ui.ShowPanelBossHP();
        }
        world.Runtime.FindComponent<PanelTest>()!.ToggleLevelSwitch!.IsOn = true;
        world.Host.RunSeconds(0.1f);

        var clocks = world.Ui.TestText_1!.Transform.Parent!.SceneObject;
        var drawn = DrawOrder(world.Runtime);
        Assert.Contains(drawn, w => w == world.Ui.TestText_1);
        Assert.Empty(Covered(drawn, clocks.GetComponent<Image>()!, w => !IsIn(w, clocks)));
    }

    /// <summary>The drawn texts and buttons under the widget's box, but for full-screen ones (the menu's tap anywhere).</summary>
    private static List<string> Covered(List<Widget> drawn, Widget cover, Func<Widget, bool> counts)
    {
        var box = Bounds(cover);
        var screen = cover.Canvas!.Rect;
        return drawn.Where(w => counts(w) && (w is Text { Content.Length: > 0 } || w.GetComponent<Button>() is not null)
                && Bounds(w).Width * Bounds(w).Height < screen.Width * screen.Height / 2f && Overlap(Bounds(w), box))
            .Select(w => w.Name).ToList();
    }

    /// <summary>The widget's rectangle in canvas units, turned and scaled as drawn, as the box around it.</summary>
    internal static CanvasRect Bounds(Widget widget)
    {
        var r = widget.Rect;
        Vector2[] corners = [r.Min, r.Max, new(r.Min.X, r.Max.Y), new(r.Max.X, r.Min.Y)];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector2.Transform(c, widget.LocalToCanvas);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new CanvasRect(min, max);
    }

    internal static bool Overlap(CanvasRect a, CanvasRect b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>Every widget drawn this frame, back to front, over every canvas.</summary>
    internal static List<Widget> DrawOrder(Runtime runtime)
    {
        runtime.UI.UpdateLayout();
        var drawn = new List<Widget>();
        foreach (var canvas in runtime.UI.Canvases)
            drawn.AddRange(canvas.Widgets);
        return drawn;
    }

    private static bool IsIn(Widget widget, SceneObject root)
    {
        for (var t = widget.Transform; t is not null; t = t.Parent)
        {
            if (t == root.Transform)
                return true;
        }
        return false;
    }
}

using System.Numerics;
using Kicklane.Platform.UI;
using Kicklane.Tests.Engine;

namespace Kicklane.Tests.UI;

public sealed class LayoutTests
{
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rectangle min, max in the canvas
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200f, 100f), new(440f, 910f), new(640f, 1010f) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 20f), new(200f, 100f), new(10f, 20f), new(210f, 120f) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10f, -20f), new(200f, 100f), new(870f, 1800f), new(1070f, 1900f) },
        { new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -40f), new(1000f, 150f), new(40f, 1730f), new(1040f, 1880f) },
        // Stretched: the size delta is what the rectangle has beyond its anchors.
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-40f, -40f), new(20f, 20f), new(1060f, 1900f) },
        { Vector2.Zero, new(1f, 0f), new(0.5f, 0f), new(0f, 30f), new(-100f, 200f), new(50f, 30f), new(1030f, 230f) },
        { new(0.25f, 0f), new(0.75f, 0.5f), new(0f, 1f), new(5f, 0f), Vector2.Zero, new(275f, 0f), new(815f, 960f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void RectangleFollowsAnchorsPivotAndSize(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position,
        Vector2 sizeDelta, Vector2 expectedMin, Vector2 expectedMax)
    {
        using var scene = new UiTestScene();
        var o = new SceneObject(scene.Runtime, "Panel");
        o.Transform.SetParent(scene.Root, worldPositionStays: false);
        var rect = o.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;

        scene.Runtime.UI.UpdateLayout();

        AssertNear(expectedMin, CanvasPoint(rect, rect.Rect.Min));
        AssertNear(expectedMax, CanvasPoint(rect, rect.Rect.Max));
        AssertNear(expectedMax - expectedMin, rect.Rect.Size);
    }

    [Fact]
    public void NestedRectanglesAnchorToTheirParentAndScaleAboutItsPivot()
    {
        using var scene = new UiTestScene();
        var panel = new SceneObject(scene.Runtime, "Panel");
        panel.Transform.SetParent(scene.Root, false);
        var panelRect = panel.AddComponent<UIRect>();
        panelRect.Place(Vector2.Zero, new Vector2(100f, 200f), new Vector2(400f, 300f));
        var bar = new SceneObject(scene.Runtime, "Bar");
        bar.Transform.SetParent(panel.Transform, false);
        var barRect = bar.AddComponent<UIRect>();
        barRect.StretchBetween(new Vector2(0f, 0.5f), new Vector2(1f, 1f), inset: 10f);
        var fill = bar.AddComponent<Image>();

        scene.Runtime.UI.UpdateLayout();
        AssertNear(new Vector2(110f, 360f), CanvasPoint(barRect, barRect.Rect.Min));
        AssertNear(new Vector2(490f, 490f), CanvasPoint(barRect, barRect.Rect.Max));
        Assert.Equal(barRect.Rect, fill.Rect);

        // The panel's pivot is its lower-left corner: doubling its scale keeps that corner and doubles the rest.
        panelRect.LocalScale = new Vector3(2f, 2f, 1f);
        scene.Runtime.UI.UpdateLayout();
        AssertNear(new Vector2(120f, 520f), CanvasPoint(barRect, barRect.Rect.Min));
        AssertNear(new Vector2(880f, 780f), CanvasPoint(barRect, barRect.Rect.Max));
        Assert.True(fill.ContainsCanvasPoint(new Vector2(870f, 770f)));
        Assert.False(fill.ContainsCanvasPoint(new Vector2(470f, 480f - 200f)));
    }

    [Fact]
    public void RotationTurnsCounterClockwiseAboutThePivot()
    {
        using var scene = new UiTestScene();
        var arrow = scene.Node("Arrow", scene.Root, new Vector2(540f, 960f), new Vector2(200f, 20f));
        var rect = arrow.GetComponent<UIRect>()!;
        rect.Rotation = 90f;

        scene.Runtime.UI.UpdateLayout();

        // The right end of the bar now points up.
        AssertNear(new Vector2(540f, 1060f), CanvasPoint(rect, new Vector2(100f, 0f)));
        Assert.Equal(90f, rect.Rotation, 3);
    }

    [Fact]
    public void ObjectWithoutRectangleFillsItsParentAndHiddenObjectsAreLeftOut()
    {
        using var scene = new UiTestScene();
        var panel = scene.Node("Panel", scene.Root, new Vector2(540f, 960f), new Vector2(600f, 400f));
        var group = new SceneObject(scene.Runtime, "Group");
        group.Transform.SetParent(panel.Transform, false);
        var image = group.AddComponent<Image>();
        var hidden = scene.Node("Hidden", panel.Transform, new Vector2(0f), new Vector2(10f));
        var hiddenImage = hidden.AddComponent<Image>();
        hidden.SetActive(false);

        scene.Runtime.UI.UpdateLayout();

        AssertNear(new Vector2(600f, 400f), image.Rect.Size);
        AssertNear(new Vector2(240f, 760f), Vector2.Transform(image.Rect.Min, image.LocalToCanvas));
        Assert.Equal([image], scene.Canvas.Widgets);
        Assert.DoesNotContain(hiddenImage, scene.Canvas.Widgets);
    }

    [Fact]
    public void WidgetsDrawParentsFirstThenChildrenInSiblingOrder()
    {
        using var scene = new UiTestScene();
        var a = scene.Node("A", scene.Root, new Vector2(100f), new Vector2(50f)).AddComponent<Image>();
        var a1 = scene.Node("A1", a.Transform, new Vector2(10f), new Vector2(5f)).AddComponent<Text>();
        var b = scene.Node("B", scene.Root, new Vector2(300f), new Vector2(50f)).AddComponent<Image>();
        var disabled = scene.Node("C", scene.Root, new Vector2(500f), new Vector2(50f)).AddComponent<Image>();
        disabled.Enabled = false;

        scene.Runtime.UI.UpdateLayout();

        Assert.Equal(new Graphic[] { a, a1, b }, scene.Canvas.Widgets);
    }

    // The ad network's banner comes onto its canvas twenty seconds into play.
    [Fact]
    public void ACanvasThatGetsItsFirstWidgetsInPlayLaysThemOutWithoutAllocating()
    {
        using var scene = new UiTestScene();
        Canvas? canvas = null;

        var allocated = SteadyAllocations.Least(prepare: () =>
        {
            canvas = scene.AddCanvas("Later", sortOrder: 1);
            scene.Host.RunFrame();
            var panel = scene.Node("Panel", canvas.Transform, new Vector2(540f, 85f), new Vector2(1080f, 170f)).AddComponent<Image>();
            scene.Node("Name", panel.Transform, new Vector2(500f, 85f), new Vector2(900f, 150f)).AddComponent<Text>();
            scene.Node("Badge", panel.Transform, new Vector2(1000f, 85f), new Vector2(100f, 80f)).AddComponent<Text>();
        }, scene.Host.RunFrame);

        Assert.Equal(0, allocated);
        Assert.Equal(3, canvas!.Widgets.Count);
    }

    private static Vector2 CanvasPoint(UIRect rect, Vector2 local) => Vector2.Transform(local, rect.LocalToCanvas);

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

using System.Numerics;
using Kicklane.Platform.UI;

namespace Kicklane.Tests.UI;

/// <summary>The look's version, which a host keeping a picture of the interface redraws by: it moves on exactly when what is drawn changes.</summary>
public sealed class InterfaceLookTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly UiTestScene Scene = new();
        public readonly Image Bar;
        public readonly Text Label;
        public readonly Button Button;

        public Fixture()
        {
            Bar = Scene.Node("Bar", Scene.Root, new Vector2(300f, 300f), new Vector2(400f, 60f)).AddComponent<Image>();
            Bar.FillMethod = FillMethod.Horizontal;
            Bar.FillAmount = 0.5f;
            Label = Scene.Node("Label", Scene.Root, new Vector2(300f, 600f), new Vector2(400f, 100f)).AddComponent<Text>();
            Label.Content = "Level 3";
            Button = Scene.AddButton("Play", Scene.Root, new Vector2(540f, 1200f), new Vector2(300f, 120f));
            Button.SceneObject.AddComponent<FocusScope>();
            Scene.Host.RunFrames(2);
        }

        public long Version
        {
            get
            {
                // As the host does: a layout right before drawing.
                Scene.Runtime.UI.UpdateLayout();
                return Scene.Runtime.UI.Look.Version;
            }
        }

        public void Dispose() => Scene.Dispose();
    }

    public static TheoryData<string> Changes => new()
    {
        "text", "same text in a new string", "colour", "fill", "position", "scale", "turn", "hidden",
        "sprite", "font size", "outline", "hover", "focus ring", "window size", "new canvas", "sort order",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachChangeOfWhatIsDrawnMovesTheVersionOnAndAStillFrameDoesNot(string change)
    {
        using var f = new Fixture();
        var before = f.Version;
        f.Scene.Host.RunFrames(3);
        Assert.Equal(before, f.Version);

        var shows = Apply(f, change);
        var after = f.Version;
        if (shows)
            Assert.NotEqual(before, after);
        else
            Assert.Equal(before, after);
        // The frames after the change look like it and like each other.
        f.Scene.Host.RunFrames(2);
        Assert.Equal(after, f.Version);
    }

    /// <summary>Makes the change; false when it leaves the picture as it was.</summary>
    private static bool Apply(Fixture f, string change)
    {
        switch (change)
        {
            case "text": f.Label.Content = "Level 4"; break;
            case "same text in a new string": f.Label.Content = string.Concat("Level ", "3"); return false;
            case "colour": f.Label.Color = Color.FromHex("#ff0000"); break;
            case "fill": f.Bar.FillAmount = 0.51f; break;
            case "position": f.Bar.SceneObject.GetComponent<UIRect>()!.AnchoredPosition += new Vector2(1f, 0f); break;
            case "scale": f.Bar.Transform.LocalScale = new Vector3(1.05f, 1.05f, 1f); break;
            case "turn": f.Bar.SceneObject.GetComponent<UIRect>()!.Rotation = 3f; break;
            case "hidden": f.Label.SceneObject.SetActive(false); break;
            case "sprite": f.Bar.Sprite = SpriteFactory.RoundedRect(20f); break;
            case "font size": f.Label.FontSize = 50f; break;
            case "outline": f.Label.OutlineWidth = 3f; break;
            case "hover": f.Scene.Host.PointerMove(f.Scene.WindowPoint(new Vector2(540f, 1200f))); f.Scene.Host.RunFrame(); break;
            case "focus ring":
                var other = f.Scene.AddButton("Other", f.Button.Transform, new Vector2(150f, -100f), new Vector2(100f, 50f));
                f.Scene.Host.RunFrame();
                f.Scene.Runtime.UI.Focus(other);
                break;
            case "window size": f.Scene.Runtime.Input.ScreenSize = new Vector2(600f, 960f); break;
            case "new canvas": f.Scene.AddCanvas("Advert", 10); break;
            case "sort order": f.Scene.Canvas.SortOrder = -5; f.Scene.AddCanvas("Other", 0); f.Scene.Host.RunFrame(); return true;
            default: throw new ArgumentException(change);
        }
        return true;
    }
}

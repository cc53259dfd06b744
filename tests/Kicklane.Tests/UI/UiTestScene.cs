using System.Numerics;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.UI;
using Kicklane.Tests.Engine;

namespace Kicklane.Tests.UI;

/// <summary>A runtime with one canvas, a headless host and pointer helpers that speak canvas units.</summary>
internal sealed class UiTestScene : IDisposable
{
    public UiTestScene(Vector2? windowSize = null)
    {
        Runtime = ShippedModules.CreateRuntime();
        Host = new HeadlessHost(Runtime, screenSize: windowSize ?? new Vector2(540f, 960f));
        Exceptions = new LoggedExceptions(Runtime);
        Canvas = AddCanvas("Canvas");
        Root = Canvas.Transform;
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public Transform Root { get; }
    public List<string> Errors { get; } = [];
    public LoggedExceptions Exceptions { get; }

    public Canvas AddCanvas(string name, int sortOrder = 0)
    {
        var canvas = new SceneObject(Runtime, name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child object with a rectangle pinned by its centre to the parent's lower-left corner.</summary>
    public SceneObject Node(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var o = new SceneObject(Runtime, name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        var rect = o.AddComponent<UIRect>();
        rect.Place(Vector2.Zero, center, size);
        rect.Pivot = new Vector2(0.5f);
        return o;
    }

    public Button AddButton(string name, Transform parent, Vector2 center, Vector2 size, List<string>? clicks = null)
    {
        var o = Node(name, parent, center, size);
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        if (clicks is not null)
            button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    public Vector2 WindowPoint(Vector2 canvasPoint) => Canvas.MappingFor(Runtime.Input.ScreenSize).ToWindow(canvasPoint);

    public void Press(Vector2 canvasPoint)
    {
        Host.PointerDown(WindowPoint(canvasPoint));
        Host.RunFrame();
    }

    public void Move(Vector2 canvasPoint)
    {
        Host.PointerMove(WindowPoint(canvasPoint));
        Host.RunFrame();
    }

    public void Release()
    {
        Host.PointerUp();
        Host.RunFrame();
    }

    public void Tap(Vector2 canvasPoint)
    {
        Press(canvasPoint);
        Release();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Exceptions.FailIfAny();
    }
}

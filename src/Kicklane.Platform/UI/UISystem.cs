using System.Numerics;

namespace Kicklane.Platform;

/// <summary>
/// Keeps the runtime's canvases: lays them out, finds what the pointer is over (front to back: higher sort order
/// first, then the later widget in drawing order), turns presses into clicks and the submit key into a click of
/// the main button in front, and tells game input whether the current press belongs to the user interface. Runs at
/// the start of every frame, before physics.
/// </summary>
public sealed class UISystem
{
    /// <summary>Presses the front-most main button; see <see cref="ISubmitTarget"/>.</summary>
    private const Key SubmitKey = Key.Enter;

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<FloatingJoystick> _joysticks = new();
    private readonly List<Selectable> _selectables = new();
    private long _enableSequence;

    internal UISystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The enabled canvases, back to front, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The pointer is over a widget that catches it.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>
    /// The press now held (or released this frame) went down on a control: a button, a toggle or a slider. The game
    /// leaves such a press alone; one that went down on a picture or a label is the game's.
    /// </summary>
    public bool IsPointerCaptured { get; private set; }

    /// <summary>The selectable the held press went down on, if it was interactable then.</summary>
    public Selectable? PressedSelectable { get; private set; }

    /// <summary>The selectable under the pointer.</summary>
    public Selectable? HoveredSelectable { get; private set; }

    /// <summary>Lays out every canvas: the rectangles and transforms of the widgets and their drawing order.</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        _joysticks.Clear();
        _selectables.Clear();
        var screen = _runtime.Input.ScreenSize;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            canvas.Mapping = canvas.MappingFor(screen);
            canvas.WidgetList.Clear();
            LayOut(canvas, canvas.Transform, Matrix3x2.Identity, canvas.Rect, root: true);
        }
        ApplyStateTints();
    }

    /// <summary>The front-most graphic that catches the pointer at the window pixel, or null.</summary>
    public Graphic? HitTest(Vector2 windowPixel)
    {
        var screen = _runtime.Input.ScreenSize;
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            var point = canvas.MappingFor(screen).ToCanvas(windowPixel);
            var widgets = canvas.WidgetList;
            for (var i = widgets.Count - 1; i >= 0; i--)
            {
                if (widgets[i] is Graphic { RaycastTarget: true } g && g.ContainsCanvasPoint(point))
                    return g;
            }
        }
        return null;
    }

    /// <summary>
    /// The input pass of a frame: every press and release since the last frame in its order (presses, clicks and
    /// the joysticks' drags), the submit key, then hover at the pointer's place and the joysticks' axes.
    /// </summary>
    internal void ProcessInput()
    {
        var input = _runtime.Input;
        UpdateLayout();
        var events = input.PointerEvents;
        if (events.Count == 0 && !input.PointerHeld)
            IsPointerCaptured = false;

        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var hit = HitTest(e.Position);
            var under = hit is null ? null : ControlOf<Selectable>(hit);
            if (e.IsPress)
            {
                IsPointerCaptured = under is not null || (hit is not null && ControlOf<Slider>(hit) is not null);
                PressedSelectable = under is { IsInteractable: true } ? under : null;
                for (var j = 0; j < _joysticks.Count; j++)
                    _joysticks[j].OnPointerPressed(this, input, e.Position);
                continue;
            }
            var pressed = PressedSelectable;
            PressedSelectable = null;
            for (var j = 0; j < _joysticks.Count; j++)
                _joysticks[j].OnPointerReleased();
            if (pressed is not null && pressed == under && pressed.IsInteractable)
            {
                Click(pressed);
                // The click may open or close panels; a later press of this frame meets the new layout.
                UpdateLayout();
            }
        }

        if (input.IsKeyPressed(SubmitKey) && FrontMostSubmitTarget() is { } main)
        {
            Click(main);
            UpdateLayout();
        }

        var hitNow = HitTest(input.PointerPosition);
        IsPointerOverUI = hitNow is not null;
        HoveredSelectable = hitNow is null ? null : ControlOf<Selectable>(hitNow);
        ApplyStateTints();

        for (var i = 0; i < _joysticks.Count; i++)
            _joysticks[i].UpdateInput(input);
    }

    internal void Add(Canvas canvas)
    {
        canvas.EnableSequence = ++_enableSequence;
        _canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>A selectable that went away stops being pressed or hovered.</summary>
    internal void Forget(Selectable selectable)
    {
        if (PressedSelectable == selectable)
            PressedSelectable = null;
        if (HoveredSelectable == selectable)
            HoveredSelectable = null;
    }

    private void Click(Selectable selectable)
    {
        try
        {
            selectable.Click();
        }
        catch (Exception e)
        {
            _runtime.Log.Exception(e);
        }
    }

    /// <summary>The last drawn, shown, interactable button whose object carries an enabled <see cref="ISubmitTarget"/>, or null: what Enter presses.</summary>
    public Button? FrontMostSubmitTarget()
    {
        for (var i = _selectables.Count - 1; i >= 0; i--)
        {
            if (_selectables[i] is not Button { IsInteractable: true } button || !CoversAnything(button))
                continue;
            var components = button.SceneObject.Components;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is ISubmitTarget and not Behaviour { IsActiveAndEnabled: false })
                    return button;
            }
        }
        return null;
    }

    // A widget scaled to nothing (a pop-out hidden by its scale) is not shown, though its object stays active.
    private static bool CoversAnything(Widget widget) =>
        MathF.Abs(widget.LocalToCanvas.GetDeterminant()) * widget.Rect.Width * widget.Rect.Height >= 1f;

    /// <summary>The nearest enabled control of the kind on the graphic's object or above it within its canvas.</summary>
    private static T? ControlOf<T>(Graphic graphic) where T : Widget
    {
        var canvasObject = graphic.Canvas?.SceneObject;
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T { IsActiveAndEnabled: true } control)
                    return control;
            }
            if (t.SceneObject == canvasObject)
                break;
        }
        return null;
    }

    private void LayOut(Canvas canvas, Transform node, in Matrix3x2 parentToCanvas, CanvasRect parentRect, bool root)
    {
        var sceneObject = node.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
            return;
        var components = sceneObject.Components;

        Matrix3x2 toCanvas;
        CanvasRect rect;
        UIRect? uiRect = null;
        if (root)
        {
            toCanvas = parentToCanvas;
            rect = parentRect;
        }
        else
        {
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Canvas:
                        // A canvas below a canvas is a root of its own.
                        return;
                    case UIRect r when !r.IsDestroyed:
                        uiRect ??= r;
                        break;
                }
            }
            var (pivotPosition, size) = uiRect is null
                ? UIRect.Resolve(parentRect, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero)
                : UIRect.Resolve(parentRect, uiRect.AnchorMin, uiRect.AnchorMax, uiRect.Pivot, uiRect.AnchoredPosition, uiRect.SizeDelta);
            var pivot = uiRect?.Pivot ?? new Vector2(0.5f);
            rect = new CanvasRect(-pivot * size, (Vector2.One - pivot) * size);
            toCanvas = LocalMatrix(node, pivotPosition) * parentToCanvas;
        }

        if (uiRect is not null)
        {
            uiRect.Rect = rect;
            uiRect.LocalToCanvas = toCanvas;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget widget || widget.IsDestroyed)
                continue;
            widget.Canvas = canvas;
            widget.Rect = rect;
            widget.LocalToCanvas = toCanvas;
            if (!widget.Enabled)
                continue;
            switch (widget)
            {
                case Graphic:
                    canvas.WidgetList.Add(widget);
                    break;
                case Selectable selectable:
                    _selectables.Add(selectable);
                    break;
                case FloatingJoystick joystick:
                    _joysticks.Add(joystick);
                    break;
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
            LayOut(canvas, node.GetChild(i), toCanvas, rect, root: false);
    }

    private void ApplyStateTints()
    {
        for (var i = 0; i < _selectables.Count; i++)
            _selectables[i].ApplyStateTint(this);
    }

    /// <summary>Scale, then the turn about the axis out of the screen, then the move to the pivot's place.</summary>
    private static Matrix3x2 LocalMatrix(Transform node, Vector2 pivotPosition)
    {
        var scale = node.LocalScale;
        var rotation = node.LocalRotation;
        if (rotation == Quaternion.Identity)
            return new Matrix3x2(scale.X, 0f, 0f, scale.Y, pivotPosition.X, pivotPosition.Y);
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Matrix3x2(r.M11 * scale.X, r.M12 * scale.X, r.M21 * scale.Y, r.M22 * scale.Y, pivotPosition.X, pivotPosition.Y);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var j = i - 1;
            while (j >= 0 && IsInFront(_canvases[j], canvas))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = canvas;
        }

        static bool IsInFront(Canvas a, Canvas b) =>
            a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.EnableSequence > b.EnableSequence;
    }
}

using System.Numerics;

namespace Kicklane.Platform.UI;

/// <summary>
/// Keeps the runtime's canvases: lays them out, finds what the pointer is over (front to back: higher sort order
/// first, then the later widget in drawing order), turns presses into clicks, keeps the keys' focus on the panel in
/// front (see <see cref="FocusScope"/>): Enter presses the focused selectable, the arrows move the focus, Esc presses
/// the panel's cancel. It tells game input whether the current press belongs to the user interface. Runs at the
/// start of every frame, before physics.
/// </summary>
public sealed class UISystem
{
    private const Key SubmitKey = Key.Enter;
    private const Key CancelKey = Key.Escape;

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<FloatingJoystick> _joysticks = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<FocusScope> _scopes = new();
    // The front panel's live selectables, in its order.
    private readonly List<Selectable> _live = new();
    private long _enableSequence;
    private long _focusCount;
    private FocusScope? _focusScope;
    // The way the gamepad's stick points past its flick, as one of the four directions; zero while it rests.
    private Vector2 _stickWay;

    /// <summary>How far the stick must lean to move the focus one step, and how far back it must come before the next.</summary>
    public const float StickFlick = 0.6f;
    public const float StickRest = 0.35f;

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

    /// <summary>
    /// The gamepad's south button, held or let go this frame, pressed a panel's button: its release is no kick.
    /// </summary>
    public bool IsGamepadSouthCaptured { get; private set; }

    /// <summary>The selectable the held press went down on, if it was interactable then.</summary>
    public Selectable? PressedSelectable { get; private set; }

    /// <summary>The selectable under the pointer.</summary>
    public Selectable? HoveredSelectable { get; private set; }

    /// <summary>The front-most shown panel marked for the keys, as of the last layout; null when none shows.</summary>
    public FocusScope? FrontScope { get; private set; }

    /// <summary>What Enter presses and the focus ring goes round: a live selectable of the front panel, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The front panel's live selectables in its order, as of the last layout: where the arrows can take the focus.</summary>
    public IReadOnlyList<Selectable> Focusables => _live;

    /// <summary>What the canvases looked like at the last layout; its version moves on when that changes.</summary>
    public InterfaceLook Look { get; } = new();

    /// <summary>Lays out every canvas: the rectangles and transforms of the widgets and their drawing order.</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        _scopes.Clear();
        _joysticks.Clear();
        _selectables.Clear();
        var screen = _runtime.Input.ScreenSize;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            canvas.Mapping = canvas.MappingFor(screen);
            canvas.WidgetList.Clear();
            LayOut(canvas, canvas.Transform, Matrix3x2.Identity, canvas.Rect, null, root: true);
        }
        ApplyStateTints();
        RefreshFocus();
        Look.Update(_canvases, Focused);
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
                // The keys go on from what the pointer pressed last (Enter after a tapped star presses that star), but
                // the panel keeps where the keys left the focus, for when what this opens is closed again.
                if (_live.Contains(pressed))
                {
                    Focused = pressed;
                    pressed.FocusedAt = ++_focusCount;
                }
                Click(pressed);
                // The click may open or close panels; a later press of this frame meets the new layout.
                UpdateLayout();
            }
        }

        ProcessKeys(input);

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

    /// <summary>A selectable that went away stops being pressed, hovered or focused.</summary>
    internal void Forget(Selectable selectable)
    {
        if (PressedSelectable == selectable)
            PressedSelectable = null;
        if (HoveredSelectable == selectable)
            HoveredSelectable = null;
        if (Focused == selectable)
            Focused = null;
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

    // ---- focus --------------------------------------------------------------------------------------

    /// <summary>
    /// Moves the focus to the nearest live selectable that lies in the direction (canvas units, y up) from the focused
    /// one; with nothing focused, onto the first live one. Within a row of choices the one landed on is chosen.
    /// False when nothing lies that way.
    /// </summary>
    public bool MoveFocus(Vector2 direction)
    {
        if (_live.Count == 0)
            return false;
        var from = Focused;
        if (from is null)
        {
            SetFocus(_live[0]);
            return true;
        }
        var next = Nearest(from, direction);
        if (next is null)
            return false;
        if (next.ChoiceGroup is { } group && group != from.ChoiceGroup)
            next = LastFocusedOf(group) ?? next;
        SetFocus(next);
        if (next.ChoiceGroup is not null && next.ChoiceGroup == from.ChoiceGroup)
        {
            Click(next);
            UpdateLayout();
        }
        return true;
    }

    /// <summary>Puts the focus on the selectable if it is live on the front panel; false, and the focus left alone, if not.</summary>
    public bool Focus(Selectable selectable)
    {
        if (!_live.Contains(selectable))
            return false;
        SetFocus(selectable);
        return true;
    }

    /// <summary>
    /// Enter or the gamepad's south button, Esc or its east button, and the arrows, the d-pad or a flick of the stick
    /// for the panel in front; while the application is paused only a panel that asks for them hears them.
    /// </summary>
    private void ProcessKeys(InputState input)
    {
        if (!input.GamepadSouthHeld && !input.GamepadSouthReleased)
            IsGamepadSouthCaptured = false;
        var stick = StickStep(input.GamepadAxes);
        if (FrontScope is not { } scope || (_runtime.IsApplicationPaused && !scope.TakesKeysWhilePaused))
            return;
        var padSubmit = input.IsPadPressed(PadButton.South);
        if ((input.IsKeyPressed(SubmitKey) || padSubmit) && Focused is { } focused)
        {
            IsGamepadSouthCaptured |= padSubmit;
            Click(focused);
            UpdateLayout();
        }
        else if ((input.IsKeyPressed(CancelKey) || input.IsPadPressed(PadButton.East)) && scope.Cancel is { IsInteractable: true } cancel)
        {
            Click(cancel);
            UpdateLayout();
        }
        else if (StepDirection(input) is var direction && direction != Vector2.Zero)
        {
            MoveFocus(direction);
        }
        else if (stick != Vector2.Zero)
        {
            MoveFocus(stick);
        }
    }

    private static Vector2 StepDirection(InputState input)
    {
        if (input.IsKeyPressed(Key.Up) || input.IsPadPressed(PadButton.Up))
            return Vector2.UnitY;
        if (input.IsKeyPressed(Key.Down) || input.IsPadPressed(PadButton.Down))
            return -Vector2.UnitY;
        if (input.IsKeyPressed(Key.Left) || input.IsPadPressed(PadButton.Left))
            return -Vector2.UnitX;
        return input.IsKeyPressed(Key.Right) || input.IsPadPressed(PadButton.Right) ? Vector2.UnitX : Vector2.Zero;
    }

    /// <summary>
    /// One step of the focus when the stick leans past its flick towards a new direction (x right, y up); it must come
    /// back towards the middle, or turn, before it steps again.
    /// </summary>
    private Vector2 StickStep(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y) || stick.Length() < StickRest)
        {
            _stickWay = Vector2.Zero;
            return Vector2.Zero;
        }
        if (stick.Length() < StickFlick)
            return Vector2.Zero;
        var way = MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? new Vector2(MathF.Sign(stick.X), 0f)
            : new Vector2(0f, MathF.Sign(stick.Y));
        if (way == _stickWay)
            return Vector2.Zero;
        _stickWay = way;
        return way;
    }

    /// <summary>
    /// The front panel, its live selectables, and the focus: kept while it stays live on the same panel (or on a
    /// panel a closed one covered), else put on the panel's main action.
    /// </summary>
    private void RefreshFocus()
    {
        FrontScope = null;
        for (var i = _scopes.Count - 1; i >= 0; i--)
        {
            if (CoversAnything(_scopes[i]))
            {
                FrontScope = _scopes[i];
                break;
            }
        }
        _live.Clear();
        for (var i = 0; i < _selectables.Count; i++)
        {
            var selectable = _selectables[i];
            if (selectable.Scope == FrontScope && FrontScope is not null && selectable is { Focusable: true, IsInteractable: true } &&
                CoversAnything(selectable.FocusTarget))
                _live.Add(selectable);
        }
        if (FrontScope != _focusScope)
        {
            // Back on a panel that was covered, the focus is where it was left.
            _focusScope = FrontScope;
            Focused = FrontScope?.LastFocused;
        }
        if (Focused is null || !_live.Contains(Focused))
            SetFocus(MainAction());
    }

    private void SetFocus(Selectable? selectable)
    {
        Focused = selectable;
        if (FrontScope is not null)
            FrontScope.LastFocused = selectable;
        if (selectable is not null)
            selectable.FocusedAt = ++_focusCount;
    }

    /// <summary>The first live selectable carrying an enabled <see cref="ISubmitTarget"/>, or null.</summary>
    private Selectable? MainAction()
    {
        for (var i = 0; i < _live.Count; i++)
        {
            var components = _live[i].SceneObject.Components;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is ISubmitTarget and not Behaviour { IsActiveAndEnabled: false })
                    return _live[i];
            }
        }
        return null;
    }

    /// <summary>
    /// The live selectable in front of <paramref name="from"/> along the direction that is nearest and best in line:
    /// the greatest distance along the direction over the square of the whole distance, between centres.
    /// </summary>
    private Selectable? Nearest(Selectable from, Vector2 direction)
    {
        var origin = CentreOf(from);
        Selectable? best = null;
        var bestScore = 0f;
        for (var i = 0; i < _live.Count; i++)
        {
            var candidate = _live[i];
            if (candidate == from)
                continue;
            var offset = CentreOf(candidate) - origin;
            var along = Vector2.Dot(offset, direction);
            if (along <= 0f)
                continue;
            var score = along / offset.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    private Selectable? LastFocusedOf(object group)
    {
        Selectable? last = null;
        for (var i = 0; i < _live.Count; i++)
        {
            var member = _live[i];
            if (member.ChoiceGroup == group && member.FocusedAt > 0 && (last is null || member.FocusedAt > last.FocusedAt))
                last = member;
        }
        return last;
    }

    /// <summary>The centre of what the focus ring goes round, in canvas units.</summary>
    public static Vector2 CentreOf(Selectable selectable)
    {
        var target = selectable.FocusTarget;
        return Vector2.Transform(target.Rect.Center, target.LocalToCanvas);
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

    private void LayOut(Canvas canvas, Transform node, in Matrix3x2 parentToCanvas, CanvasRect parentRect, FocusScope? scope, bool root)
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
        // A panel marked for the keys holds the selectables on its own object and below it.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is FocusScope { Enabled: true, IsDestroyed: false } own)
            {
                scope = own;
                break;
            }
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
                    selectable.Scope = scope;
                    _selectables.Add(selectable);
                    break;
                case FloatingJoystick joystick:
                    _joysticks.Add(joystick);
                    break;
                case FocusScope own:
                    _scopes.Add(own);
                    break;
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
            LayOut(canvas, node.GetChild(i), toCanvas, rect, scope, root: false);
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

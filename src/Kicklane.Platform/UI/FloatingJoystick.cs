using System.Numerics;

namespace Kicklane.Platform.UI;

/// <summary>
/// The on-screen stick: it appears where a press goes down inside its rectangle (unless the press went down on
/// a control), its handle follows the drag, and it hides when the press ends. The axes are the drag
/// divided by <see cref="HandleRange"/>, kept inside the unit circle; 0 at rest. Without a drag, the arrow keys
/// and then a gamepad's left stick drive the axes.
/// </summary>
public sealed class FloatingJoystick : Widget
{
    /// <summary>A stick deflection below this counts as rest.</summary>
    public const float GamepadDeadZone = 0.15f;

    private Vector2 _pressLocal;
    private UIRect? _backgroundRect;
    private UIRect? _handleRect;

    /// <summary>The drag, in canvas units, that gives full deflection.</summary>
    public float HandleRange { get; set; } = 140f;

    public bool ReadsKeys { get; set; } = true;

    public bool ReadsGamepad { get; set; } = true;

    /// <summary>The ring shown where the press went down; created with the joystick.</summary>
    public Image? Background { get; private set; }

    /// <summary>The knob that follows the drag; a child of the background.</summary>
    public Image? Handle { get; private set; }

    public bool IsDragging { get; private set; }

    /// <summary>Both axes, inside the unit circle; x right, y up.</summary>
    public Vector2 Direction { get; private set; }

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    protected internal override void OnCreated()
    {
        var background = new SceneObject(Runtime, "Joystick Background");
        background.Transform.SetParent(Transform, worldPositionStays: false);
        _backgroundRect = background.AddComponent<UIRect>();
        Background = background.AddComponent<Image>();
        Background.Sprite = SpriteFactory.Circle(256, Color.Black.WithAlpha(0.2f), Color.White.WithAlpha(0.9f), 6f);
        Background.RaycastTarget = false;

        var handle = new SceneObject(Runtime, "Joystick Handle");
        handle.Transform.SetParent(background.Transform, worldPositionStays: false);
        _handleRect = handle.AddComponent<UIRect>();
        Handle = handle.AddComponent<Image>();
        Handle.Sprite = SpriteFactory.Circle(128, Color.White.WithAlpha(0.95f), Color.Black.WithAlpha(0.25f), 4f);
        Handle.RaycastTarget = false;

        background.SetActive(false);
    }

    protected internal override void OnDisabled() => EndDrag();

    /// <summary>A press inside the rectangle starts a drag, unless the user interface caught it.</summary>
    internal void OnPointerPressed(UISystem ui, InputState input, Vector2 position)
    {
        if (!ui.IsPointerCaptured && PointerLocal(input, position, out var local) && Rect.Contains(local))
            BeginDrag(local);
    }

    internal void OnPointerReleased()
    {
        if (IsDragging)
            EndDrag();
    }

    /// <summary>The axes of this frame: the drag to the pointer's place, or the keys and the stick.</summary>
    internal void UpdateInput(InputState input)
    {
        // A drag never outlives its press, even one whose release this stick did not hear.
        if (IsDragging && !input.PointerHeld)
            EndDrag();

        if (IsDragging)
        {
            if (PointerLocal(input, input.PointerPosition, out var now))
                Direction = ClampToCircle((now - _pressLocal) / MathF.Max(HandleRange, 1f));
            ShowHandle();
        }
        else
        {
            Direction = KeyDirection(input);
        }
    }

    private void BeginDrag(Vector2 local)
    {
        IsDragging = true;
        _pressLocal = local;
        if (_backgroundRect is null)
            return;
        // The background is pinned to this rectangle's lower-left corner, at the press point.
        _backgroundRect.Place(Vector2.Zero, local - Rect.Min, new Vector2(HandleRange * 2.4f));
        _backgroundRect.Pivot = new Vector2(0.5f);
        _backgroundRect.SceneObject.SetActive(true);
    }

    private void EndDrag()
    {
        IsDragging = false;
        Direction = Vector2.Zero;
        if (_backgroundRect is { SceneObject.IsDestroyed: false })
            _backgroundRect.SceneObject.SetActive(false);
    }

    private void ShowHandle()
    {
        if (_handleRect is null)
            return;
        _handleRect.Place(new Vector2(0.5f), Direction * HandleRange, new Vector2(HandleRange));
    }

    private bool PointerLocal(InputState input, Vector2 windowPixel, out Vector2 local)
    {
        local = default;
        return Canvas is not null && TryCanvasToLocal(Canvas.MappingFor(input.ScreenSize).ToCanvas(windowPixel), out local);
    }

    private Vector2 KeyDirection(InputState input)
    {
        if (ReadsKeys)
        {
            var keys = new Vector2(
                (input.IsKeyHeld(Key.Right) ? 1f : 0f) - (input.IsKeyHeld(Key.Left) ? 1f : 0f),
                (input.IsKeyHeld(Key.Up) ? 1f : 0f) - (input.IsKeyHeld(Key.Down) ? 1f : 0f));
            if (keys != Vector2.Zero)
                return Vector2.Normalize(keys);
        }
        if (ReadsGamepad)
        {
            var pad = new Vector2(
                (input.IsPadHeld(PadButton.Right) ? 1f : 0f) - (input.IsPadHeld(PadButton.Left) ? 1f : 0f),
                (input.IsPadHeld(PadButton.Up) ? 1f : 0f) - (input.IsPadHeld(PadButton.Down) ? 1f : 0f));
            if (pad != Vector2.Zero)
                return Vector2.Normalize(pad);
            var stick = input.GamepadAxes;
            if (float.IsFinite(stick.X) && float.IsFinite(stick.Y) && stick.Length() >= GamepadDeadZone)
                return ClampToCircle(stick);
        }
        return Vector2.Zero;
    }

    private static Vector2 ClampToCircle(Vector2 v)
    {
        var length = v.Length();
        return length > 1f ? v / length : v;
    }
}

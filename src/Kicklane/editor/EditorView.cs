using System.Globalization;
using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Ads;
using Kicklane.Platform.Rendering;
using Kicklane.Platform.UI;

/// <summary>
/// The level editor in the window: the lane seen from above at an angle, which the right button or the arrows pan and
/// the wheel zooms; a click on a picture of the palette and then on the lane places that thing, a drag moves what it
/// grabs (on the grid, Shift frees it), the wheel while dragging or R turns it, Delete takes it out, Ctrl+D copies it,
/// a drag on the empty lane chooses what its box holds. Ctrl+Z and Ctrl+Y undo and redo, Ctrl+S saves, P plays the
/// level (Shift+P with the pilot).
/// </summary>
public sealed partial class EditorView : Behaviour
{
    /// <summary>Degrees the view looks down at the lane.</summary>
    public const float Pitch = 55f;

    /// <summary>Degrees a press of R or a notch of the wheel turns the chosen things.</summary>
    public const float TurnStep = 45f;

    private const float PanSpeed = 1.2f;
    private const float MinDistance = 6f;
    private const float MaxDistance = 120f;
    /// <summary>Pixels a press travels before it drags a thing or a box; a press that travels less is a click.</summary>
    private const float DragThreshold = 6f;

    private EditorSession _session = null!;
    private EditorPreview _preview = null!;
    private Camera _camera = null!;
    private Strings _strings = null!;
    private LevelState? _shownState;
    private int _shownSelection = -1;
    private Vector3 _shownDrag;
    private int _selectionVersion;
    private bool _dragging;
    private bool _moving;
    private Vector2 _grabbedPixel;
    private Vector3 _grabbedAt;
    private Vector3 _grabbedThing;
    private Vector3 _dragged;
    private bool _boxing;
    private Vector2 _boxFrom;
    private Vector2? _panFrom;
    private bool _heard;
    private bool _bannerHidden;
    private bool _warnedOfLeaving;

    private EditorSession Session => _session;

    private LevelEditor Editor => _session.Editor;

    protected override void OnStart()
    {
        PlaceCamera();
        Refresh();
        ShowTitle();
    }

    protected override void OnFrameTick()
    {
        if (Session.CloseHeld)
        {
            Session.CloseHeld = false;
            Session.Status = _strings["editor_close_unsaved"];
            ShowTitle();
        }
        var input = Runtime.Input;
        // The key or click that brought the editor back (Esc out of a play) is not one for the editor.
        if (_heard)
        {
            Keys(input);
            Pan(input);
            Pointer(input);
        }
        _heard = true;
        HideBanner();
        PlaceCamera();
        Refresh();
    }

    /// <summary>The advert banner would cover the palette: it comes down once it has come up, while the editor is open.</summary>
    private void HideBanner()
    {
        if (_bannerHidden || Runtime.AdMediation is not SimulatedAdNetwork { HasShownBanner: true })
            return;
        Orvex.Client.Integration.Runtime.Subsystem.IntegrationSubsystem.Instance?.AdsService?.HideBanner();
        _bannerHidden = true;
    }

    /// <summary>Where a window pixel falls on the ground (y = 0), or null when that ray never meets it.</summary>
    public Vector3? GroundAt(Vector2 pixel) => PointAt(pixel, 0f);

    /// <summary>Where the ray of a window pixel comes down to that height, or null when it never does.</summary>
    private Vector3? PointAt(Vector2 pixel, float height)
    {
        var screen = Runtime.Input.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f)
            return null;
        var t = MathF.Tan(_camera.FieldOfView * MathF.PI / 360f);
        var ndc = new Vector2(2f * pixel.X / screen.X - 1f, 1f - 2f * pixel.Y / screen.Y);
        var transform = _camera.Transform;
        var direction = transform.Forward + transform.Right * (ndc.X * t * screen.X / screen.Y) + transform.Up * (ndc.Y * t);
        if (direction.Y >= -1e-4f)
            return null;
        var eye = transform.Position;
        if (eye.Y <= height)
            return null;
        // The sum leaves a rounding error in y; the height is exact, so a drag on the ground never lifts what it moves.
        var hit = eye + direction * ((height - eye.Y) / direction.Y);
        return new Vector3(hit.X, height, hit.Z);
    }

    /// <summary>The window pixel a point of the world shows at, or null behind the eye.</summary>
    public Vector2? PixelOf(Vector3 world)
    {
        var screen = Runtime.Input.ScreenSize;
        var transform = _camera.Transform;
        var d = world - transform.Position;
        var depth = Vector3.Dot(d, transform.Forward);
        if (depth <= 0.01f)
            return null;
        var t = MathF.Tan(_camera.FieldOfView * MathF.PI / 360f);
        var x = Vector3.Dot(d, transform.Right) / (depth * t * screen.X / screen.Y);
        var y = Vector3.Dot(d, transform.Up) / (depth * t);
        return new Vector2((x + 1f) / 2f * screen.X, (1f - y) / 2f * screen.Y);
    }

    /// <summary>A modifier held now, or for part of the frame: a chord quicker than a frame still counts.</summary>
    private static bool Modifier(InputState input, Key key) => input.IsKeyHeld(key) || input.IsKeyPressed(key) || input.IsKeyReleased(key);

    private void Keys(InputState input)
    {
        var control = Modifier(input, Key.Control);
        var shift = Modifier(input, Key.Shift);
        if (control && input.IsKeyPressed(Key.S))
            Save();
        else if (control && input.IsKeyPressed(Key.Z))
            Undo();
        else if (control && input.IsKeyPressed(Key.Y))
            Redo();
        else if (control && input.IsKeyPressed(Key.D))
            CopyChosen();
        else if (input.IsKeyPressed(Key.Delete))
            DeleteChosen();
        else if (!control && input.IsKeyPressed(Key.R))
            TurnChosen(shift ? -TurnStep : TurnStep);
        else if (!control && input.IsKeyPressed(Key.P))
            Play(shift);
        else if (input.IsKeyPressed(Key.Escape))
            Back();
    }

    private void Pan(InputState input)
    {
        var step = PanSpeed * Session.Distance * Runtime.Clock.UnscaledDeltaTime;
        var by = Vector3.Zero;
        if (input.IsKeyHeld(Key.Left))
            by.X -= step;
        if (input.IsKeyHeld(Key.Right))
            by.X += step;
        if (input.IsKeyHeld(Key.Up))
            by.Z += step;
        if (input.IsKeyHeld(Key.Down))
            by.Z -= step;
        if (input.SecondaryHeld)
        {
            // The ground point under the pointer stays under it.
            if (_panFrom is { } from && GroundAt(from) is { } was && GroundAt(input.PointerPosition) is { } now)
                by += was - now;
            _panFrom = input.PointerPosition;
        }
        else
        {
            _panFrom = null;
        }
        if (input.Wheel != 0f && !OverInterface(input.PointerPosition))
        {
            if (_dragging)
                TurnChosen(MathF.Sign(input.Wheel) * TurnStep);
            else
                Session.Distance = Math.Clamp(Session.Distance * MathF.Pow(0.88f, input.Wheel), MinDistance, MaxDistance);
        }
        if (by != Vector3.Zero)
            Session.LookAt = Vector3.Clamp(Session.LookAt + new Vector3(by.X, 0f, by.Z), new Vector3(-200f, 0f, -200f), new Vector3(200f, 0f, 2000f));
    }

    private void Pointer(InputState input)
    {
        var shift = Modifier(input, Key.Shift);
        if (input.PointerDown && !OverInterface(input.PointerPosition) && !_dragging && !_boxing)
            Press(input, shift);
        // A click that chooses a thing off the grid must not snap it there.
        if (_dragging && Vector2.Distance(input.PointerPosition, _grabbedPixel) >= DragThreshold)
            _moving = true;
        if (_dragging && _moving && GroundAt(input.PointerPosition) is { } ground)
            _dragged = Snap(_grabbedThing + (ground - _grabbedAt), shift) - _grabbedThing;
        if (!input.PointerHeld && (input.PointerUp || _dragging || _boxing))
            Release(input);
        Box(_boxing ? _boxFrom : null, input.PointerPosition);
    }

    /// <summary>The pixel is on the palette, the inspector or a button, asked where it is now, not where the last frame had it.</summary>
    private bool OverInterface(Vector2 pixel) => Runtime.UI.HitTest(pixel) is not null;

    private void Press(InputState input, bool shift)
    {
        if (GroundAt(input.PointerPosition) is not { } ground)
            return;
        if (Session.Armed is { } template)
        {
            var at = Snap(ground, shift);
            var problem = Editor.Place(template, at, Editor.FacingOf(template), out var id);
            Say(problem);
            if (problem is null)
            {
                Choose([id]);
                Arm(template);
            }
            return;
        }
        // What stands up from the lane is seen above its place: a click there, up to a figure's head, takes it too.
        var raised = PointAt(input.PointerPosition, EditorPreview.PickHeight) ?? ground;
        if (_preview.ThingAt(Editor.State, ground, raised) is { } hit)
        {
            if (!Session.Selection.Contains(hit))
                Choose(Modifier(input, Key.Control) ? [.. Session.Selection, hit] : [hit]);
            _dragging = true;
            _moving = false;
            _grabbedPixel = input.PointerPosition;
            _grabbedAt = ground;
            _grabbedThing = Editor.Find(hit)!.Position;
            _dragged = Vector3.Zero;
            return;
        }
        _boxing = true;
        _boxFrom = input.PointerPosition;
    }

    private void Release(InputState input)
    {
        if (_dragging)
        {
            _dragging = false;
            if (_dragged != Vector3.Zero)
                Say(Editor.Move([.. Session.Selection], _dragged));
            _dragged = Vector3.Zero;
        }
        if (_boxing)
        {
            _boxing = false;
            var from = _boxFrom;
            var to = input.PointerPosition;
            if (Vector2.Distance(from, to) < DragThreshold)
            {
                Choose([]);
                return;
            }
            var min = Vector2.Min(from, to);
            var max = Vector2.Max(from, to);
            var inside = Editor.State.Things
                .Where(t => PixelOf(t.Position) is { } p && p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y)
                .Select(t => t.Id).ToList();
            Choose(inside);
        }
    }

    /// <summary>A point on the grid, or to the centimetre with Shift.</summary>
    private static Vector3 Snap(Vector3 point, bool free)
    {
        var step = free ? 0.01f : EditorPreview.GridStep;
        return new Vector3(MathF.Round(point.X / step) * step, point.Y, MathF.Round(point.Z / step) * step);
    }

    private void PlaceCamera()
    {
        var transform = _camera.Transform;
        transform.Rotation = Transform.FromEuler(new Vector3(Pitch, 0f, 0f));
        transform.Position = Session.LookAt - transform.Forward * Session.Distance;
    }

    private void Refresh()
    {
        if (ReferenceEquals(_shownState, Editor.State) && _shownSelection == _selectionVersion && _shownDrag == _dragged)
            return;
        // Things chosen that an undo took away are chosen no more.
        Session.Selection.RemoveWhere(id => Editor.Find(id) is null);
        _preview.Show(Editor.FileName, Editor.Start, Editor.State, Session.Selection, _dragged);
        if (!ReferenceEquals(_shownState, Editor.State) || _shownSelection != _selectionVersion)
            ShowInspector();
        _shownState = Editor.State;
        _shownSelection = _selectionVersion;
        _shownDrag = _dragged;
    }

    private void Choose(IEnumerable<int> ids)
    {
        Session.Selection.Clear();
        Session.Selection.UnionWith(ids);
        _selectionVersion++;
    }

    private void Arm(string template)
    {
        Session.Armed = Session.Armed == template ? null : template;
        ShowPalette();
    }

    private void Save()
    {
        var problem = Editor.Save();
        Session.Status = problem is null ? Format("editor_saved", Editor.FileName) : Format("editor_refused", problem);
        ShowTitle();
    }

    private void Undo()
    {
        if (Editor.Undo())
            Say(null);
    }

    private void Redo()
    {
        if (Editor.Redo())
            Say(null);
    }

    private void CopyChosen()
    {
        if (Session.Selection.Count == 0)
            return;
        var problem = Editor.Copy([.. Session.Selection], new Vector3(EditorPreview.GridStep, 0f, 0f), out var copies);
        Say(problem);
        if (problem is null)
            Choose(copies);
    }

    private void DeleteChosen()
    {
        if (Session.Selection.Count > 0)
            Say(Editor.Delete([.. Session.Selection]));
    }

    private void TurnChosen(float degrees)
    {
        if (Session.Selection.Count > 0)
            Say(Editor.Turn([.. Session.Selection], degrees));
    }

    private void Play(bool withPilot)
    {
        if (Session.Playable(out var error) is null)
        {
            Session.Status = Format("editor_not_played", error);
            ShowTitle();
            return;
        }
        Session.PlayRequested = withPilot;
    }

    private void Back()
    {
        if (Session.Armed is not null)
            Arm(Session.Armed);
        else if (Session.Selection.Count > 0)
            Choose([]);
        else if (Session.OpenedFromGame && Editor.HasChanges && !_warnedOfLeaving)
        {
            _warnedOfLeaving = true;
            Session.Status = _strings["editor_leave_unsaved"];
            ShowTitle();
        }
        else if (Session.OpenedFromGame)
        {
            Session.LeaveRequested = true;
        }
    }

    /// <summary>Shows why a change was not made, or clears the last line when it was.</summary>
    private void Say(string? problem)
    {
        Session.Status = problem ?? "";
        ShowTitle();
    }

    private string Format(string key, string value) => string.Format(CultureInfo.InvariantCulture, _strings[key], value);
}

using System.Numerics;
using Kicklane.Platform;

/// <summary>
/// Plays the game through the same input a player gives: taps the main button of each panel, steers with the joystick towards
/// the nearest enemy or item ahead and lifts the finger to kick when something is at the foot. Used by scripted runs.
/// </summary>
public sealed class AutoPilot
{
    private const float KickReach = 1.35f;

    // A release restarts the kick, so the pilot lets each kick play out before pressing again.
    private const int KickFrames = 26;
    private const float PanelWaitSeconds = 1.2f;

    private readonly List<Transform> _targets = new();
    private readonly List<Item> _threats = new();
    private Vector2 _anchor;
    private bool _held;
    private double _panelSince = -1;
    private int _releaseFrames;

    /// <summary>Sets this frame's pointer; call after the host has read the real devices.</summary>
    public void Drive(Runtime runtime, InputState input)
    {
        var game = GameController.Controller;
        var ui = game?.ControllerUI;
        if (game is null || ui is null || game.CurrentLevel is null)
        {
            Release(input);
            return;
        }
        var screen = input.ScreenSize;
        if (!game.IsGame)
        {
            var main = runtime.UI.FrontMostSubmitTarget();
            if (main is null)
            {
                _panelSince = -1;
                Release(input);
                return;
            }
            if (_panelSince < 0)
                _panelSince = runtime.Clock.RealTimeSinceStart;
            // A tap: down on one frame, up on the next.
            var tapping = runtime.Clock.RealTimeSinceStart - _panelSince > PanelWaitSeconds;
            if (tapping && !_held)
            {
                _held = true;
                input.SetPointer(true, CentreOnScreen(main, screen));
                return;
            }
            if (_held)
                _panelSince = -1;
            Release(input);
            return;
        }

        if (_releaseFrames > 0)
        {
            _releaseFrames--;
            Release(input);
            return;
        }
        var player = game.Player.PlayerTransform.Position;
        var target = Target(runtime, player);
        var dx = target.X - player.X;
        var dz = target.Z - player.Z;
        // Line up first, then walk in: the kick only reaches straight ahead.
        var direction = new Vector2(Math.Clamp(dx * 1.5f, -1f, 1f), MathF.Abs(dx) > 0.5f && dz < 1.5f ? 0.1f : 1f);
        if (Threat(player) is { } threat)
        {
            // Step out of the line of a throw, towards the roomier side of the lane.
            var away = player.X >= threat.Transform.Position.X ? 1f : -1f;
            if (MathF.Abs(player.X + away * 1.5f) > 3f)
                away = -away;
            direction = new Vector2(away, 0.2f);
        }
        if (!_held)
        {
            _anchor = screen * new Vector2(0.5f, 0.86f);
            _held = true;
            input.SetPointer(true, _anchor);
            return;
        }
        var reach = screen.X * 0.14f;
        input.SetPointer(true, _anchor + new Vector2(direction.X, -direction.Y) * reach / direction.Length());
        if (MathF.Abs(dx) < 0.55f && dz > -0.3f && dz < KickReach)
        {
            _releaseFrames = KickFrames;
            Release(input);
        }
    }

    /// <summary>The main button of the panel in front (the one made last), if one is up and can be pressed.</summary>
    private static Vector2 CentreOnScreen(Widget widget, Vector2 screen) =>
        widget.Canvas is { } canvas
            ? canvas.MappingFor(screen).ToWindow(Vector2.Transform(widget.Rect.Center, widget.LocalToCanvas))
            : screen * 0.5f;

    private Vector3 Target(Runtime runtime, Vector3 player)
    {
        var best = player + new Vector3(-player.X, 0, 10f);
        var bestDistance = float.MaxValue;
        _targets.Clear();
        _threats.Clear();
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy)
                continue;
            if (o.GetComponent<Enemy>() is { IsLife: true } enemy)
                _targets.Add(enemy.Transform);
            else if (o.GetComponent<Item>() is { Enabled: true } item)
            {
                if (item.IsKinematic)
                    _targets.Add(item.Transform);
                else if (item.IsActiveDMG)
                    _threats.Add(item);
            }
        }
        foreach (var target in _targets)
        {
            var p = target.Position;
            var ahead = p.Z - player.Z;
            if (ahead < -0.5f || ahead > 25f)
                continue;
            var d = Vector3.Distance(p, player);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    /// <summary>A throw coming at the character, close enough to need a step aside.</summary>
    private Item? Threat(Vector3 player)
    {
        foreach (var item in _threats)
        {
            var p = item.Transform.Position;
            var v = item.RigidbodyItem.Velocity;
            if (item.IsActiveDMG && v.Z < -1f && p.Z > player.Z && p.Z - player.Z < 9f && MathF.Abs(p.X - player.X) < 1.2f)
                return item;
        }
        return null;
    }

    /// <summary>Where the panel's main action shows, if it shows yet: the panels' buttons take taps only on themselves.</summary>
    private void Release(InputState input)
    {
        _held = false;
        input.SetPointer(false, input.PointerPosition);
    }
}

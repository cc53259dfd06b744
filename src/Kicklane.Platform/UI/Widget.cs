using System.Numerics;

namespace Kicklane.Platform.UI;

/// <summary>A user-interface part on a scene object under a <see cref="Canvas"/>; laid out every frame by the <see cref="UISystem"/>.</summary>
public abstract class Widget : Behaviour
{
    /// <summary>The canvas this widget was last laid out under; null until then.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The object's rectangle in its own units, the pivot at the origin; as of the last layout.</summary>
    public CanvasRect Rect { get; internal set; }

    /// <summary>From the object's units to the canvas's; as of the last layout.</summary>
    public Matrix3x2 LocalToCanvas { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The canvas point in this object's units; false when the object is scaled to nothing.</summary>
    public bool TryCanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(canvasPoint, inverse);
        return true;
    }

    public bool ContainsCanvasPoint(Vector2 canvasPoint) => TryCanvasToLocal(canvasPoint, out var local) && Rect.Contains(local);
}

/// <summary>A widget that draws: it has a colour and may catch the pointer.</summary>
public abstract class Graphic : Widget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Catches the pointer over its rectangle, so what lies behind gets no press; the press is the game's unless this belongs to a control.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by the selectable this graphic shows: dimmed, pressed or highlighted.</summary>
    internal Color StateTint = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times the state of the button it belongs to.</summary>
    public Color DrawColor => new(Color.R * StateTint.R, Color.G * StateTint.G, Color.B * StateTint.B, Color.A * StateTint.A);
}

using System.Numerics;

namespace Kicklane.Platform.UI;

/// <summary>
/// Where a user-interface object sits inside its parent's rectangle. The anchors are fractions of the parent
/// rectangle (0,0 bottom-left, 1,1 top-right); equal anchors pin a point, different ones stretch with the
/// parent. The pivot is the fraction of this rectangle that sits at the anchored position and that scale and
/// rotation turn about. Scale and rotation are those of the object's <see cref="Transform"/>.
/// An object under a canvas without a UIRect fills its parent.
/// </summary>
public sealed class UIRect : Component
{
    private static readonly Vector2 Half = new(0.5f);

    public Vector2 AnchorMin { get; set; } = Half;
    public Vector2 AnchorMax { get; set; } = Half;
    public Vector2 Pivot { get; set; } = Half;

    /// <summary>The pivot's offset, in canvas units, from its reference point between the anchors.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size beyond the distance between the anchors: the whole size when the anchors are equal.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>Degrees about the axis out of the screen, counter-clockwise.</summary>
    public float Rotation
    {
        get => Transform.LocalEulerAngles.Z;
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    /// <summary>This object's rectangle in its own units, the pivot at the origin; as of the last layout.</summary>
    public CanvasRect Rect { get; internal set; }

    /// <summary>From this object's units to the canvas's; as of the last layout.</summary>
    public Matrix3x2 LocalToCanvas { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Pins the rectangle at one anchor point with the pivot there too, at an offset and of a size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Stretches the rectangle over the parent's, less an inset on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Half;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset);
    }

    /// <summary>Stretches between two anchor points of the parent, less an inset on every side.</summary>
    public void StretchBetween(Vector2 anchorMin, Vector2 anchorMax, float inset = 0f)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = Half;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset);
    }

    /// <summary>The pivot's position and the size in the parent's rectangle, by the usual anchor rules.</summary>
    internal static (Vector2 PivotPosition, Vector2 Size) Resolve(CanvasRect parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var low = parent.PointAt(anchorMin);
        var high = parent.PointAt(anchorMax);
        var size = high - low + sizeDelta;
        var reference = low + (high - low) * pivot;
        return (reference + anchoredPosition, size);
    }
}

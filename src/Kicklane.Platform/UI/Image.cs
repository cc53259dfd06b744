namespace Kicklane.Platform.UI;

public enum FillMethod
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>A part of the width, from the left or right edge.</summary>
    Horizontal,

    /// <summary>A part of the height, from the bottom or top edge.</summary>
    Vertical,

    /// <summary>A sector swept around the centre, starting at the origin's edge.</summary>
    Radial360,
}

/// <summary>Where a fill starts: Left or Right for horizontal fills, Bottom or Top for vertical ones, any for radial ones.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>
/// A sprite, or a plain colour without one, stretched over the rectangle and tinted by <see cref="Graphic.Color"/>.
/// A sprite with a border is drawn as nine slices, its corners kept at their size. A fill draws only the part
/// <see cref="FillAmount"/> says.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise from the origin (true) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0 empty, 1 full; values outside are limited, a value that is not a number counts as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Canvas units per sprite pixel of the nine-slice border.</summary>
    public float BorderScale { get; set; } = 1f;
}

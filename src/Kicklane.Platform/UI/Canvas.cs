using System.Numerics;

namespace Kicklane.Platform.UI;

/// <summary>
/// The root of a user interface: its object and the objects below it are laid out on a portrait reference
/// resolution, which keeps its width and grows as tall as the window's shape asks (see <see cref="CanvasMapping"/>).
/// Canvases with a higher sort order draw over lower ones and catch the pointer first; at equal order the later one
/// is in front.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceSize = new(1080f, 1920f);

    // Room for a panel's widgets, so that a canvas whose first widgets come in play (an advert's banner) does not
    // grow its list at the next layout.
    private readonly List<Widget> _widgets = new(16);
    private Vector2 _referenceSize = DefaultReferenceSize;

    public Vector2 ReferenceSize
    {
        get => _referenceSize;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                Runtime.Log.Warning($"Canvas \"{Name}\": reference size {value} must be positive; keeping {_referenceSize}");
                return;
            }
            _referenceSize = value;
            Mapping = CanvasMapping.Fit(value, value);
        }
    }

    public int SortOrder { get; set; }

    /// <summary>The widgets to draw, back to front, as of the last layout.</summary>
    public IReadOnlyList<Widget> Widgets => _widgets;

    /// <summary>The canvas's rectangle in the window of the last layout: the reference size, taller in a tall window.</summary>
    public CanvasRect Rect => new(Vector2.Zero, Mapping.CanvasSize);

    /// <summary>How the last layout placed the canvas in the window; the reference size at scale 1 until then.</summary>
    public CanvasMapping Mapping { get; internal set; } = CanvasMapping.Fit(DefaultReferenceSize, DefaultReferenceSize);

    public CanvasMapping MappingFor(Vector2 windowSize) => CanvasMapping.Fit(_referenceSize, windowSize);

    internal List<Widget> WidgetList => _widgets;

    /// <summary>Order of enabling, which breaks ties of sort order.</summary>
    internal long EnableSequence;

    protected internal override void OnEnabled() => Runtime.UI.Add(this);

    protected internal override void OnDisabled()
    {
        Runtime.UI.Remove(this);
        _widgets.Clear();
    }
}

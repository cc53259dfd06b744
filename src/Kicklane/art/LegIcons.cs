using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>
/// Pictures of a leg, drawn in code: a kicking leg in the leg's colours, or its empty outline. Painted by workers, as a
/// dozen legs' pictures would hold up the start for a quarter of a second; the menu shows long after they are done.
/// </summary>
public static class LegIcons
{
    private const int Size = 256;

    // The leg of a button picture runs from the top of the calf to the sole, with room around it for the ring.
    private const float LegTop = 0.09f;
    private const float LegBottom = 0.81f;
    private const float LegLeft = 0.33f;
    private const float LegRight = 0.76f;

    // The progress pictures hold the leg from their top row to their bottom row less this, so that a fill of the
    // picture's height is a fill of the leg's: 10 % of the progress is the lowest tenth of the leg.
    private const float TightMargin = 1f;

    /// <summary>The leg's empty outline, filling the picture's height: the background of the progress and the locked look.</summary>
    public static Sprite Empty() => SpriteFactory.CachedInBackground("leg:empty", "leg:empty", Size, Size, painter =>
        painter.Fill(Shapes.Union(Calf(Tight), Boot(Tight)), new Color(0.2f, 0.22f, 0.3f, 0.55f), Color.White.WithAlpha(0.8f), 6f));

    /// <summary>The leg in its colours, filling the picture's height as <see cref="Empty"/> does: the progress fill and the prize.</summary>
    public static Sprite Filled(int id, Color calf, Color shoe) => SpriteFactory.CachedInBackground($"leg:filled:{id}", $"leg:filled:{id}", Size, Size, painter =>
    {
        painter.Fill(Calf(Tight), calf, Color.White, 6f);
        painter.Fill(Boot(Tight), shoe, Color.White, 6f);
    });

    /// <summary>The picture on the leg's skin button: ringed in gold while worn.</summary>
    public static Sprite Button(int id, Color calf, Color shoe, bool active) => SpriteFactory.CachedInBackground($"leg:button:{id}:{active}", $"leg:button:{id}:{active}", Size, Size, painter =>
    {
        var centre = new System.Numerics.Vector2(Size / 2f);
        painter.Fill(Shapes.Circle(centre, Size * 0.47f), active ? Color.FromHex("#2a9d8f") : Color.FromHex("#3d405b"),
            active ? Sprites.Gold : Color.White, active ? 14f : 6f);
        painter.Fill(Calf(Roomy), calf, Color.White, 5f);
        painter.Fill(Boot(Roomy), shoe, Color.White, 5f);
    });

    /// <summary>The picture on the menu's skins button: a bright leg ringed in ink, to read on the white button.</summary>
    public static Sprite Menu() => SpriteFactory.CachedInBackground("leg:menu", "leg:menu", Size, Size, painter =>
    {
        var ink = Color.FromHex("#1b2a4a");
        painter.Fill(Calf(Roomy), Color.FromHex("#3a86ff"), ink, 7f);
        painter.Fill(Boot(Roomy), Color.FromHex("#ff006e"), ink, 7f);
    });

    /// <summary>Where the leg's drawing sits in a picture: its fractions scaled by this, then moved by the offset (pixels).</summary>
    private readonly record struct Frame(float Scale, Vector2 Offset)
    {
        public Vector2 At(float x, float y) => Offset + new Vector2(x, y) * Size * Scale;

        public float Length(float fraction) => fraction * Size * Scale;
    }

    private static readonly Frame Roomy = new(1f, Vector2.Zero);

    private static readonly Frame Tight = TightFrame();

    private static Frame TightFrame()
    {
        var scale = (Size - 2f * TightMargin) / ((LegBottom - LegTop) * Size);
        var centre = (LegLeft + LegRight) * 0.5f;
        return new Frame(scale, new Vector2(Size * 0.5f - centre * Size * scale, TightMargin - LegTop * Size * scale));
    }

    private static SignedDistance Calf(Frame f) => Shapes.Segment(f.At(0.42f, 0.18f), f.At(0.48f, 0.62f), f.Length(0.09f));

    private static SignedDistance Boot(Frame f) => Shapes.RoundedBox(f.At(0.56f, 0.72f), new Vector2(f.Length(0.2f), f.Length(0.09f)), f.Length(0.06f));
}

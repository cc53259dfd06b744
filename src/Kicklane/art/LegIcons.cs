using System.Numerics;
using Kicklane.Platform;

/// <summary>
/// Pictures of a leg, drawn in code: a kicking leg in the leg's colours, or its empty outline. Painted by workers, as a
/// dozen legs' pictures would hold up the start for a quarter of a second; the menu shows long after they are done.
/// </summary>
public static class LegIcons
{
    private const int Size = 256;

    public static Sprite Empty() => SpriteFactory.CachedInBackground("leg:empty", "leg:empty", Size, Size, painter =>
        painter.Fill(Shapes.Union(Calf(), Boot()), new Color(0.2f, 0.22f, 0.3f, 0.55f), Color.White.WithAlpha(0.8f), 6f));

    public static Sprite Filled(int id, Color calf, Color shoe) => SpriteFactory.CachedInBackground($"leg:filled:{id}", $"leg:filled:{id}", Size, Size, painter =>
    {
        painter.Fill(Calf(), calf, Color.White, 6f);
        painter.Fill(Boot(), shoe, Color.White, 6f);
    });

    /// <summary>The picture on the leg's skin button: ringed in gold while worn.</summary>
    public static Sprite Button(int id, Color calf, Color shoe, bool active) => SpriteFactory.CachedInBackground($"leg:button:{id}:{active}", $"leg:button:{id}:{active}", Size, Size, painter =>
    {
        var centre = new System.Numerics.Vector2(Size / 2f);
        painter.Fill(Shapes.Circle(centre, Size * 0.47f), active ? Color.FromHex("#2a9d8f") : Color.FromHex("#3d405b"),
            active ? Sprites.Gold : Color.White, active ? 14f : 6f);
        painter.Fill(Calf(), calf, Color.White, 5f);
        painter.Fill(Boot(), shoe, Color.White, 5f);
    });

    /// <summary>The picture on the menu's skins button: a bright leg ringed in ink, to read on the white button.</summary>
    public static Sprite Menu() => SpriteFactory.CachedInBackground("leg:menu", "leg:menu", Size, Size, painter =>
    {
        var ink = Color.FromHex("#1b2a4a");
        painter.Fill(Calf(), Color.FromHex("#3a86ff"), ink, 7f);
        painter.Fill(Boot(), Color.FromHex("#ff006e"), ink, 7f);
    });

    private static SignedDistance Calf() => Shapes.Segment(new System.Numerics.Vector2(Size * 0.42f, Size * 0.18f), new System.Numerics.Vector2(Size * 0.48f, Size * 0.62f), Size * 0.09f);

    private static SignedDistance Boot() => Shapes.RoundedBox(new System.Numerics.Vector2(Size * 0.56f, Size * 0.72f), new System.Numerics.Vector2(Size * 0.2f, Size * 0.09f), Size * 0.06f);
}

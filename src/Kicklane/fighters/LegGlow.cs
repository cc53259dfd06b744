using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Rendering;

/// <summary>
/// The glow of a rare leg: a see-through shell of its calf's colour, lightened, around the calf and the shoe,
/// breathing in and out while the leg is worn.
/// </summary>
public sealed class LegGlow : Behaviour
{
    private const float LeastAlpha = 0.15f;
    private const float MostAlpha = 0.38f;
    private const float BreathsPerSecond = 1.2f;

    public List<MeshRenderer> Shells = new();

    /// <summary>The shells under the leg's model, and the glow that breathes them, from the calf's colour.</summary>
    public static LegGlow Add(Transform leg, Color calf)
    {
        var length = Humanoid.ShinLength;
        var color = Art.Shade(calf, 0.3f).WithAlpha(MostAlpha);
        var glow = leg.SceneObject.AddComponent<LegGlow>();
        glow.Shells.Add(Shell(Art.Capsule("Glow", leg, new Vector3(0, -length / 2, 0), length + 0.1f, 0.24f, color)));
        glow.Shells.Add(Shell(Art.Ball("GlowShoe", leg, new Vector3(0, -length + 0.02f, 0.08f), 0.3f, color, flat: false)));
        return glow;
    }

    protected override void OnFrameTick()
    {
        var breath = 0.5f + 0.5f * MathF.Sin(Time.RealTimeSinceStart * MathF.Tau * BreathsPerSecond);
        var alpha = LeastAlpha + (MostAlpha - LeastAlpha) * breath;
        foreach (var shell in Shells)
            shell.Color = shell.Color.WithAlpha(alpha);
    }

    private static MeshRenderer Shell(SceneObject o)
    {
        var renderer = o.GetComponent<MeshRenderer>()!;
        renderer.CastsShadow = false;
        return renderer;
    }
}

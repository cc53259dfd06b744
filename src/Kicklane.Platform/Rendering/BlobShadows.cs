using System.Numerics;

namespace Kicklane.Platform.Rendering;

/// <summary>A soft dark ellipse lying on the ground: its centre, its two horizontal half-axes, and its darkness from 0 to 1.</summary>
public readonly record struct BlobShadow(Vector3 Centre, Vector3 HalfAxisU, Vector3 HalfAxisV, float Strength);

/// <summary>
/// Places the blob shadows of a frame. Each shadow-casting renderer gets an ellipse the size of its footprint on
/// the top of the highest shadow-receiving renderer below its centre; the higher it rises above that ground, the
/// smaller and fainter the shadow, until it is gone at <see cref="FadeHeight"/>. No ground below, no shadow.
/// </summary>
public sealed class BlobShadowLayout
{
    private readonly List<BlobShadow> _shadows = new();
    private Ground[] _grounds = new Ground[8];
    private int _groundCount;

    /// <summary>Height above its ground at which a shadow has faded away.</summary>
    public float FadeHeight { get; set; } = 5f;

    /// <summary>Darkness of the shadow of something resting on the ground.</summary>
    public float Strength { get; set; } = 0.5f;

    /// <summary>How much of its size a shadow has lost at <see cref="FadeHeight"/>.</summary>
    public float ShrinkAtFadeHeight { get; set; } = 0.6f;

    public IReadOnlyList<BlobShadow> Shadows => _shadows;

    public void Update(RenderWorld world)
    {
        _shadows.Clear();
        _groundCount = 0;
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.ReceivesShadow || !r.SceneObject.ActiveInHierarchy)
                continue;
            var box = Box.Of(r);
            if (_groundCount == _grounds.Length)
                Array.Resize(ref _grounds, _grounds.Length * 2);
            _grounds[_groundCount++] = new Ground(box.Centre - box.Extent, box.Centre + box.Extent);
        }
        if (_groundCount == 0)
            return;

        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.CastsShadow && !r.ReceivesShadow && r.SceneObject.ActiveInHierarchy)
                Place(r);
        }
    }

    private void Place(MeshRenderer caster)
    {
        var matrix = caster.Transform.LocalToWorld;
        var mesh = caster.Mesh;
        var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        var centre = Vector3.Transform((mesh.BoundsMax + mesh.BoundsMin) * 0.5f, matrix);
        // The caster's bounding box edges in the world, each half as long as the box.
        var ax = new Vector3(matrix.M11, matrix.M12, matrix.M13) * half.X;
        var ay = new Vector3(matrix.M21, matrix.M22, matrix.M23) * half.Y;
        var az = new Vector3(matrix.M31, matrix.M32, matrix.M33) * half.Z;
        var bottom = centre.Y - MathF.Abs(ax.Y) - MathF.Abs(ay.Y) - MathF.Abs(az.Y);

        if (!GroundBelow(centre, out var groundY))
            return;
        var rise = Math.Clamp((bottom - groundY) / FadeHeight, 0f, 1f);
        var strength = Strength * (1f - rise);
        if (strength <= 0.004f)
            return;

        // The ellipse lies along the box edge that is longest seen from above.
        var hx = new Vector2(ax.X, ax.Z);
        var hy = new Vector2(ay.X, ay.Z);
        var hz = new Vector2(az.X, az.Z);
        var longest = hx;
        if (hy.LengthSquared() > longest.LengthSquared())
            longest = hy;
        if (hz.LengthSquared() > longest.LengthSquared())
            longest = hz;
        if (longest.LengthSquared() < 1e-12f)
            return;
        var u = Vector2.Normalize(longest);
        var v = new Vector2(-u.Y, u.X);
        var extentU = MathF.Abs(Vector2.Dot(hx, u)) + MathF.Abs(Vector2.Dot(hy, u)) + MathF.Abs(Vector2.Dot(hz, u));
        var extentV = MathF.Abs(Vector2.Dot(hx, v)) + MathF.Abs(Vector2.Dot(hy, v)) + MathF.Abs(Vector2.Dot(hz, v));
        var scale = 1f - ShrinkAtFadeHeight * rise;

        _shadows.Add(new BlobShadow(
            new Vector3(centre.X, groundY, centre.Z),
            new Vector3(u.X, 0f, u.Y) * (extentU * scale),
            new Vector3(v.X, 0f, v.Y) * (extentV * scale),
            strength));
    }

    /// <summary>The top of the highest ground under the point whose top is below it.</summary>
    private bool GroundBelow(Vector3 point, out float top)
    {
        top = float.NegativeInfinity;
        for (var i = 0; i < _groundCount; i++)
        {
            ref readonly var g = ref _grounds[i];
            if (point.X < g.Min.X || point.X > g.Max.X || point.Z < g.Min.Z || point.Z > g.Max.Z)
                continue;
            if (g.Max.Y <= point.Y && g.Max.Y > top)
                top = g.Max.Y;
        }
        return top > float.NegativeInfinity;
    }

    private readonly record struct Ground(Vector3 Min, Vector3 Max);

    /// <summary>The world-space box around a renderer's mesh, as centre and half size.</summary>
    private readonly record struct Box(Vector3 Centre, Vector3 Extent)
    {
        public static Box Of(MeshRenderer renderer)
        {
            var m = renderer.Transform.LocalToWorld;
            var mesh = renderer.Mesh;
            var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
            var centre = Vector3.Transform((mesh.BoundsMax + mesh.BoundsMin) * 0.5f, m);
            var extent = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            return new Box(centre, extent);
        }
    }
}

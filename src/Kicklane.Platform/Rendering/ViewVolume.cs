using System.Numerics;

namespace Kicklane.Platform.Rendering;

/// <summary>
/// What a camera can show: the inside of its view, short of where the fog is complete against a sky that is
/// horizon-coloured too. A renderer wholly outside draws nothing that would be seen, so it can be left out.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly float _near;
    private readonly float _far;
    private readonly Vector2 _vertical;
    private readonly Vector2 _horizontal;
    private readonly float _fogEnd;
    private readonly float _tanHalfHeight;

    /// <param name="aspect">Width over height of the view.</param>
    public ViewVolume(Camera camera, float aspect)
    {
        var t = camera.Transform;
        _eye = t.Position;
        _forward = t.Forward;
        _right = t.Right;
        _up = t.Up;
        _near = camera.NearClip;
        _far = camera.FarClip;
        var halfHeight = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        _tanHalfHeight = halfHeight;
        // Each side plane as (cos, sin) of its angle off the forward axis.
        _vertical = Vector2.Normalize(new Vector2(1f, halfHeight));
        _horizontal = Vector2.Normalize(new Vector2(1f, halfHeight * aspect));
        _fogEnd = camera.FogEnd > camera.FogStart ? camera.FogEnd : float.PositiveInfinity;
    }

    /// <summary>The sphere around the renderer's mesh in the world.</summary>
    public static (Vector3 Centre, float Radius) BoundsOf(MeshRenderer renderer)
    {
        var m = renderer.Transform.LocalToWorld;
        var mesh = renderer.Mesh;
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, m);
        var scale = MathF.Sqrt(MathF.Max(
            new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        return (centre, (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale);
    }

    /// <summary>About how many pixels of a view <paramref name="viewHeight"/> pixels high the sphere's radius covers.</summary>
    public float PixelRadius(Vector3 centre, float radius, float viewHeight)
    {
        var z = MathF.Max(Vector3.Dot(centre - _eye, _forward), _near);
        return radius / z / _tanHalfHeight * viewHeight * 0.5f;
    }

    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        var z = Vector3.Dot(d, _forward);
        if (z + radius < _near || z - radius > _far)
            return false;
        var x = MathF.Abs(Vector3.Dot(d, _right));
        var y = MathF.Abs(Vector3.Dot(d, _up));
        if (y * _vertical.X - z * _vertical.Y > radius || x * _horizontal.X - z * _horizontal.Y > radius)
            return false;
        // All fog, and below the eye, where the sky behind it is the fog's colour as well.
        return d.Length() - radius < _fogEnd || d.Y + radius >= 0f;
    }
}

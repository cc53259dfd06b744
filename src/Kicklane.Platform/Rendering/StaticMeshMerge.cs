using System.Numerics;

namespace Kicklane.Platform.Rendering;

/// <summary>
/// Merges the static renderers under a root into a few shared meshes, one for each look (colour and shading) in
/// each stretch of ground, so scenery costs a few draw calls instead of one a part and what lies out of view can
/// be left out a stretch at a time. The merged meshes sit in the root's space on renderers of their own; the
/// parts stay, undrawn, for their shadows.
/// </summary>
public static class StaticMeshMerge
{
    /// <summary>Length along the lane of one stretch of merged scenery.</summary>
    public const float StretchLength = 24f;

    /// <summary>Merges the root's static, opaque renderers; returns the merged renderers it made.</summary>
    public static List<MeshRenderer> Merge(SceneObject root)
    {
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        var groups = new Dictionary<(Color Color, bool Flat, int Stretch), List<MeshRenderer>>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.IsStatic || !renderer.IsDrawn || !renderer.Enabled || renderer.Color.A < 1f || renderer.Mesh.TriangleCount == 0)
                continue;
            var centre = Vector3.Transform((renderer.Mesh.BoundsMin + renderer.Mesh.BoundsMax) * 0.5f, renderer.Transform.LocalToWorld * toRoot);
            var key = (renderer.Color, renderer.FlatShaded, (int)MathF.Floor(centre.Z / StretchLength));
            if (!groups.TryGetValue(key, out var list))
                groups.Add(key, list = new List<MeshRenderer>());
            list.Add(renderer);
        }

        var made = new List<MeshRenderer>();
        foreach (var ((color, flat, stretch), renderers) in groups)
        {
            var builder = new Builder();
            foreach (var renderer in renderers)
            {
                var mesh = renderer.Mesh;
                if (builder.VertexCount + mesh.Positions.Length > ushort.MaxValue)
                {
                    made.Add(Add(root, builder.Build($"Static {stretch}"), color, flat));
                    builder = new Builder();
                }
                builder.Append(mesh, renderer.Transform.LocalToWorld * toRoot);
                renderer.IsDrawn = false;
            }
            made.Add(Add(root, builder.Build($"Static {stretch}"), color, flat));
        }
        return made;
    }

    private static MeshRenderer Add(SceneObject root, Mesh mesh, Color color, bool flat)
    {
        var merged = new SceneObject(mesh.Name);
        merged.Transform.SetParent(root.Transform, worldPositionStays: false);
        var renderer = merged.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        renderer.FlatShaded = flat;
        // The parts it was made of cast and receive the shadows.
        renderer.CastsShadow = false;
        renderer.ReceivesShadow = false;
        return renderer;
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<int> _indices = new();

        public int VertexCount => _positions.Count;

        public void Append(Mesh mesh, Matrix4x4 transform)
        {
            // Normals go through the inverse transpose, as the shader's normal matrix takes them.
            Matrix4x4.Invert(transform, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var first = _positions.Count;
            for (var i = 0; i < mesh.Positions.Length; i++)
            {
                _positions.Add(Vector3.Transform(mesh.Positions[i], transform));
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                _normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : n);
            }
            foreach (var index in mesh.Indices)
                _indices.Add(first + index);
        }

        public Mesh Build(string name) => new(name, _positions.ToArray(), _normals.ToArray(), _indices.ToArray());
    }
}

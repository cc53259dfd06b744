using System.Numerics;
using Kicklane.Platform.Particles;
using Kicklane.Platform.Rendering;
using Raylib_cs;
using PlatformMesh = Kicklane.Platform.Rendering.Mesh;

namespace Kicklane.Desktop;

/// <summary>
/// Draws every living particle as a small lit shape, all of them in one batch of world-space triangles with the
/// particle's colour in the vertices, so a burst costs one draw call and no upload of its own.
/// </summary>
internal sealed class ParticleDrawer
{
    private readonly Shape _cube;
    private readonly Shape _sphere;

    public ParticleDrawer()
    {
        _cube = new Shape(PlatformMesh.Box);
        _sphere = new Shape(ConvexHull.Build(IcosahedronCorners()).ToMesh("Particle sphere"));
    }

    /// <param name="right">The camera's right axis, for quads that face it.</param>
    /// <param name="up">The camera's up axis.</param>
    /// <returns>Whether anything was drawn.</returns>
    public bool Draw(ParticleSystem particles, LitShader lit, Vector3 right, Vector3 up)
    {
        var playing = particles.Playing;
        if (playing.Count == 0)
            return false;
        Raylib.BeginShaderMode(lit.Shader);
        lit.SetWorldSpaceVertices();
        for (var e = 0; e < playing.Count; e++)
        {
            var effect = playing[e];
            var positions = effect.Positions;
            for (var i = 0; i < positions.Length; i++)
            {
                var size = effect.SizeOf(i);
                if (size <= 0f)
                    continue;
                var c = effect.ColorOf(i);
                Rlgl.CheckRenderBatchLimit(effect.Shape == ParticleShape.Sphere ? _sphere.VertexCount : _cube.VertexCount);
                Rlgl.Begin((int)DrawMode.Triangles);
                Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
                switch (effect.Shape)
                {
                    case ParticleShape.Sphere:
                        _sphere.Emit(positions[i], size, effect.RotationOf(i));
                        break;
                    case ParticleShape.Quad:
                        EmitQuad(positions[i], size * 0.5f, right, up);
                        break;
                    default:
                        _cube.Emit(positions[i], size, effect.RotationOf(i));
                        break;
                }
                Rlgl.End();
            }
        }
        Raylib.EndShaderMode();
        return true;
    }

    /// <summary>One small cube at that point, drawn as the real particles are, for a frame that is cleared afterwards.</summary>
    public void DrawSample(LitShader lit, Vector3 centre)
    {
        Raylib.BeginShaderMode(lit.Shader);
        lit.SetWorldSpaceVertices();
        Rlgl.CheckRenderBatchLimit(_cube.VertexCount);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(255, 255, 255, 255);
        _cube.Emit(centre, 0.2f, Quaternion.Identity);
        Rlgl.End();
        Raylib.EndShaderMode();
    }

    /// <summary>A square facing the camera, wound like the meshes' front faces.</summary>
    private static void EmitQuad(Vector3 centre, float half, Vector3 right, Vector3 up)
    {
        var normal = Vector3.Cross(up, right);
        var r = right * half;
        var u = up * half;
        Rlgl.Normal3f(normal.X, normal.Y, normal.Z);
        Vertex(centre - r - u);
        Vertex(centre - r + u);
        Vertex(centre + r + u);
        Vertex(centre - r - u);
        Vertex(centre + r + u);
        Vertex(centre + r - u);
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    /// <summary>The twelve corners of an icosahedron of diameter 1: a twenty-faced, low-poly ball.</summary>
    private static Vector3[] IcosahedronCorners()
    {
        var g = (1f + MathF.Sqrt(5f)) / 2f;
        var scale = 0.5f / MathF.Sqrt(1f + g * g);
        var corners = new List<Vector3>();
        foreach (var a in new[] { -1f, 1f })
        {
            foreach (var b in new[] { -g, g })
            {
                corners.Add(new Vector3(0f, a, b) * scale);
                corners.Add(new Vector3(a, b, 0f) * scale);
                corners.Add(new Vector3(b, 0f, a) * scale);
            }
        }
        return corners.ToArray();
    }

    /// <summary>A unit-sized mesh unrolled into triangle corners with their normals, ready to place, turn and size.</summary>
    private sealed class Shape
    {
        private readonly Vector3[] _positions;
        private readonly Vector3[] _normals;

        public Shape(PlatformMesh mesh)
        {
            _positions = new Vector3[mesh.Indices.Length];
            _normals = new Vector3[mesh.Indices.Length];
            for (var i = 0; i < mesh.Indices.Length; i++)
            {
                _positions[i] = mesh.Positions[mesh.Indices[i]];
                _normals[i] = mesh.Normals[mesh.Indices[i]];
            }
        }

        public int VertexCount => _positions.Length;

        public void Emit(Vector3 centre, float size, Quaternion rotation)
        {
            for (var i = 0; i < _positions.Length; i++)
            {
                if (i % 3 == 0)
                {
                    var n = Vector3.Transform(_normals[i], rotation);
                    Rlgl.Normal3f(n.X, n.Y, n.Z);
                }
                Vertex(centre + Vector3.Transform(_positions[i] * size, rotation));
            }
        }
    }
}

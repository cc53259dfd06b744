using System.Numerics;
using Kicklane.Platform.Rendering;
using Raylib_cs;
using PlatformMesh = Kicklane.Platform.Rendering.Mesh;
using RaylibMesh = Raylib_cs.Mesh;

namespace Kicklane.Desktop;

/// <summary>
/// Draws the frame's opaque renderers one draw call per mesh and shading: the copies of a mesh go together, each
/// with its transform and colour in one buffer of instance data uploaded once a frame.
/// </summary>
internal sealed unsafe class InstancedDrawer : IDisposable
{
    // The transform's 16, the normal matrix's three columns padded to 4, the colour's 4.
    private const int FloatsPerInstance = 32;
    private const int NormalAt = 16;
    private const int ColorAt = 28;
    private const int RlFloat = 0x1406;

    private readonly LitShaders _shaders = new(instanced: true);
    private readonly Dictionary<(PlatformMesh Mesh, bool Flat), Group> _groups = new();
    private readonly List<Group> _used = new();
    private readonly List<(PlatformMesh, bool)> _stale = new();
    private float[] _instances = new float[FloatsPerInstance * 256];
    private uint _buffer;
    private int _bufferFloats;

    public LitShaders Shaders => _shaders;

    /// <summary>Puts the renderer in with the others drawn as that mesh with its shading this frame.</summary>
    /// <param name="depth">How far ahead of the eye it is: the nearer go first, so the depth test spares the pixels they hide.</param>
    public void Add(MeshRenderer renderer, PlatformMesh shape, RaylibMesh uploaded, float depth = 0f)
    {
        var key = (shape, renderer.FlatShaded);
        if (!_groups.TryGetValue(key, out var group))
            _groups.Add(key, group = new Group(renderer.FlatShaded));
        if (group.Renderers.Count == 0)
        {
            group.Uploaded = uploaded;
            _used.Add(group);
        }
        group.Renderers.Add(new Entry(renderer, depth));
        group.Nearest = group.Renderers.Count == 1 ? depth : MathF.Min(group.Nearest, depth);
    }

    /// <summary>Draws what was added this frame and empties the groups; returns the draw calls it took.</summary>
    public int Draw()
    {
        if (_used.Count == 0)
            return 0;
        var total = 0;
        foreach (var group in _used)
            total += group.Renderers.Count;
        if (_instances.Length < total * FloatsPerInstance)
            _instances = new float[Math.Max(total * FloatsPerInstance, _instances.Length * 2)];
        // Nearest first, copies and meshes alike: what is hidden behind them then fails the depth test before it is shaded.
        _used.Sort(NearerGroupFirst);
        foreach (var group in _used)
            group.Renderers.Sort(NearerFirst);
        var at = 0;
        foreach (var group in _used)
        {
            group.First = at / FloatsPerInstance;
            foreach (var (renderer, _) in group.Renderers)
            {
                // Rows of the row-vector matrix are the columns of the shader's.
                var m = renderer.Transform.LocalToWorld;
                fixed (float* destination = &_instances[at])
                    *(Matrix4x4*)destination = m;
                // The shader's normal matrix is the inverse transpose of its model matrix: here, the inverse itself.
                Matrix4x4.Invert(m, out var inverse);
                Column(at + NormalAt, inverse.M11, inverse.M21, inverse.M31);
                Column(at + NormalAt + 4, inverse.M12, inverse.M22, inverse.M32);
                Column(at + NormalAt + 8, inverse.M13, inverse.M23, inverse.M33);
                var c = renderer.Color;
                _instances[at + ColorAt] = c.R;
                _instances[at + ColorAt + 1] = c.G;
                _instances[at + ColorAt + 2] = c.B;
                _instances[at + ColorAt + 3] = c.A;
                at += FloatsPerInstance;
            }
        }
        Upload(at);

        foreach (var group in _used)
        {
            var shader = _shaders.For(group.Flat);
            Rlgl.EnableShader(shader.Shader.Id);
            DrawGroup(group, shader);
            group.Renderers.Clear();
        }
        var calls = _used.Count;
        _used.Clear();
        Rlgl.DisableShader();
        return calls;
    }

    private void DrawGroup(Group group, LitShader shader)
    {
        var mesh = group.Uploaded;
        var stride = FloatsPerInstance * sizeof(float);
        var offset = group.First * stride;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_buffer);
        for (var i = 0; i < 4; i++)
            Attribute((uint)(shader.InstanceTransform + i), 4, stride, offset + i * 4 * sizeof(float));
        // The faceted shader finds its normals on the screen and has no use for the matrix.
        if (shader.InstanceNormalMatrix >= 0)
        {
            for (var i = 0; i < 3; i++)
                Attribute((uint)(shader.InstanceNormalMatrix + i), 3, stride, offset + (NormalAt + i * 4) * sizeof(float));
        }
        Attribute((uint)shader.InstanceColor, 4, stride, offset + ColorAt * sizeof(float));
        Rlgl.EnableVertexBufferElement(mesh.VboId[6]);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, group.Renderers.Count);
        // The mesh's vertex array goes back to how plain draws expect it.
        for (var i = 0; i < 4; i++)
            Rlgl.DisableVertexAttribute((uint)(shader.InstanceTransform + i));
        if (shader.InstanceNormalMatrix >= 0)
        {
            for (var i = 0; i < 3; i++)
                Rlgl.DisableVertexAttribute((uint)(shader.InstanceNormalMatrix + i));
        }
        Rlgl.DisableVertexAttribute((uint)shader.InstanceColor);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private void Column(int at, float x, float y, float z)
    {
        _instances[at] = x;
        _instances[at + 1] = y;
        _instances[at + 2] = z;
        _instances[at + 3] = 0f;
    }

    private static void Attribute(uint location, int size, int stride, int offset)
    {
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttribute(location, size, RlFloat, false, stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    private void Upload(int floats)
    {
        fixed (float* data = _instances)
        {
            if (floats > _bufferFloats)
            {
                if (_buffer != 0)
                    Rlgl.UnloadVertexBuffer(_buffer);
                _bufferFloats = _instances.Length;
                _buffer = Rlgl.LoadVertexBuffer(data, _bufferFloats * sizeof(float), true);
                return;
            }
            Rlgl.UpdateVertexBuffer(_buffer, data, floats * sizeof(float), 0);
        }
    }

    /// <summary>Forgets the groups of meshes the cache has let go, so the pieces of broken things do not pile up.</summary>
    public void Forget(GpuMeshCache cache)
    {
        foreach (var key in _groups.Keys)
        {
            if (!cache.Contains(key.Mesh))
                _stale.Add(key);
        }
        foreach (var key in _stale)
            _groups.Remove(key);
        _stale.Clear();
    }

    public void Dispose()
    {
        if (_buffer != 0)
            Rlgl.UnloadVertexBuffer(_buffer);
        _shaders.Dispose();
    }

    private static readonly Comparison<Group> NearerGroupFirst = (a, b) => a.Nearest.CompareTo(b.Nearest);
    private static readonly Comparison<Entry> NearerFirst = (a, b) => a.Depth.CompareTo(b.Depth);

    private readonly record struct Entry(MeshRenderer Renderer, float Depth);

    private sealed class Group(bool flat)
    {
        public bool Flat { get; } = flat;
        public List<Entry> Renderers { get; } = new();
        public float Nearest { get; set; }
        public RaylibMesh Uploaded { get; set; }
        public int First { get; set; }
    }
}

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

    private readonly LitShader _shader = new(instanced: true);
    private readonly Dictionary<(PlatformMesh Mesh, bool Flat), Group> _groups = new();
    private readonly List<Group> _used = new();
    private readonly List<(PlatformMesh, bool)> _stale = new();
    private float[] _instances = new float[FloatsPerInstance * 256];
    private uint _buffer;
    private int _bufferFloats;

    public LitShader Shader => _shader;

    /// <summary>Puts the renderer in with the others drawn as that mesh with its shading this frame.</summary>
    public void Add(MeshRenderer renderer, PlatformMesh shape, RaylibMesh uploaded)
    {
        var key = (shape, renderer.FlatShaded);
        if (!_groups.TryGetValue(key, out var group))
            _groups.Add(key, group = new Group(renderer.FlatShaded));
        if (group.Renderers.Count == 0)
        {
            group.Uploaded = uploaded;
            _used.Add(group);
        }
        group.Renderers.Add(renderer);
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
        var at = 0;
        foreach (var group in _used)
        {
            group.First = at / FloatsPerInstance;
            foreach (var renderer in group.Renderers)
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

        Rlgl.EnableShader(_shader.Shader.Id);
        foreach (var group in _used)
        {
            _shader.SetFlatShading(group.Flat);
            Rlgl.EnableShader(_shader.Shader.Id);
            DrawGroup(group);
            group.Renderers.Clear();
        }
        var calls = _used.Count;
        _used.Clear();
        Rlgl.DisableShader();
        return calls;
    }

    private void DrawGroup(Group group)
    {
        var mesh = group.Uploaded;
        var stride = FloatsPerInstance * sizeof(float);
        var offset = group.First * stride;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_buffer);
        for (var i = 0; i < 4; i++)
            Attribute((uint)(_shader.InstanceTransform + i), 4, stride, offset + i * 4 * sizeof(float));
        for (var i = 0; i < 3; i++)
            Attribute((uint)(_shader.InstanceNormalMatrix + i), 3, stride, offset + (NormalAt + i * 4) * sizeof(float));
        Attribute((uint)_shader.InstanceColor, 4, stride, offset + ColorAt * sizeof(float));
        Rlgl.EnableVertexBufferElement(mesh.VboId[6]);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, group.Renderers.Count);
        // The mesh's vertex array goes back to how plain draws expect it.
        for (var i = 0; i < 4; i++)
            Rlgl.DisableVertexAttribute((uint)(_shader.InstanceTransform + i));
        for (var i = 0; i < 3; i++)
            Rlgl.DisableVertexAttribute((uint)(_shader.InstanceNormalMatrix + i));
        Rlgl.DisableVertexAttribute((uint)_shader.InstanceColor);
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
        _shader.Dispose();
    }

    private sealed class Group(bool flat)
    {
        public bool Flat { get; } = flat;
        public List<MeshRenderer> Renderers { get; } = new();
        public RaylibMesh Uploaded { get; set; }
        public int First { get; set; }
    }
}

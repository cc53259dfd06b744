using Raylib_cs;
using PlatformMesh = Kicklane.Platform.Rendering.Mesh;
using RaylibMesh = Raylib_cs.Mesh;

namespace Kicklane.Desktop;

/// <summary>
/// The GPU copies of the meshes being drawn: uploaded on first use, freed once no renderer has drawn them for
/// a while, so the pieces of broken objects that come and go during play do not pile up in GPU memory.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int SweepEveryFrames = 120;
    private const int UnusedFramesBeforeFreeing = 600;

    private readonly Dictionary<PlatformMesh, Entry> _meshes = new();
    private readonly List<PlatformMesh> _unused = new();
    private long _frame;

    public int Count => _meshes.Count;

    /// <summary>The GPU copy of the mesh; false for a mesh without triangles, which draws nothing.</summary>
    public bool TryGet(PlatformMesh mesh, out RaylibMesh uploaded)
    {
        if (_meshes.TryGetValue(mesh, out var entry))
        {
            entry.LastUsedFrame = _frame;
            uploaded = entry.Mesh;
            return true;
        }
        if (mesh.TriangleCount == 0)
        {
            uploaded = default;
            return false;
        }
        uploaded = Upload(mesh);
        _meshes.Add(mesh, new Entry(uploaded, _frame));
        return true;
    }

    public bool Contains(PlatformMesh mesh) => _meshes.ContainsKey(mesh);

    /// <summary>Counts a drawn frame; now and then frees the meshes left unused, and then says so.</summary>
    public bool EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0)
            return false;
        foreach (var (mesh, entry) in _meshes)
        {
            if (_frame - entry.LastUsedFrame > UnusedFramesBeforeFreeing)
                _unused.Add(mesh);
        }
        foreach (var mesh in _unused)
        {
            Raylib.UnloadMesh(_meshes[mesh].Mesh);
            _meshes.Remove(mesh);
        }
        var freed = _unused.Count > 0;
        _unused.Clear();
        return freed;
    }

    private static RaylibMesh Upload(PlatformMesh mesh)
    {
        var m = new RaylibMesh
        {
            VertexCount = mesh.Positions.Length,
            TriangleCount = mesh.TriangleCount,
        };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(mesh.Positions.Length * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(mesh.Normals.Length * 3 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            var p = mesh.Positions[i];
            var n = mesh.Normals[i];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X;
            m.Normals[i * 3 + 1] = n.Y;
            m.Normals[i * 3 + 2] = n.Z;
        }
        for (var i = 0; i < mesh.Indices.Length; i++)
            m.Indices[i] = (ushort)mesh.Indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values)
            Raylib.UnloadMesh(entry.Mesh);
        _meshes.Clear();
    }

    private sealed class Entry(RaylibMesh mesh, long lastUsedFrame)
    {
        public RaylibMesh Mesh { get; } = mesh;
        public long LastUsedFrame { get; set; } = lastUsedFrame;
    }
}

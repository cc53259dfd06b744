using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Kicklane.Platform.Rendering;

/// <summary>
/// The smallest convex solid around a set of points: its corner points and its triangles, each wound
/// counter-clockwise seen from outside (as in <see cref="Mesh"/>). Points inside or on a face are left out.
/// Convex mesh colliders and the mesh cutters build on it.
/// </summary>
public sealed class ConvexHull
{
    private ConvexHull(Vector3[] vertices, int[] triangles, float tolerance)
    {
        Vertices = vertices;
        Triangles = triangles;
        Tolerance = tolerance;
        (Volume, Centroid) = MeshMeasures.VolumeAndCentroid(vertices, triangles);
    }

    public Vector3[] Vertices { get; }

    /// <summary>Three indices into <see cref="Vertices"/> per triangle.</summary>
    public int[] Triangles { get; }

    public int TriangleCount => Triangles.Length / 3;
    public float Volume { get; }
    public Vector3 Centroid { get; }

    /// <summary>
    /// How far from a face a point may lie and still count as on it, scaled to the size of the coordinates. Such
    /// points are left out, so an input point may lie outside the hull, and a face bend inwards, by about twice this.
    /// </summary>
    public float Tolerance { get; }

    /// <summary>The hull of the points; they must span a solid (four or more finite points, not all in one plane).</summary>
    public static ConvexHull Build(ReadOnlySpan<Vector3> points)
    {
        if (!TryBuild(points, out var hull))
            throw new ArgumentException($"A convex hull needs four or more finite points that do not all lie in one plane; these {points.Length} do not span a solid");
        return hull;
    }

    /// <summary>False when the points do not span a solid (fewer than four, all on a line or in a plane, or not finite).</summary>
    public static bool TryBuild(ReadOnlySpan<Vector3> points, [NotNullWhen(true)] out ConvexHull? hull)
    {
        hull = null;
        if (points.Length < 4)
            return false;
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                return false;
        }
        var builder = new Builder(points);
        if (!builder.Run(out var vertices, out var triangles))
            return false;
        hull = new ConvexHull(vertices, triangles, builder.Tolerance);
        return true;
    }

    /// <summary>A faceted mesh of the hull, for a low-poly look.</summary>
    public Mesh ToMesh(string name) => Mesh.Flat(name, Vertices, Triangles);

    /// <summary>A faceted mesh of the hull moved by the offset.</summary>
    public Mesh ToMesh(string name, Vector3 offset)
    {
        var moved = new Vector3[Vertices.Length];
        for (var i = 0; i < moved.Length; i++)
            moved[i] = Vertices[i] + offset;
        return Mesh.Flat(name, moved, Triangles);
    }

    /// <summary>True when the point is inside the hull or within the tolerance of its surface.</summary>
    public bool Contains(Vector3 point, float tolerance)
    {
        for (var t = 0; t < Triangles.Length; t += 3)
        {
            var a = Vertices[Triangles[t]];
            var n = Vector3.Cross(Vertices[Triangles[t + 1]] - a, Vertices[Triangles[t + 2]] - a);
            var length = n.Length();
            if (length > 0 && Vector3.Dot(n, point - a) / length > tolerance)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Quickhull: a first tetrahedron, then again and again the point farthest outside some face joins the hull,
    /// replacing the faces it sees with a fan of new faces around their horizon.
    /// </summary>
    private sealed class Builder
    {
        private readonly Vector3[] _points;
        private readonly List<Face> _faces = new();
        private readonly Dictionary<long, Face> _edges = new();
        private readonly List<Face> _visible = new();
        private readonly List<(int From, int To)> _horizon = new();
        private readonly List<int> _orphans = new();
        private readonly List<Face> _newFaces = new();
        private readonly Stack<Face> _pending = new();
        private Vector3 _interior;
        private int _stamp;

        public Builder(ReadOnlySpan<Vector3> points)
        {
            _points = points.ToArray();
            var largest = Vector3.Zero;
            foreach (var p in _points)
                largest = Vector3.Max(largest, Vector3.Abs(p));
            // Float rounding grows with the size of the coordinates; points closer to a face than this are on it.
            Tolerance = Math.Max(4e-6f * (largest.X + largest.Y + largest.Z), 1e-9f);
        }

        public float Tolerance { get; }

        public bool Run(out Vector3[] vertices, out int[] triangles)
        {
            vertices = [];
            triangles = [];
            if (!StartTetrahedron(out var corners))
                return false;
            for (var i = 0; i < _points.Length; i++)
            {
                if (Array.IndexOf(corners, i) < 0)
                    AssignToFarthest(i, _faces);
            }

            while (NextFaceWithOutsidePoints() is { } face)
            {
                if (!AddPoint(face))
                    return false;
            }
            Collect(out vertices, out triangles);
            return true;
        }

        private bool StartTetrahedron(out int[] corners)
        {
            corners = new int[4];
            Span<int> extremes = stackalloc int[6];
            for (var i = 0; i < _points.Length; i++)
            {
                var p = _points[i];
                if (p.X < _points[extremes[0]].X) extremes[0] = i;
                if (p.X > _points[extremes[1]].X) extremes[1] = i;
                if (p.Y < _points[extremes[2]].Y) extremes[2] = i;
                if (p.Y > _points[extremes[3]].Y) extremes[3] = i;
                if (p.Z < _points[extremes[4]].Z) extremes[4] = i;
                if (p.Z > _points[extremes[5]].Z) extremes[5] = i;
            }

            var best = -1f;
            foreach (var i in extremes)
            {
                foreach (var j in extremes)
                {
                    var d = Vector3.DistanceSquared(_points[i], _points[j]);
                    if (d > best)
                    {
                        best = d;
                        corners[0] = i;
                        corners[1] = j;
                    }
                }
            }
            if (MathF.Sqrt(best) <= Tolerance)
                return false;

            var a = _points[corners[0]];
            var axis = Vector3.Normalize(_points[corners[1]] - a);
            best = -1f;
            for (var i = 0; i < _points.Length; i++)
            {
                var d = Vector3.Cross(_points[i] - a, axis).Length();
                if (d > best)
                {
                    best = d;
                    corners[2] = i;
                }
            }
            if (best <= Tolerance)
                return false;

            var normal = Vector3.Normalize(Vector3.Cross(_points[corners[1]] - a, _points[corners[2]] - a));
            best = -1f;
            for (var i = 0; i < _points.Length; i++)
            {
                var d = MathF.Abs(Vector3.Dot(_points[i] - a, normal));
                if (d > best)
                {
                    best = d;
                    corners[3] = i;
                }
            }
            if (best <= Tolerance)
                return false;

            _interior = (_points[corners[0]] + _points[corners[1]] + _points[corners[2]] + _points[corners[3]]) * 0.25f;
            var c = corners;
            return AddOutwardFace(c[0], c[1], c[2]) is not null && AddOutwardFace(c[0], c[1], c[3]) is not null &&
                   AddOutwardFace(c[0], c[2], c[3]) is not null && AddOutwardFace(c[1], c[2], c[3]) is not null;
        }

        private Face? AddOutwardFace(int a, int b, int c)
        {
            var n = Vector3.Cross(_points[b] - _points[a], _points[c] - _points[a]);
            return Vector3.Dot(n, _interior - _points[a]) > 0 ? AddFace(a, c, b) : AddFace(a, b, c);
        }

        /// <summary>A face wound a → b → c; null when it is degenerate, faces inwards or breaks the surface's edges.</summary>
        private Face? AddFace(int a, int b, int c)
        {
            if (!FacesOutwards(a, b, c))
                return null;
            var pa = _points[a];
            var n = Vector3.Normalize(Vector3.Cross(_points[b] - pa, _points[c] - pa));
            if (_edges.ContainsKey(Key(a, b)) || _edges.ContainsKey(Key(b, c)) || _edges.ContainsKey(Key(c, a)))
                return null;
            var face = new Face(a, b, c, n, Vector3.Dot(n, pa));
            _faces.Add(face);
            _edges.Add(Key(a, b), face);
            _edges.Add(Key(b, c), face);
            _edges.Add(Key(c, a), face);
            return face;
        }

        /// <summary>Whether a face wound a → b → c has a usable normal with the hull's inside behind it.</summary>
        private bool FacesOutwards(int a, int b, int c)
        {
            var pa = _points[a];
            var n = Vector3.Cross(_points[b] - pa, _points[c] - pa);
            var length = n.Length();
            return length > 0f && float.IsFinite(length) && Vector3.Dot(n, _interior - pa) / length < 0f;
        }

        private void AssignToFarthest(int point, List<Face> candidates)
        {
            Face? best = null;
            var bestDistance = Tolerance;
            foreach (var f in candidates)
            {
                if (!f.Alive)
                    continue;
                var d = f.Distance(_points[point]);
                if (d > bestDistance)
                {
                    bestDistance = d;
                    best = f;
                }
            }
            if (best is null)
                return;
            if (best.Outside is null)
            {
                best.Outside = new List<int>();
                _pending.Push(best);
            }
            best.Outside.Add(point);
        }

        private Face? NextFaceWithOutsidePoints()
        {
            while (_pending.TryPop(out var f))
            {
                if (f.Alive && f.Outside is { Count: > 0 })
                    return f;
            }
            return null;
        }

        private bool AddPoint(Face start)
        {
            var eye = start.Outside![0];
            var eyeDistance = start.Distance(_points[eye]);
            foreach (var p in start.Outside)
            {
                var d = start.Distance(_points[p]);
                if (d > eyeDistance)
                {
                    eyeDistance = d;
                    eye = p;
                }
            }
            var eyePoint = _points[eye];

            // The faces the eye sees, grown from the start face across edges so that they stay one patch.
            _stamp++;
            _visible.Clear();
            start.Stamp = _stamp;
            start.Visible = true;
            _visible.Add(start);
            for (var i = 0; i < _visible.Count; i++)
            {
                var f = _visible[i];
                for (var e = 0; e < 3; e++)
                {
                    if (!_edges.TryGetValue(Key(f.Vertex(e + 1), f.Vertex(e)), out var neighbour))
                        return false;
                    if (neighbour.Stamp == _stamp)
                        continue;
                    neighbour.Stamp = _stamp;
                    neighbour.Visible = neighbour.Distance(eyePoint) > Tolerance;
                    if (neighbour.Visible)
                        _visible.Add(neighbour);
                }
            }

            // Rounding can leave a face that the eye barely misses inside the patch, or on its rim where the new face
            // would turn inwards; such a face goes with the patch, which keeps the rim one clean loop.
            for (var i = 0; i < _visible.Count; i++)
            {
                var f = _visible[i];
                for (var e = 0; e < 3; e++)
                {
                    var neighbour = _edges[Key(f.Vertex(e + 1), f.Vertex(e))];
                    if ((neighbour.Stamp != _stamp || !neighbour.Visible) && !FacesOutwards(f.Vertex(e), f.Vertex(e + 1), eye))
                    {
                        neighbour.Stamp = _stamp;
                        neighbour.Visible = true;
                        _visible.Add(neighbour);
                    }
                }
            }

            _horizon.Clear();
            _orphans.Clear();
            foreach (var f in _visible)
            {
                for (var e = 0; e < 3; e++)
                {
                    var from = f.Vertex(e);
                    var to = f.Vertex(e + 1);
                    var neighbour = _edges[Key(to, from)];
                    if (neighbour.Stamp != _stamp || !neighbour.Visible)
                        _horizon.Add((from, to));
                }
                if (f.Outside is not null)
                {
                    foreach (var p in f.Outside)
                    {
                        if (p != eye)
                            _orphans.Add(p);
                    }
                }
            }
            foreach (var f in _visible)
            {
                f.Alive = false;
                f.Outside = null;
                for (var e = 0; e < 3; e++)
                    _edges.Remove(Key(f.Vertex(e), f.Vertex(e + 1)));
            }

            _newFaces.Clear();
            foreach (var (from, to) in _horizon)
            {
                var face = AddFace(from, to, eye);
                if (face is null)
                    return false;
                _newFaces.Add(face);
            }
            foreach (var p in _orphans)
                AssignToFarthest(p, _newFaces);
            return true;
        }

        private void Collect(out Vector3[] vertices, out int[] triangles)
        {
            var remap = new Dictionary<int, int>();
            var used = new List<Vector3>();
            var list = new List<int>(_faces.Count * 3);
            foreach (var f in _faces)
            {
                if (!f.Alive)
                    continue;
                for (var e = 0; e < 3; e++)
                {
                    var v = f.Vertex(e);
                    if (!remap.TryGetValue(v, out var index))
                    {
                        index = used.Count;
                        remap.Add(v, index);
                        used.Add(_points[v]);
                    }
                    list.Add(index);
                }
            }
            vertices = used.ToArray();
            triangles = list.ToArray();
        }

        private static long Key(int from, int to) => ((long)from << 32) | (uint)to;

        private sealed class Face(int a, int b, int c, Vector3 normal, float offset)
        {
            public bool Alive = true;
            public bool Visible;
            public int Stamp;
            public List<int>? Outside;

            public int Vertex(int corner) => (corner % 3) switch
            {
                0 => a,
                1 => b,
                _ => c,
            };

            public float Distance(Vector3 p) => Vector3.Dot(normal, p) - offset;
        }
    }
}

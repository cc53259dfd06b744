using System.Numerics;

namespace Kicklane.Platform.Rendering;

/// <summary>One piece of a broken mesh: its mesh centred on its own centre of mass, and where that centre was in the whole.</summary>
public readonly record struct MeshPiece(Mesh Mesh, Vector3 Centre);

/// <summary>Breaks a convex mesh into convex pieces, as a breakable object's fragments.</summary>
public static class MeshFracture
{
    private const int CandidatesPerSeed = 8;
    private const int TriesPerCandidate = 64;

    /// <summary>
    /// Splits the convex mesh into the given number of convex, faceted pieces that fill it exactly: each piece holds
    /// the points closer to its own random seed point than to any other (a Voronoi cell). The seeds are spread
    /// apart, so pieces come out of similar size. The same random state gives the same pieces. Fewer than one piece
    /// counts as one; a piece thinner than float precision can cut is left out.
    /// </summary>
    public static IReadOnlyList<MeshPiece> Cut(Mesh convexMesh, int pieces, RandomSource random)
    {
        var whole = ConvexHull.Build(convexMesh.Positions);
        var seeds = SpreadSeeds(whole, Math.Max(1, pieces), random);
        var result = new List<MeshPiece>(seeds.Count);
        var order = new int[seeds.Count];
        var distances = new float[seeds.Count];
        for (var i = 0; i < seeds.Count; i++)
        {
            var cell = CellOf(whole, seeds, i, order, distances);
            if (cell is null)
                continue;
            var centre = cell.Centroid;
            result.Add(new MeshPiece(cell.ToMesh($"{convexMesh.Name} piece {result.Count}", -centre), centre));
        }
        return result;
    }

    /// <summary>The part of the whole nearer to seed i than to every other seed: the whole cut by each bisecting plane.</summary>
    private static ConvexHull? CellOf(ConvexHull whole, List<Vector3> seeds, int i, int[] order, float[] distances)
    {
        var seed = seeds[i];
        for (var j = 0; j < seeds.Count; j++)
        {
            order[j] = j;
            distances[j] = Vector3.DistanceSquared(seed, seeds[j]);
        }
        // Near neighbours first: they shrink the cell most, so the far ones usually miss it without a cut.
        Array.Sort(distances, order, 0, seeds.Count);

        ConvexHull? cell = whole;
        for (var k = 0; k < seeds.Count && cell is not null; k++)
        {
            var j = order[k];
            if (j == i)
                continue;
            var normal = Vector3.Normalize(seeds[j] - seed);
            var midpoint = (seed + seeds[j]) * 0.5f;
            cell = MeshSlicer.Clip(cell, new Plane(normal, -Vector3.Dot(normal, midpoint)), keepFront: false);
        }
        return cell;
    }

    /// <summary>Seed points inside the hull, each the best of a few random candidates at keeping away from the others.</summary>
    private static List<Vector3> SpreadSeeds(ConvexHull hull, int count, RandomSource random)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in hull.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        var seeds = new List<Vector3>(count);
        for (var s = 0; s < count; s++)
        {
            var best = hull.Centroid;
            var bestDistance = -1f;
            for (var c = 0; c < (s == 0 ? 1 : CandidatesPerSeed); c++)
            {
                var candidate = PointInside(hull, min, max, random);
                var nearest = float.MaxValue;
                foreach (var other in seeds)
                    nearest = Math.Min(nearest, Vector3.DistanceSquared(candidate, other));
                if (nearest > bestDistance)
                {
                    bestDistance = nearest;
                    best = candidate;
                }
            }
            // Two seeds on one spot would share a cell; such a piece is left out.
            if (s == 0 || bestDistance > hull.Tolerance * hull.Tolerance)
                seeds.Add(best);
        }
        return seeds;
    }

    private static Vector3 PointInside(ConvexHull hull, Vector3 min, Vector3 max, RandomSource random)
    {
        for (var t = 0; t < TriesPerCandidate; t++)
        {
            var p = new Vector3(random.Range(min.X, max.X), random.Range(min.Y, max.Y), random.Range(min.Z, max.Z));
            if (hull.Contains(p, -hull.Tolerance))
                return p;
        }
        // A hull that fills little of its box: a point between the centre and a corner is inside all the same.
        var corner = hull.Vertices[random.Range(0, hull.Vertices.Length)];
        return Vector3.Lerp(hull.Centroid, corner, random.Range(0f, 0.9f));
    }
}

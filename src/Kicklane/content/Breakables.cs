using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Audio;
using Kicklane.Platform.Particles;
using Kicklane.Platform.Physics;
using Kicklane.Platform.Rendering;

/// <summary>Things that shatter when someone runs into them: glass panes, fences, vases and brick walls.</summary>
public static class Breakables
{
    // Pieces are cut once; every instance shares their meshes.
    private static readonly Lazy<List<Piece>> PanePieces = new(Pane);
    private static readonly Lazy<List<Piece>> VaseParts = new(VasePieces);
    private static readonly Lazy<List<Piece>> FenceParts = new(FencePieces);
    private static readonly Lazy<List<Piece>> BrickParts = new(BrickPieces);

    public static readonly Template GlassPane = new("GlassPane", () => HandSet("GlassPane", PanePieces.Value, Sounds.GlassBreak, new Vector3(3.2f, 2.6f, 0.4f)));
    public static readonly Template Vase = new("Vase", () => HandSet("Vase", VaseParts.Value, Sounds.PotBreak, new Vector3(0.9f, 1.3f, 0.9f)));
    public static readonly Template Fence = new("Fence", () => BySetup("Fence", FenceParts.Value, new Vector3(4.2f, 1.4f, 0.5f)));
    public static readonly Template BrickWall = new("BrickWall", () => BySetup("BrickWall", BrickParts.Value, new Vector3(4.4f, 2.2f, 0.7f)));

    /// <summary>
    /// Has a worker cut every breakable's pieces now, behind the load screen, instead of the first level that shows one,
    /// and work out their hulls at the scale they stand in a level; a level built before it is done waits for the
    /// pieces it needs. The cutting touches only meshes.
    /// </summary>
    public static void Prepare() => Task.Run(() =>
    {
        foreach (var pieces in new[] { PanePieces, VaseParts, FenceParts, BrickParts })
        {
            foreach (var piece in pieces.Value)
                MeshCollider.PrepareHull(piece.Mesh, Vector3.One);
        }
    });

    /// <summary>The level file's flags of a placed breakable (see <see cref="FragmentGroup"/>'s tunables).</summary>
    public static void Apply(SceneObject instance, IReadOnlyDictionary<string, float> values)
    {
        if (instance.GetComponent<FragmentGroup>() is { } group)
            Tunables<FragmentGroup>.Apply(group, values);
    }

    private readonly record struct Piece(Mesh Mesh, Vector3 Position, Color Color);

    /// <summary>A group whose pieces, sound and item rule are set here.</summary>
    private static SceneObject HandSet(string name, IReadOnlyList<Piece> pieces, AudioClip sound, Vector3 triggerSize)
    {
        var root = Root(name, triggerSize);
        var group = root.AddComponent<FragmentGroup>();
        group.IsDestroyedByItems = true;
        group.BreakEffect = Dust(root.Transform, pieces[0].Color, triggerSize.Y / 2f);
        group.AudioSourceFragment = root.AddComponent<AudioSource>();
        group.ListAudio.Add(sound);
        var fragments = new Fragment[pieces.Count];
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = PieceObject(root.Transform, pieces[i], i);
            var collider = piece.AddComponent<MeshCollider>();
            collider.Mesh = pieces[i].Mesh;
            collider.Enabled = false;
            var body = piece.AddComponent<Body>();
            body.IsKinematic = true;
            body.UseGravity = false;
            body.Mass = 0.3f;
            body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
            fragments[i] = piece.AddComponent<Fragment>();
        }
        group.fragments = fragments;
        return root;
    }

    /// <summary>A plain object with child pieces that sets itself up as a breakable when the scene starts.</summary>
    private static SceneObject BySetup(string name, IReadOnlyList<Piece> pieces, Vector3 triggerSize)
    {
        var root = Root(name, triggerSize);
        for (var i = 0; i < pieces.Count; i++)
            PieceObject(root.Transform, pieces[i], i);
        root.AddComponent<FragmentGroupSetup>();
        return root;
    }

    private static ParticleEffect Dust(Transform root, Color color, float height)
    {
        var holder = Art.Node("Dust", root, new Vector3(0, height, 0));
        var dust = Effects.Burst(holder.Transform, "Burst", Art.Shade(color.WithAlpha(1f), 0.4f), color, 30, 3.5f);
        dust.Shape = ParticleShape.Cube;
        return dust;
    }

    private static SceneObject Root(string name, Vector3 triggerSize)
    {
        var root = new SceneObject(name);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = triggerSize;
        trigger.Center = new Vector3(0, triggerSize.Y / 2f, 0);
        trigger.IsTrigger = true;
        return root;
    }

    private static SceneObject PieceObject(Transform parent, Piece piece, int index)
    {
        var o = Art.Node($"Piece {index}", parent, piece.Position);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = piece.Mesh;
        renderer.Color = piece.Color;
        renderer.FlatShaded = true;
        return o;
    }

    private static List<Piece> Fractured(Mesh whole, Vector3 scale, int count, int seed, Vector3 offset, Func<int, Color> color)
    {
        var scaled = Scaled(whole, scale);
        var pieces = new List<Piece>();
        var cut = MeshFracture.Cut(scaled, count, new RandomSource(seed));
        for (var i = 0; i < cut.Count; i++)
            pieces.Add(new Piece(cut[i].Mesh, cut[i].Centre + offset, color(i)));
        return pieces;
    }

    private static List<Piece> Pane()
    {
        var glass = Art.Hex("#a8dadc").WithAlpha(0.55f);
        var pieces = Fractured(Mesh.Box, new Vector3(3f, 2.4f, 0.08f), 14, 7, new Vector3(0, 1.2f, 0),
            i => i % 3 == 0 ? Art.Shade(glass, 0.25f) : glass);
        var frame = Art.Hex("#f1faee");
        pieces.Add(new Piece(Scaled(Mesh.Box, new Vector3(0.12f, 2.6f, 0.14f)), new Vector3(-1.56f, 1.3f, 0), frame));
        pieces.Add(new Piece(Scaled(Mesh.Box, new Vector3(0.12f, 2.6f, 0.14f)), new Vector3(1.56f, 1.3f, 0), frame));
        pieces.Add(new Piece(Scaled(Mesh.Box, new Vector3(3.2f, 0.12f, 0.14f)), new Vector3(0, 2.56f, 0), frame));
        return pieces;
    }

    private static List<Piece> VasePieces()
    {
        var clay = Art.Hex("#e07a5f");
        var pieces = Fractured(Mesh.Cylinder, new Vector3(0.7f, 0.45f, 0.7f), 8, 11, new Vector3(0, 0.45f, 0),
            i => i % 2 == 0 ? clay : Art.Hex("#f2cc8f"));
        pieces.AddRange(Fractured(Mesh.Cylinder, new Vector3(0.4f, 0.15f, 0.4f), 3, 12, new Vector3(0, 1.05f, 0), _ => Art.Hex("#3d405b")));
        return pieces;
    }

    private static List<Piece> FencePieces()
    {
        var wood = Art.Hex("#e9edc9");
        var pieces = new List<Piece>();
        for (var i = 0; i < 9; i++)
            pieces.Add(new Piece(Scaled(Mesh.Box, new Vector3(0.3f, 1.2f, 0.08f)), new Vector3(-1.9f + i * 0.475f, 0.6f, 0), i % 2 == 0 ? wood : Art.Shade(wood, -0.1f)));
        pieces.Add(new Piece(Scaled(Mesh.Box, new Vector3(4.2f, 0.14f, 0.06f)), new Vector3(0, 0.9f, -0.08f), Art.Hex("#ccd5ae")));
        pieces.Add(new Piece(Scaled(Mesh.Box, new Vector3(4.2f, 0.14f, 0.06f)), new Vector3(0, 0.35f, -0.08f), Art.Hex("#ccd5ae")));
        return pieces;
    }

    private static List<Piece> BrickPieces()
    {
        var pieces = new List<Piece>();
        var brick = Scaled(Mesh.Box, new Vector3(0.7f, 0.3f, 0.45f));
        var half = Scaled(Mesh.Box, new Vector3(0.33f, 0.3f, 0.45f));
        for (var row = 0; row < 7; row++)
        {
            var shift = row % 2 == 0 ? 0f : 0.36f;
            var colour = row % 2 == 0 ? Art.Hex("#bc4749") : Art.Hex("#a4343a");
            for (var i = 0; i < 6; i++)
            {
                var x = -2.1f + shift + i * 0.72f;
                if (x > 2.1f)
                    continue;
                pieces.Add(new Piece(x > 1.8f ? half : brick, new Vector3(x > 1.8f ? 1.98f : x, 0.16f + row * 0.31f, 0), Art.Shade(colour, (i % 3) * 0.06f)));
            }
            if (shift > 0)
                pieces.Add(new Piece(half, new Vector3(-2.0f, 0.16f + row * 0.31f, 0), colour));
        }
        return pieces;
    }

    private static Mesh Scaled(Mesh mesh, Vector3 scale)
    {
        var positions = new Vector3[mesh.Positions.Length];
        var normals = new Vector3[mesh.Normals.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = mesh.Positions[i] * scale;
            normals[i] = Vector3.Normalize(mesh.Normals[i] / scale);
        }
        return new Mesh(mesh.Name + " scaled", positions, normals, mesh.Indices);
    }
}

using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Physics;
using Kicklane.Platform.Rendering;

/// <summary>Turns a checked level file into a level template: the lane, its look, the finish and the placed things.</summary>
public static class LevelBuilder
{
    private const float LaneBefore = 10f;
    private const float LaneAfter = 14f;
    private const float KerbHeight = 1.2f;

    /// <summary>The level's template: its look and its enemies' stats come from the content.</summary>
    public static Template TemplateOf(LevelFile file, Content content)
    {
        var theme = content.Themes[file.Theme];
        var things = file.Things.Select(thing =>
        {
            var entry = Catalog.Find(thing.Template, content)!;
            return (thing, entry, Catalog.TemplateFor(entry, thing.Values, content));
        }).ToList();
        return new Template(file.Name, () => Build(file, theme, things));
    }

    private static SceneObject Build(LevelFile file, Theme theme, List<(LevelThing Thing, Catalog.Entry Entry, Template Template)> things)
    {
        var root = new SceneObject(file.Name);
        var level = root.AddComponent<Level>();
        level.IsBossLevel = file.Boss;
        level.StartPositionPlayer = Art.Node("Start", root.Transform, file.Start + new Vector3(0, PlayerBuilder.CentreHeight, 0)).Transform;
        level.FinishPosition = Art.Node("FinishPoint", root.Transform, new Vector3(0, 0, file.FinishZ)).Transform;
        root.AddComponent<LevelLook>().Theme = theme;

        AddScenery(root.Transform, file, theme);

        foreach (var (thing, entry, template) in things)
        {
            var rotation = Transform.FromEuler(new Vector3(0, thing.RotationY, 0));
            var instance = root.Runtime.Instantiate(template, thing.Position, rotation, root.Transform);
            entry.Apply?.Invoke(instance, thing.Values);
            foreach (var barrier in instance.GetComponentsInChildren<BossBarrier>(includeInactive: true))
            {
                barrier.Span(file.LaneWidth);
                // It stands in the level, not on the boss, once it rises; it waits there, so it is readied as the
                // level's scenery is.
                barrier.Transform.SetParent(root.Transform);
            }
        }
        StaticMeshMerge.Merge(root);
        return root;
    }

    /// <summary>The level's scenery alone, without its things: the lane, its kerbs and decorations, the start and the finish gate.</summary>
    public static SceneObject SceneryOf(LevelFile file, Theme theme)
    {
        var root = new SceneObject(file.Name + " scenery");
        AddScenery(root.Transform, file, theme);
        return root;
    }

    private static void AddScenery(Transform root, LevelFile file, Theme theme)
    {
        Ground(root, file, theme);
        Decorate(root, file, theme);
        FinishGate(root, file, theme);
        // All of it is scenery, which never moves: it is drawn merged, a few meshes a stretch.
        foreach (var renderer in root.SceneObject.GetComponentsInChildren<MeshRenderer>())
            renderer.IsStatic = true;
    }

    private static void Ground(Transform root, LevelFile file, Theme theme)
    {
        var start = file.Start.Z - LaneBefore;
        var end = file.FinishZ + LaneAfter;
        var length = end - start;
        var middle = (start + end) / 2f;
        var width = file.LaneWidth;

        var lane = Art.Box("Lane", root, new Vector3(0, -0.25f, middle), new Vector3(width, 0.5f, length), theme.Lane);
        lane.AddComponent<BoxCollider>().Size = Vector3.One;
        ReceiveShadows(lane);
        for (var z = start + 4f; z < end; z += 8f)
            Decal("Stripe", root, new Vector3(0, 0.005f, z), new Vector3(0.25f, 0.01f, 3f), Art.Shade(theme.Lane, 0.35f));

        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (width / 2f + 0.3f);
            var kerb = Art.Box("Kerb", root, new Vector3(x, 0.1f, middle), new Vector3(0.6f, 0.6f, length), theme.Kerb);
            ReceiveShadows(kerb);
            var wall = kerb.AddComponent<BoxCollider>();
            // Taller than it looks, so nothing kicked leaves the lane sideways.
            wall.Size = new Vector3(1f, KerbHeight * 2f / 0.6f, 1f);
            wall.Center = new Vector3(0, (KerbHeight - 0.1f) / 0.6f, 0);
            ReceiveShadows(Art.Box("Land", root, new Vector3(side * (width / 2f + 30.6f), -0.4f, middle), new Vector3(60f, 0.6f, length + 80f), theme.Land));
        }
        ReceiveShadows(Art.Box("Land", root, new Vector3(0, -0.45f, end + 40f), new Vector3(width + 2f, 0.6f, 80f), theme.Land));

        // Unseen ends of the lane: whoever is pushed or flung along it stays on it.
        foreach (var z in new[] { start, end })
        {
            var wall = Art.Node("LaneEnd", root, new Vector3(0, 2f, z)).AddComponent<BoxCollider>();
            wall.Size = new Vector3(width + 2f, 5f, 0.5f);
        }
        Decal("StartPad", root, new Vector3(file.Start.X, 0.01f, file.Start.Z), new Vector3(2.4f, 0.02f, 2.4f), Art.Shade(theme.Kerb, 0.3f));
    }

    private static void ReceiveShadows(SceneObject o)
    {
        var renderer = o.GetComponent<MeshRenderer>()!;
        renderer.ReceivesShadow = true;
        renderer.CastsShadow = false;
    }

    /// <summary>Paint on the ground: it casts no shadow.</summary>
    private static SceneObject Decal(string name, Transform parent, Vector3 position, Vector3 size, Color color)
    {
        var o = Art.Box(name, parent, position, size, color);
        o.GetComponent<MeshRenderer>()!.CastsShadow = false;
        return o;
    }

    private static void Decorate(Transform root, LevelFile file, Theme theme)
    {
        if (theme.Decor.Length == 0)
            return;
        var random = new Random((int)Scenery.Hash(file.Name));
        var width = file.LaneWidth;
        for (var z = file.Start.Z - 6f; z < file.FinishZ + 40f; z += 9f + (float)random.NextDouble() * 6f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                if (random.NextDouble() < 0.25)
                    continue;
                var template = theme.Decor[random.Next(theme.Decor.Length)];
                var x = side * (width / 2f + 3f + (float)random.NextDouble() * 6f);
                var rotation = Transform.FromEuler(new Vector3(0, (float)random.NextDouble() * 360f, 0));
                root.SceneObject.Runtime.Instantiate(template, new Vector3(x, 0, z + (float)random.NextDouble() * 3f), rotation, root);
            }
        }
    }

    /// <summary>The chequered finish line's depth along the lane, centred on the finish.</summary>
    public const float FinishLineDepth = 1f;

    private static void FinishGate(Transform root, LevelFile file, Theme theme)
    {
        var gate = Art.Node("FinishGate", root, new Vector3(0, 0, file.FinishZ));
        var half = file.LaneWidth / 2f;
        foreach (var side in new[] { -1f, 1f })
            Art.Cylinder("Post", gate.Transform, new Vector3(side * (half - 0.2f), 2f, 0), 4f, 0.35f, Color.White);
        Art.Box("Banner", gate.Transform, new Vector3(0, 4f, 0), new Vector3(file.LaneWidth, 0.8f, 0.2f), theme.Kerb);
        for (var i = 0; i < 16; i++)
        {
            for (var row = 0; row < 2; row++)
            {
                var dark = (i + row) % 2 == 0;
                Decal("Check", gate.Transform, new Vector3(-half + (i + 0.5f) * file.LaneWidth / 16f, 0.006f, (row - 0.5f) * FinishLineDepth / 2f),
                    new Vector3(file.LaneWidth / 16f, 0.012f, FinishLineDepth / 2f), dark ? Art.Hex("#212529") : Color.White);
            }
        }
        // The trigger lies over the chequered line: a foot on the line the player sees wins.
        var trigger = Art.Node("FinishTrigger", gate.Transform, new Vector3(0, 1.5f, 0));
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(file.LaneWidth, 3f, FinishLineDepth);
        box.IsTrigger = true;
        trigger.AddComponent<Finish>();
    }
}

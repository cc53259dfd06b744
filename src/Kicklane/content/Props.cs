using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Audio;
using Kicklane.Platform.Physics;
using Kicklane.Platform.Rendering;

/// <summary>Things that can be kicked, thrown, broken or stood in the way, and the finish gate.</summary>
public static class Props
{
    public static readonly IReadOnlyList<ThingField> NoFields = [];
    public static readonly IReadOnlyList<ThingField> BarricadeFields = [new("width", 0.5f, 20f)];

    public static readonly Template Crate = new("Crate", () => Item("Crate", Mesh.Box, new Vector3(1f), Art.Hex("#c98b4f"), 2f,
        kinematic: true, spin: true, sound: Sounds.ThudProp, decorate: t => Planks(t, 1f)));

    public static readonly Template Barrel = new("Barrel", () => Item("Barrel", Mesh.Cylinder, new Vector3(0.8f, 0.55f, 0.8f),
        Art.Hex("#d62828"), 2.5f, kinematic: true, spin: true, sound: Sounds.ClankProp, decorate: Hoops));

    public static readonly Template Ball = new("Ball", () => Item("Ball", Mesh.Sphere, new Vector3(0.7f), Art.Hex("#ffffff"), 0.8f,
        kinematic: false, spin: false, sound: Sounds.ThudProp, decorate: BallPatches, smooth: true));

    public static readonly Template Cone = new("Cone", () => Item("Cone", Mesh.Box, new Vector3(0.5f, 0.8f, 0.5f), Art.Hex("#ff7b00"),
        0.6f, kinematic: true, spin: true, sound: Sounds.ThudProp, decorate: ConeStripes, hideBody: true));

    public static readonly Template Tyre = new("Tyre", () => Item("Tyre", Mesh.Cylinder, new Vector3(1.1f, 0.2f, 1.1f), Art.Hex("#2b2b2b"),
        6f, kinematic: true, spin: false, sound: Sounds.ThudProp, obstacle: true, decorate: Hub));

    public static readonly Template Block = new("Block", () => Item("Block", Mesh.Box, new Vector3(2.2f, 1f, 0.8f), Art.Hex("#adb5bd"),
        20f, kinematic: true, spin: false, sound: Sounds.ThudProp, obstacle: true, decorate: BlockStripes));

    public static readonly Template Haystack = new("Haystack", () => Item("Haystack", Mesh.Cylinder, new Vector3(1.2f, 0.5f, 1.2f),
        Art.Hex("#e9c46a"), 3f, kinematic: true, spin: false, sound: Sounds.WoodBreak, decorate: Straw));

    /// <summary>
    /// A concrete barrier across the lane: fixed, no kick moves it, so it leaves only the gaps between barriers open.
    /// One metre long; the level file's "width" stretches it.
    /// </summary>
    public static readonly Template Barricade = new("Barricade", BuildBarricade);

    // Thrown things are hot colours that no lane, prop or outfit wears, so a throw reads at a glance.
    public static readonly Template ThrownBall = new("ThrownBall", () => Projectile("ThrownBall", Mesh.Sphere, 0.35f, Art.Hex("#ff2d95")));
    public static readonly Template ThrownRock = new("ThrownRock", () => Projectile("ThrownRock", Mesh.Box, 0.35f, Art.Hex("#ff5400")));
    public static readonly Template ThrownCoconut = new("ThrownCoconut", () => Projectile("ThrownCoconut", Mesh.Sphere, 0.4f, Art.Hex("#ffd000")));

    /// <summary>Where a throw will come down: a red ring with a bright centre, flat on the ground, put away until a throw winds up.</summary>
    public static Transform ThrowMarker(Transform thrower)
    {
        var marker = Art.Node("ThrowMarker", thrower, Vector3.Zero);
        // Metres of the lane, whatever the thrower's size.
        marker.Transform.LocalScale = Vector3.One / thrower.LocalScale;
        foreach (var (name, width, colour) in (ReadOnlySpan<(string, float, Color)>)
            [("Ring", 1.5f, Art.Hex("#ff1f1f").WithAlpha(0.55f)), ("Inner", 1.05f, Art.Hex("#ffe3e3").WithAlpha(0.45f)), ("Centre", 0.4f, Art.Hex("#ff1f1f").WithAlpha(0.8f))])
        {
            var disc = Art.Cylinder(name, marker.Transform, new Vector3(0f, (2f - width) * 0.01f, 0f), 0.02f, width, colour);
            var renderer = disc.GetComponent<MeshRenderer>()!;
            renderer.CastsShadow = false;
            renderer.FlatShaded = false;
        }
        marker.SetActive(false);
        return marker.Transform;
    }

    public static readonly Template[] Projectiles = [ThrownBall, ThrownRock, ThrownCoconut];

    /// <summary>The level file's flags of a placed item (see <see cref="Item"/>'s tunables).</summary>
    public static void ApplyItem(SceneObject instance, IReadOnlyDictionary<string, float> values) =>
        Tunables<Item>.Apply(instance.GetComponent<Item>()!, values);

    /// <summary>The level file's "width" of a barricade, in metres along the lane's x axis.</summary>
    public static void ApplyBarricade(SceneObject instance, IReadOnlyDictionary<string, float> values)
    {
        if (values.TryGetValue("width", out var width))
            instance.Transform.LocalScale = new Vector3(width, 1f, 1f);
    }

    private static SceneObject BuildBarricade()
    {
        var root = new SceneObject("Barricade");
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1f, BarricadeHeight, 0.6f);
        collider.Center = new Vector3(0f, BarricadeHeight / 2f, 0f);
        // The character slides off its corners into a gap it fits instead of sticking where it met them.
        collider.Friction = 0f;
        Art.Box("Concrete", root.Transform, new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 0.6f), Art.Hex("#8d99ae"));
        Art.Box("Rail", root.Transform, new Vector3(0f, 1.1f, 0f), new Vector3(1f, 0.2f, 0.5f), Art.Hex("#ffbe0b"));
        Art.Box("Foot", root.Transform, new Vector3(0f, 0.08f, 0f), new Vector3(1f, 0.16f, 0.7f), Art.Hex("#5c677d"));
        return root;
    }

    private const float BarricadeHeight = 1.2f;

    private static SceneObject Item(string name, Mesh mesh, Vector3 size, Color color, float mass, bool kinematic, bool spin,
        AudioClip sound, Action<Transform> decorate, bool obstacle = false, bool destroyable = false, bool smooth = false,
        bool hideBody = false)
    {
        var root = new SceneObject(name) { Tag = Constants.TAG_ITEM };
        var body = root.AddComponent<Body>();
        body.Mass = mass;
        body.IsKinematic = kinematic;
        body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
        body.Drag = 0.1f;
        body.AngularDrag = 0.3f;
        // The shape sits half its height up, so the item stands on its origin.
        var shape = Art.Shape("Shape", root.Transform, mesh, new Vector3(0, HalfHeight(mesh, size), 0), size, color, flat: !smooth);
        shape.Tag = Constants.TAG_ITEM;
        if (hideBody)
            shape.GetComponent<MeshRenderer>()!.Enabled = false;
        Collider collider = mesh == Mesh.Sphere
            ? AddSphere(shape, 0.5f)
            : mesh == Mesh.Cylinder ? AddCylinderBox(shape) : AddBox(shape);
        decorate(shape.Transform);

        var item = root.AddComponent<Item>();
        item.RigidbodyItem = body;
        item.ColliderItems = [collider];
        item.IsKinematic = kinematic;
        item.OsRandomRotate = spin;
        item.IsObstacle = obstacle;
        item.IsDestroyable = destroyable;
        item.AudioSourceItem = root.AddComponent<AudioSource>();
        item.ListAudio.Add(sound);
        return root;
    }

    private static SceneObject Projectile(string name, Mesh mesh, float size, Color color)
    {
        var root = new SceneObject(name) { Tag = Constants.TAG_ITEM };
        var body = root.AddComponent<Body>();
        body.Mass = 1f;
        body.IsKinematic = true;
        body.CollisionDetection = CollisionDetectionMode.Continuous;
        var shape = Art.Shape("Shape", root.Transform, mesh, Vector3.Zero, new Vector3(size), color);
        shape.Tag = Constants.TAG_ITEM;
        Collider collider = mesh == Mesh.Sphere ? AddSphere(shape, 0.5f) : AddBox(shape);
        // A glow about it that only shows: it touches nothing, so the throw flies and hits as the small shape does.
        var glow = Art.Ball("Glow", root.Transform, Vector3.Zero, size * 1.9f, Art.Shade(color, 0.4f).WithAlpha(0.35f), flat: false);
        glow.GetComponent<MeshRenderer>()!.CastsShadow = false;
        var item = root.AddComponent<Item>();
        item.RigidbodyItem = body;
        item.ColliderItems = [collider];
        item.IsKinematic = true;
        item.OsRandomRotate = true;
        return root;
    }

    private static float HalfHeight(Mesh mesh, Vector3 size) => mesh == Mesh.Cylinder ? size.Y : size.Y / 2f;

    private static Collider AddBox(SceneObject o)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        return box;
    }

    private static Collider AddSphere(SceneObject o, float radius)
    {
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    private static Collider AddCylinderBox(SceneObject o)
    {
        // The unit cylinder is 1 wide and 2 high.
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.9f, 2f, 0.9f);
        return box;
    }

    // ---- decorations -----------------------------------------------------------------------------------

    private static void Planks(Transform shape, float size)
    {
        var dark = Art.Hex("#8b5a2b");
        foreach (var z in new[] { -0.51f, 0.51f })
        {
            Art.Box("Plank", shape, new Vector3(0, 0.35f, z), new Vector3(1.02f, 0.12f, 0.02f), dark);
            Art.Box("Plank", shape, new Vector3(0, -0.35f, z), new Vector3(1.02f, 0.12f, 0.02f), dark);
            Art.Box("Brace", shape, new Vector3(0, 0, z), new Vector3(0.12f, 1.02f, 0.02f), dark);
        }
        foreach (var x in new[] { -0.51f, 0.51f })
            Art.Box("Brace", shape, new Vector3(x, 0, 0), new Vector3(0.02f, 1.02f, 0.12f), dark);
    }

    private static void Hoops(Transform shape)
    {
        foreach (var y in new[] { -0.6f, 0.6f })
            Art.Cylinder("Hoop", shape, new Vector3(0, y, 0), 0.12f, 1.04f, Art.Hex("#343a40"));
        Art.Cylinder("Lid", shape, new Vector3(0, 1.0f, 0), 0.02f, 0.9f, Art.Hex("#9d0208"));
    }

    private static void BallPatches(Transform shape)
    {
        var black = Art.Hex("#212529");
        Vector3[] spots = [new(0, 0.46f, 0), new(0, -0.46f, 0), new(0.46f, 0, 0), new(-0.46f, 0, 0), new(0, 0, 0.46f), new(0, 0, -0.46f)];
        foreach (var p in spots)
            Art.Ball("Patch", shape, p, 0.22f, black);
    }

    private static void ConeStripes(Transform shape)
    {
        var orange = Art.Hex("#ff7b00");
        Art.Box("Base", shape, new Vector3(0, -0.47f, 0), new Vector3(1.3f, 0.06f, 1.3f), orange);
        var levels = 5;
        for (var i = 0; i < levels; i++)
        {
            var w = 1f - i * 0.17f;
            var c = i == 2 ? Color.White : orange;
            Art.Box("Ring", shape, new Vector3(0, -0.38f + i * 0.19f, 0), new Vector3(w, 0.19f, w), c);
        }
    }

    private static void Hub(Transform shape) => Art.Cylinder("Hub", shape, new Vector3(0, 0, 0), 2.05f, 0.45f, Art.Hex("#ced4da"));

    private static void BlockStripes(Transform shape)
    {
        for (var i = -2; i <= 2; i++)
            Art.Box("Stripe", shape, new Vector3(i * 0.2f, 0.1f, 0.51f), new Vector3(0.09f, 0.5f, 0.02f), i % 2 == 0 ? Art.Hex("#d00000") : Color.White);
    }

    private static void Straw(Transform shape)
    {
        Art.Cylinder("Band", shape, new Vector3(0, 0.3f, 0), 0.15f, 1.02f, Art.Hex("#bc6c25"));
        Art.Cylinder("Band", shape, new Vector3(0, -0.4f, 0), 0.15f, 1.02f, Art.Hex("#bc6c25"));
    }

    // ---- enemy gear --------------------------------------------------------------------------------------

    /// <summary>A bat held in the fist, extending along the forearm.</summary>
    public static SceneObject Bat(Transform hand, bool spiked)
    {
        var bat = Art.Node(spiked ? "Club" : "Bat", hand, new Vector3(0, -0.02f, 0));
        var wood = spiked ? Art.Hex("#6f1d1b") : Art.Hex("#bb9457");
        Art.Shape("Handle", bat.Transform, Mesh.Cylinder, new Vector3(0, -0.05f, 0), new Vector3(0.06f, 0.15f, 0.06f), Art.Hex("#432818"));
        var thick = spiked ? 0.17f : 0.11f;
        Art.Shape("Barrel", bat.Transform, Mesh.Cylinder, new Vector3(0, -0.45f, 0), new Vector3(thick, 0.3f, thick), wood);
        if (spiked)
        {
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.Tau / 8;
                Art.Box("Spike", bat.Transform, new Vector3(MathF.Cos(a) * 0.09f, -0.4f - (i % 2) * 0.18f, MathF.Sin(a) * 0.09f),
                    new Vector3(0.05f), Art.Hex("#d9d9d9"));
            }
        }
        return bat;
    }

    /// <summary>
    /// The boss's energy wall: shown while it fights, it keeps the player from the finish. Built for the default lane;
    /// the level fits it to its own.
    /// </summary>
    public static SceneObject Barrier(Transform boss)
    {
        var barrier = Art.Node("Barrier", boss, Vector3.Zero);
        // Metres of the lane, whatever the boss's size.
        barrier.Transform.LocalScale = Vector3.One / boss.LocalScale;
        var glow = Art.Hex("#ff006e").WithAlpha(0.45f);
        var wall = barrier.AddComponent<BossBarrier>();
        wall.Pane = Art.Box("Wall", barrier.Transform, new Vector3(0, 1.2f, 0), new Vector3(1f, 2.4f, 0.15f), glow).Transform;
        wall.Posts = new Transform[5];
        for (var i = 0; i < wall.Posts.Length; i++)
            wall.Posts[i] = Art.Cylinder("Post", barrier.Transform, new Vector3(0, 1.3f, 0), 2.6f, 0.18f, Art.Hex("#3a0ca3")).Transform;
        wall.Collider = barrier.AddComponent<BoxCollider>();
        wall.Collider.Size = new Vector3(1f, 3f, 0.4f);
        wall.Collider.Center = new Vector3(0, 1.5f, 0);
        wall.Span(Lane.DefaultWidth);
        barrier.SetActive(false);
        return barrier;
    }
}

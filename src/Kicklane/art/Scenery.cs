using System.Numerics;
using Kicklane.Platform;

/// <summary>The look of a level, from themes.json: sky, ground, kerbs and what stands beside the lane.</summary>
public sealed record Theme(string Name, Color SkyTop, Color Horizon, Color Lane, Color Kerb, Color Land, Color LightColor, Template[] Decor);

/// <summary>The decorations that line the lanes; themes.json says which stand beside which lane.</summary>
public static class Scenery
{
    public static readonly Template Palm = new("Palm", BuildPalm);
    public static readonly Template Tree = new("Tree", BuildTree);
    public static readonly Template Pine = new("Pine", BuildPine);
    public static readonly Template Building = new("Building", BuildBuilding);
    public static readonly Template Lamp = new("Lamp", BuildLamp);
    public static readonly Template Cactus = new("Cactus", BuildCactus);
    public static readonly Template Snowman = new("Snowman", BuildSnowman);
    public static readonly Template Rock = new("Rock", BuildRock);
    public static readonly Template CandyCane = new("CandyCane", BuildCandyCane);
    public static readonly Template Maple = new("Maple", BuildMaple);
    public static readonly Template Pumpkin = new("Pumpkin", BuildPumpkin);
    public static readonly Template Cherry = new("Cherry", BuildCherry);
    public static readonly Template Lantern = new("Lantern", BuildLantern);

    public static readonly Template[] Decor = [Palm, Tree, Pine, Building, Lamp, Cactus, Snowman, Rock, CandyCane, Maple, Pumpkin, Cherry, Lantern];

    private static SceneObject BuildPalm()
    {
        var root = new SceneObject("Palm");
        for (var i = 0; i < 6; i++)
        {
            var seg = Art.Cylinder("Trunk", root.Transform, new Vector3(i * 0.08f, 0.45f + i * 0.8f, 0), 0.85f, 0.35f - i * 0.03f, i % 2 == 0 ? Art.Hex("#a0522d") : Art.Hex("#8b4513"));
            seg.Transform.LocalRotation = Transform.FromEuler(new Vector3(0, 0, -4));
        }
        var top = new Vector3(0.45f, 5f, 0);
        for (var i = 0; i < 6; i++)
        {
            var leaf = Art.Box("Leaf", root.Transform, top, new Vector3(0.5f, 0.08f, 2.4f), i % 2 == 0 ? Art.Hex("#2b9348") : Art.Hex("#55a630"));
            leaf.Transform.LocalRotation = Transform.FromEuler(new Vector3(25, i * 60, 0));
            leaf.Transform.Position += leaf.Transform.Forward * 1.1f;
        }
        Art.Ball("Coconut", root.Transform, top + new Vector3(0.2f, -0.25f, 0.2f), 0.3f, Art.Hex("#6f4518"));
        return root;
    }

    private static SceneObject BuildTree()
    {
        var root = new SceneObject("Tree");
        Art.Cylinder("Trunk", root.Transform, new Vector3(0, 1f, 0), 2f, 0.4f, Art.Hex("#8d6e63"));
        Art.Ball("Crown", root.Transform, new Vector3(0, 2.6f, 0), 2.2f, Art.Hex("#40c057"));
        Art.Ball("Crown", root.Transform, new Vector3(0.6f, 3.2f, 0.3f), 1.4f, Art.Hex("#51cf66"));
        return root;
    }

    private static SceneObject BuildPine()
    {
        var root = new SceneObject("Pine");
        Art.Cylinder("Trunk", root.Transform, new Vector3(0, 0.6f, 0), 1.2f, 0.35f, Art.Hex("#6d4c41"));
        for (var i = 0; i < 4; i++)
        {
            var w = 2.4f - i * 0.5f;
            var tier = Art.Box("Tier", root.Transform, new Vector3(0, 1.4f + i * 0.85f, 0), new Vector3(w, 0.9f, w), i % 2 == 0 ? Art.Hex("#2b8a3e") : Art.Hex("#37b24d"));
            tier.Transform.LocalRotation = Transform.FromEuler(new Vector3(0, 45 * i, 0));
        }
        return root;
    }

    private static SceneObject BuildBuilding()
    {
        var root = new SceneObject("Building");
        Color[] walls = [Art.Hex("#ffd8a8"), Art.Hex("#d0ebff"), Art.Hex("#e9ecef"), Art.Hex("#ffc9c9")];
        var wall = walls[(int)(Hash(root.Name) % (uint)walls.Length)];
        Art.Box("Block", root.Transform, new Vector3(0, 4f, 0), new Vector3(5f, 8f, 5f), wall);
        for (var y = 0; y < 4; y++)
        {
            for (var x = -1; x <= 1; x++)
                Art.Box("Window", root.Transform, new Vector3(x * 1.4f, 1.6f + y * 1.8f, 2.51f), new Vector3(0.8f, 1f, 0.05f), Art.Hex("#4dabf7"));
        }
        Art.Box("Roof", root.Transform, new Vector3(0, 8.1f, 0), new Vector3(5.3f, 0.3f, 5.3f), Art.Shade(wall, -0.25f));
        return root;
    }

    private static SceneObject BuildLamp()
    {
        var root = new SceneObject("Lamp");
        Art.Cylinder("Pole", root.Transform, new Vector3(0, 1.8f, 0), 3.6f, 0.12f, Art.Hex("#343a40"));
        Art.Box("Arm", root.Transform, new Vector3(0, 3.55f, 0.3f), new Vector3(0.1f, 0.1f, 0.7f), Art.Hex("#343a40"));
        Art.Ball("Bulb", root.Transform, new Vector3(0, 3.4f, 0.6f), 0.35f, Art.Hex("#fff3bf"));
        return root;
    }

    private static SceneObject BuildCactus()
    {
        var root = new SceneObject("Cactus");
        var green = Art.Hex("#2f9e44");
        Art.Capsule("Stem", root.Transform, new Vector3(0, 1.4f, 0), 2.8f, 0.6f, green);
        Art.Capsule("Arm", root.Transform, new Vector3(0.55f, 1.6f, 0), 1f, 0.35f, green);
        Art.Capsule("Arm", root.Transform, new Vector3(-0.5f, 2f, 0), 0.8f, 0.32f, green);
        Art.Ball("Flower", root.Transform, new Vector3(0, 2.85f, 0), 0.25f, Art.Hex("#f06595"));
        return root;
    }

    private static SceneObject BuildSnowman()
    {
        var root = new SceneObject("Snowman");
        Art.Ball("Bottom", root.Transform, new Vector3(0, 0.6f, 0), 1.3f, Color.White, flat: false);
        Art.Ball("Middle", root.Transform, new Vector3(0, 1.55f, 0), 0.95f, Color.White, flat: false);
        Art.Ball("Head", root.Transform, new Vector3(0, 2.25f, 0), 0.65f, Color.White, flat: false);
        Art.Box("Nose", root.Transform, new Vector3(0, 2.25f, -0.38f), new Vector3(0.08f, 0.08f, 0.3f), Art.Hex("#ff922b"));
        Art.Cylinder("Hat", root.Transform, new Vector3(0, 2.7f, 0), 0.4f, 0.45f, Art.Hex("#212529"));
        return root;
    }

    private static SceneObject BuildRock()
    {
        var root = new SceneObject("Rock");
        var rock = Art.Ball("Stone", root.Transform, new Vector3(0, 0.4f, 0), 1.6f, Art.Hex("#868e96"));
        rock.Transform.LocalScale = new Vector3(1.8f, 1f, 1.4f);
        Art.Ball("Pebble", root.Transform, new Vector3(1f, 0.2f, 0.5f), 0.6f, Art.Hex("#adb5bd"));
        return root;
    }

    private static SceneObject BuildCandyCane()
    {
        var root = new SceneObject("CandyCane");
        for (var i = 0; i < 8; i++)
            Art.Cylinder("Stripe", root.Transform, new Vector3(0, 0.2f + i * 0.4f, 0), 0.4f, 0.3f, i % 2 == 0 ? Art.Hex("#fa5252") : Color.White);
        var hook = Art.Cylinder("Hook", root.Transform, new Vector3(0.3f, 3.3f, 0), 0.7f, 0.3f, Art.Hex("#fa5252"));
        hook.Transform.LocalRotation = Transform.FromEuler(new Vector3(0, 0, -70));
        return root;
    }

    private static SceneObject BuildMaple()
    {
        var root = new SceneObject("Maple");
        Art.Cylinder("Trunk", root.Transform, new Vector3(0, 1.1f, 0), 2.2f, 0.4f, Art.Hex("#5d4037"));
        Art.Ball("Crown", root.Transform, new Vector3(0, 2.9f, 0), 2.4f, Art.Hex("#f76707"));
        Art.Ball("Crown", root.Transform, new Vector3(-0.7f, 3.3f, 0.2f), 1.5f, Art.Hex("#e03131"));
        Art.Ball("Crown", root.Transform, new Vector3(0.6f, 3.6f, -0.3f), 1.3f, Art.Hex("#fab005"));
        return root;
    }

    private static SceneObject BuildPumpkin()
    {
        var root = new SceneObject("Pumpkin");
        var body = Art.Ball("Body", root.Transform, new Vector3(0, 0.55f, 0), 1.2f, Art.Hex("#fd7e14"), flat: false);
        body.Transform.LocalScale = new Vector3(1.35f, 0.9f, 1.35f);
        Art.Cylinder("Stalk", root.Transform, new Vector3(0, 1.2f, 0), 0.35f, 0.14f, Art.Hex("#2b8a3e"));
        return root;
    }

    private static SceneObject BuildCherry()
    {
        var root = new SceneObject("Cherry");
        var trunk = Art.Cylinder("Trunk", root.Transform, new Vector3(0, 1f, 0), 2f, 0.35f, Art.Hex("#4e342e"));
        trunk.Transform.LocalRotation = Transform.FromEuler(new Vector3(0, 0, 8));
        Art.Ball("Blossom", root.Transform, new Vector3(0.2f, 2.6f, 0), 2.3f, Art.Hex("#faa2c1"));
        Art.Ball("Blossom", root.Transform, new Vector3(-0.8f, 2.9f, 0.3f), 1.4f, Art.Hex("#fcc2d7"));
        Art.Ball("Blossom", root.Transform, new Vector3(0.9f, 3.2f, -0.2f), 1.2f, Art.Hex("#f783ac"));
        return root;
    }

    private static SceneObject BuildLantern()
    {
        var root = new SceneObject("Lantern");
        var stone = Art.Hex("#adb5bd");
        Art.Box("Base", root.Transform, new Vector3(0, 0.15f, 0), new Vector3(0.9f, 0.3f, 0.9f), stone);
        Art.Cylinder("Post", root.Transform, new Vector3(0, 0.8f, 0), 1f, 0.3f, stone);
        Art.Box("Light", root.Transform, new Vector3(0, 1.55f, 0), new Vector3(0.7f, 0.5f, 0.7f), Art.Hex("#ffe066"));
        Art.Box("Roof", root.Transform, new Vector3(0, 1.9f, 0), new Vector3(1.1f, 0.2f, 1.1f), Art.Hex("#868e96"));
        return root;
    }

    /// <summary>A stable number from a text, so a level's decoration is the same every time.</summary>
    public static uint Hash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text)
            h = (h ^ c) * 16777619u;
        return h;
    }
}

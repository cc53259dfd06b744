/*
 * Builds a jointed low-poly fighter out of simple shapes and keeps a lookup from limb name to
 * transform. Build works from the pelvis outwards, because Limb needs the parent's transform: it
 * takes the joint's place from PivotOf, records the new node and returns it to carry shapes and
 * further limbs. ParentOf and PivotOf describe the same skeleton without building anything. The
 * nesting is written out both in ParentOf and in Build, so a change to the skeleton must be made
 * in both. FighterLook supplies the colours, the build and the head gear that AddGear draws.
 */
using System.Numerics;
using Kicklane.Platform;

/// <summary>How a fighter looks: colours and build.</summary>
public sealed record FighterLook(
    Color Skin,
    Color Shirt,
    Color Pants,
    Color Shoes,
    Color Hair,
    float Scale = 1f,
    float Bulk = 1f,
    HeadGear Gear = HeadGear.None,
    Color? GearColor = null);

public enum HeadGear
{
    /// <summary>
    /// Has no case of its own in AddGear and ends in the default, which draws plain hair.
    /// </summary>
    None,
    Cap,
    Bandana,
    Helmet,
    Crown,
    Mohawk,
}

/// <summary>
/// A low-poly figure of eleven limbs, each pivoting at its joint: the pelvis, spine and head; upper arms and
/// forearms; thighs and shins. Limbs hang straight down in the rest pose, so a negative turn about X swings
/// them forward (+Z).
/// </summary>
public sealed class Humanoid
{
    /// <summary>
    /// These names serve as node names, as keys of the limb lookup and as the targets of the
    /// animation tracks, so the three stay in step only through the constants.
    /// </summary>
    public const string Pelvis = "Pelvis";
    public const string Spine = "Spine";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArm.L";
    public const string ForeArmL = "ForeArm.L";
    public const string UpperArmR = "UpperArm.R";
    public const string ForeArmR = "ForeArm.R";
    public const string ThighL = "Thigh.L";
    public const string ShinL = "Shin.L";
    public const string ThighR = "Thigh.R";
    public const string ShinR = "Shin.R";
    /// <summary>
    /// The right hand and foot can be looked up like limbs but are not joints: ParentOf returns
    /// null for them and PivotOf throws.
    /// </summary>
    public const string HandR = "Hand.R";
    public const string FootR = "Foot.R";

    /// <summary>
    /// Tied to the leg lengths: 0.95 - 0.06 (thigh pivot) - 0.45 - 0.45 = -0.01, so the ankles end
    /// about level with the model's origin. Longer legs need higher hips.
    /// </summary>
    public const float HipHeight = 0.95f;
    public const float ThighLength = 0.45f;
    public const float ShinLength = 0.45f;
    public const float UpperArmLength = 0.32f;
    public const float ForeArmLength = 0.3f;
    public const float SpineLength = 0.5f;

    /// <summary>
    /// Filled only while Build runs: the eleven joints plus the right hand and foot, thirteen
    /// entries.
    /// </summary>
    private readonly Dictionary<string, Transform> _limbs = new();

    private Humanoid(Transform model) => Model = model;

    /// <summary>The object every limb hangs under; the animator sits here.</summary>
    public Transform Model { get; }

    /// <summary>
    /// Throws KeyNotFoundException for a name that was not recorded, such as "Hand.L".
    /// </summary>
    public Transform this[string limb] => _limbs[limb];

    /// <summary>
    /// A read-only view of the same dictionary, not a copy.
    /// </summary>
    public IReadOnlyDictionary<string, Transform> Limbs => _limbs;

    /// <summary>The parent limb of each jointed limb; the pelvis has none.</summary>
    public static string? ParentOf(string limb) => limb switch
    {
        Spine => Pelvis,
        Head => Spine,
        UpperArmL or UpperArmR => Spine,
        ForeArmL => UpperArmL,
        ForeArmR => UpperArmR,
        ThighL or ThighR => Pelvis,
        ShinL => ThighL,
        ShinR => ThighR,
        _ => null,
    };

    /// <summary>Where a jointed limb pivots in its parent limb's space (the pelvis: above the feet), for a bulk of 1; bulk widens it.</summary>
    public static Vector3 PivotOf(string limb) => limb switch
    {
        Pelvis => new Vector3(0, HipHeight, 0),
        Spine => new Vector3(0, 0.1f, 0),
        Head => new Vector3(0, SpineLength, 0),
        UpperArmL => new Vector3(-0.27f, 0.4f, 0),
        UpperArmR => new Vector3(0.27f, 0.4f, 0),
        ForeArmL or ForeArmR => new Vector3(0, -UpperArmLength, 0),
        ThighL => new Vector3(-0.11f, -0.06f, 0),
        ThighR => new Vector3(0.11f, -0.06f, 0),
        ShinL or ShinR => new Vector3(0, -ThighLength, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(limb), limb, "not a jointed limb"),
    };

    /// <summary>Builds the figure under a new "Model" child of the parent, standing on the parent's origin.</summary>
    public static Humanoid Build(Transform parent, FighterLook look, bool rightLegBare = false)
    {
        var model = Art.Node("Model", parent, Vector3.Zero).Transform;
        // Scaling the model node resizes the whole figure, so the sizes and offsets below are
        // written for a scale of 1. Bulk, in contrast, only widens and deepens body parts; the
        // head keeps its size.
        model.LocalScale = new Vector3(look.Scale);
        var h = new Humanoid(model);
        var bulk = look.Bulk;

        var pelvis = h.Limb(Pelvis, model, bulk);
        Art.Box("Hips", pelvis, new Vector3(0, 0, 0), new Vector3(0.38f * bulk, 0.22f, 0.24f * bulk), look.Pants);

        var spine = h.Limb(Spine, pelvis, bulk);
        Art.Box("Torso", spine, new Vector3(0, 0.22f, 0), new Vector3(0.44f * bulk, 0.42f, 0.27f * bulk), look.Shirt);
        Art.Box("Belt", spine, new Vector3(0, 0.02f, 0), new Vector3(0.42f * bulk, 0.06f, 0.26f * bulk), Art.Shade(look.Pants, -0.35f));

        var head = h.Limb(Head, spine, bulk);
        Art.Ball("Skull", head, new Vector3(0, 0.15f, 0), 0.3f, look.Skin, flat: false);
        Art.Box("Neck", head, new Vector3(0, 0.01f, 0), new Vector3(0.1f, 0.08f, 0.1f), look.Skin);
        Art.Box("Eye.L", head, new Vector3(-0.06f, 0.18f, 0.135f), new Vector3(0.04f, 0.05f, 0.02f), Color.FromHex("#1d1d28"));
        Art.Box("Eye.R", head, new Vector3(0.06f, 0.18f, 0.135f), new Vector3(0.04f, 0.05f, 0.02f), Color.FromHex("#1d1d28"));
        AddGear(head, look);

        foreach (var (upper, fore, side) in new[] { (UpperArmL, ForeArmL, -1f), (UpperArmR, ForeArmR, 1f) })
        {
            var shoulder = h.Limb(upper, spine, bulk);
            // The joint is at the top of the limb, so the shape is centred half a length below it.
            // The extra length carries it a little past both joints and covers the gap when the
            // elbow bends.
            Art.Capsule("Sleeve", shoulder, new Vector3(0, -UpperArmLength / 2, 0), UpperArmLength + 0.05f, 0.13f * bulk, look.Shirt);
            var elbow = h.Limb(fore, shoulder, bulk);
            Art.Capsule("Arm", elbow, new Vector3(0, -ForeArmLength / 2, 0), ForeArmLength + 0.04f, 0.11f * bulk, look.Skin);
            var hand = Art.Ball(side > 0 ? HandR : "Hand.L", elbow, new Vector3(0, -ForeArmLength - 0.02f, 0), 0.13f, look.Skin);
            if (side > 0)
                h._limbs[HandR] = hand.Transform;
        }

        foreach (var (thigh, shin, side) in new[] { (ThighL, ShinL, -1f), (ThighR, ShinR, 1f) })
        {
            var hip = h.Limb(thigh, pelvis, bulk);
            var knee = h.Limb(shin, hip, bulk);
            // Made before the bare-leg check, so FootR can be looked up even when the right leg
            // has no shapes.
            var foot = Art.Node(side > 0 ? FootR : "Foot.L", knee, new Vector3(0, -ShinLength, 0.05f));
            if (side > 0)
                h._limbs[FootR] = foot.Transform;
            // A bare right leg keeps its thigh, shin and foot nodes and still moves, but gets no
            // trouser, calf or shoe, which leaves room for another model under the shin.
            if (side > 0 && rightLegBare)
                continue;
            Art.Capsule("Trouser", hip, new Vector3(0, -ThighLength / 2, 0), ThighLength + 0.06f, 0.16f * bulk, look.Pants);
            Art.Capsule("Calf", knee, new Vector3(0, -ShinLength / 2, 0), ShinLength, 0.13f * bulk, Art.Shade(look.Pants, -0.1f));
            Art.Box("Shoe", foot.Transform, new Vector3(0, 0.02f, 0.03f), new Vector3(0.14f, 0.09f, 0.26f), look.Shoes);
        }
        return h;
    }

    /// <summary>
    /// Bulk moves the pivot sideways only: with a bulk of 1.2 the right shoulder sits at 0.27 * 1.2
    /// = 0.324 while its height stays 0.4. A name that is not a joint makes PivotOf throw before a
    /// node is created.
    /// </summary>
    private Transform Limb(string name, Transform parent, float bulk)
    {
        var pivot = PivotOf(name);
        var t = Art.Node(name, parent, new Vector3(pivot.X * bulk, pivot.Y, pivot.Z)).Transform;
        _limbs[name] = t;
        return t;
    }

    private static void AddGear(Transform head, FighterLook look)
    {
        // Without a gear colour the gear takes the hair's colour, which suits the mohawk but also
        // applies to a cap or helmet.
        var gear = look.GearColor ?? look.Hair;
        switch (look.Gear)
        {
            case HeadGear.Cap:
                Art.Box("Cap", head, new Vector3(0, 0.27f, 0), new Vector3(0.31f, 0.08f, 0.31f), gear);
                Art.Box("Peak", head, new Vector3(0, 0.24f, 0.18f), new Vector3(0.26f, 0.03f, 0.14f), gear);
                break;
            case HeadGear.Bandana:
                Art.Box("Bandana", head, new Vector3(0, 0.23f, 0), new Vector3(0.32f, 0.06f, 0.32f), gear);
                Art.Box("Knot", head, new Vector3(0, 0.22f, -0.18f), new Vector3(0.08f, 0.08f, 0.1f), gear);
                break;
            case HeadGear.Helmet:
                Art.Ball("Helmet", head, new Vector3(0, 0.2f, -0.01f), 0.35f, gear);
                Art.Box("Visor", head, new Vector3(0, 0.17f, 0.16f), new Vector3(0.26f, 0.07f, 0.04f), Color.FromHex("#2a2a3a"));
                break;
            case HeadGear.Crown:
                Art.Box("Hair", head, new Vector3(0, 0.27f, -0.02f), new Vector3(0.3f, 0.07f, 0.28f), look.Hair);
                Art.Cylinder("Crown", head, new Vector3(0, 0.34f, 0), 0.1f, 0.28f, gear);
                for (var i = 0; i < 5; i++)
                {
                    // Five spikes stand 72 degrees apart on a circle of radius 0.12; spike 1, for
                    // example, is at about x 0.037, z 0.114.
                    var a = i * MathF.Tau / 5;
                    Art.Box($"Spike {i}", head, new Vector3(MathF.Cos(a) * 0.12f, 0.42f, MathF.Sin(a) * 0.12f), new Vector3(0.05f, 0.08f, 0.05f), gear);
                }
                break;
            case HeadGear.Mohawk:
                Art.Box("Mohawk", head, new Vector3(0, 0.32f, -0.02f), new Vector3(0.06f, 0.12f, 0.3f), gear);
                break;
            default:
                Art.Box("Hair", head, new Vector3(0, 0.27f, -0.02f), new Vector3(0.3f, 0.07f, 0.29f), look.Hair);
                break;
        }
    }
}

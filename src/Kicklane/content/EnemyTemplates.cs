using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Animation;
using Kicklane.Platform.Audio;
using Kicklane.Platform.Physics;

/// <summary>
/// The enemy kinds: brawlers, sluggers, throwers and the boss with its barrier, each in its outfits, and any kind
/// enemies.json adds, which wears the outfits of its style's kind. How a kind fights and its numbers come from
/// enemies.json; the style decides its weapon: fists, a bat, or things to throw.
/// </summary>
public static class EnemyTemplates
{
    public const string Brawler = "Brawler";
    public const string Slugger = "Slugger";
    public const string Thrower = "Thrower";
    public const string Boss = "Boss";

    /// <summary>The kinds the game itself names; enemies.json gives each of them and may add more.</summary>
    public static readonly IReadOnlyList<string> Kinds = [Brawler, Slugger, Thrower, Boss];

    /// <summary>Level-file values every enemy accepts: its tunables and which outfit it wears.</summary>
    public static readonly IReadOnlyList<ThingField> Fields = [.. Tunables<Enemy>.Fields, new("outfit", 0, 3)];

    private static readonly FighterLook[] BrawlerLooks =
    [
        new(Art.Hex("#f1c27d"), Art.Hex("#e63946"), Art.Hex("#1d3557"), Art.Hex("#222222"), Art.Hex("#3b2314"), Gear: HeadGear.Bandana, GearColor: Art.Hex("#e63946")),
        new(Art.Hex("#8d5524"), Art.Hex("#f77f00"), Art.Hex("#3a3a3a"), Art.Hex("#111111"), Art.Hex("#111111"), Gear: HeadGear.Mohawk, GearColor: Art.Hex("#06d6a0")),
        new(Art.Hex("#ffdbac"), Art.Hex("#9b5de5"), Art.Hex("#2b2d42"), Art.Hex("#333333"), Art.Hex("#f4d35e")),
        new(Art.Hex("#c68642"), Art.Hex("#ef476f"), Art.Hex("#073b4c"), Art.Hex("#222222"), Art.Hex("#222222"), Gear: HeadGear.Cap, GearColor: Art.Hex("#073b4c")),
    ];

    private static readonly FighterLook[] SluggerLooks =
    [
        new(Art.Hex("#ffdbac"), Art.Hex("#2a9d8f"), Art.Hex("#264653"), Art.Hex("#1b1b1b"), Art.Hex("#5a3825"), Bulk: 1.15f, Gear: HeadGear.Cap, GearColor: Art.Hex("#e9c46a")),
        new(Art.Hex("#8d5524"), Art.Hex("#6a994e"), Art.Hex("#386641"), Art.Hex("#1b1b1b"), Art.Hex("#111111"), Bulk: 1.15f, Gear: HeadGear.Helmet, GearColor: Art.Hex("#bc4749")),
        new(Art.Hex("#f1c27d"), Art.Hex("#457b9d"), Art.Hex("#1d3557"), Art.Hex("#222222"), Art.Hex("#a8dadc"), Bulk: 1.15f, Gear: HeadGear.Helmet, GearColor: Art.Hex("#f1faee")),
        new(Art.Hex("#c68642"), Art.Hex("#264653"), Art.Hex("#e76f51"), Art.Hex("#222222"), Art.Hex("#222222"), Bulk: 1.15f, Gear: HeadGear.Bandana, GearColor: Art.Hex("#e76f51")),
    ];

    private static readonly FighterLook[] ThrowerLooks =
    [
        new(Art.Hex("#ffdbac"), Art.Hex("#ffd166"), Art.Hex("#118ab2"), Art.Hex("#333333"), Art.Hex("#7f5539"), Bulk: 0.9f, Gear: HeadGear.Cap, GearColor: Art.Hex("#118ab2")),
        new(Art.Hex("#8d5524"), Art.Hex("#90e0ef"), Art.Hex("#0077b6"), Art.Hex("#222222"), Art.Hex("#111111"), Bulk: 0.9f),
        new(Art.Hex("#f1c27d"), Art.Hex("#fb8500"), Art.Hex("#023047"), Art.Hex("#222222"), Art.Hex("#e85d04"), Bulk: 0.9f, Gear: HeadGear.Mohawk, GearColor: Art.Hex("#ffb703")),
        new(Art.Hex("#c68642"), Art.Hex("#cdb4db"), Art.Hex("#5e548e"), Art.Hex("#222222"), Art.Hex("#222222"), Bulk: 0.9f, Gear: HeadGear.Bandana, GearColor: Art.Hex("#5e548e")),
    ];

    private static readonly FighterLook BossLook =
        new(Art.Hex("#b5838d"), Art.Hex("#3c096c"), Art.Hex("#10002b"), Art.Hex("#000000"), Art.Hex("#000000"), Bulk: 1.35f, Gear: HeadGear.Crown,
            GearColor: Art.Hex("#ffd60a"));

    /// <summary>
    /// The template of one kind in one outfit (0: its first), built with the kind's stats; without stats the enemy keeps
    /// its construction defaults.
    /// </summary>
    public static Template Of(string kind, EnemyStats? stats, int outfit = 0) => new(kind, () => Build(kind, LookOf(kind, stats, outfit), stats));

    private static FighterLook LookOf(string kind, EnemyStats? stats, int outfit)
    {
        var looks = kind switch
        {
            Brawler => BrawlerLooks,
            Slugger => SluggerLooks,
            Thrower => ThrowerLooks,
            Boss => [BossLook],
            _ when stats is not null => stats.Style switch
            {
                Enemy.TypeFightingStyle.Melee => BrawlerLooks,
                Enemy.TypeFightingStyle.Weapon => SluggerLooks,
                _ => ThrowerLooks,
            },
            _ => throw new ArgumentException($"no enemy kind \"{kind}\"", nameof(kind)),
        };
        var look = looks[Math.Clamp(outfit, 0, looks.Length - 1)];
        return stats?.Outfit?.Over(look) ?? look;
    }

    /// <summary>Applies the level file's values to a placed enemy.</summary>
    public static void Apply(SceneObject instance, IReadOnlyDictionary<string, float> values) =>
        Tunables<Enemy>.Apply(instance.GetComponent<Enemy>()!, values);

    private static SceneObject Build(string name, FighterLook look, EnemyStats? stats)
    {
        var root = new SceneObject(name) { Tag = Constants.TAG_ENEMY };
        if (stats is not null)
            root.Transform.LocalScale = new Vector3(stats.Scale);
        var baseBody = root.AddComponent<Body>();
        baseBody.IsKinematic = true;
        baseBody.UseGravity = false;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.33f * look.Bulk;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);

        var figure = Humanoid.Build(root.Transform, look);
        var ragdoll = root.AddComponent<RagdollController>();
        ragdoll.rigidbodies = RagdollRig.Add(figure);
        ragdoll.RigidbodiPelvis = ragdoll.rigidbodies[0];

        var enemy = root.AddComponent<Enemy>();
        if (stats is not null)
        {
            enemy.FightingStyle = stats.Style;
            Tunables<Enemy>.Apply(enemy, stats.Values);
            enemy.ListAudio.AddRange(Sounds.Set(stats.Cries));
        }
        // A thrower keeps its distance; every other style closes in and strikes.
        var style = enemy.FightingStyle;
        enemy.IsMelee = style != Enemy.TypeFightingStyle.Throwing;
        enemy.ColliderEnemy = capsule;
        enemy.EnemyBaseRigidbody = baseBody;
        enemy.EnemyRagdollController = ragdoll;
        enemy.EnemyRigidbody = figure[Humanoid.Spine].SceneObject.GetComponent<Body>();
        enemy.TransformHand = figure[Humanoid.HandR];
        enemy.AudioSourceEnemy = root.AddComponent<AudioSource>();
        root.AddComponent<HitFlash>().Color = look.Shirt;

        var model = figure.Model.SceneObject;
        var animator = model.AddComponent<Animator>();
        foreach (var clip in FighterClips.EnemyClips)
            animator.AddClip(clip);
        animator.IdleClip = Constants.ANIMATORTAG_WAIT;
        enemy.AnimatorEnemy = animator;
        model.AddComponent<EnemyAnimationTrigers>().EnemyController = enemy;

        switch (style)
        {
            case Enemy.TypeFightingStyle.Melee:
                enemy.ColliderWeapon = WeaponTrigger("Fists", figure[Humanoid.Spine], new Vector3(0, 0.3f, 0.42f), new Vector3(0.7f, 0.5f, 0.6f));
                break;
            case Enemy.TypeFightingStyle.Weapon:
                Props.Bat(figure[Humanoid.HandR], name == Boss);
                // Where the chop comes down in front of the chest, not on the bat: the bat falls beside the right
                // shoulder and would pass by the character the enemy faces.
                enemy.ColliderWeapon = WeaponTrigger("Strike", figure[Humanoid.Spine], new Vector3(0, 0.05f, 0.5f), new Vector3(0.8f, 0.9f, 0.7f));
                break;
            default:
                enemy.Items.AddRange(Props.Projectiles);
                var warning = root.AddComponent<ThrowWarning>();
                warning.Enemy = enemy;
                warning.Marker = Props.ThrowMarker(root.Transform);
                break;
        }

        if (name == Boss)
        {
            enemy.IsBoss = true;
            enemy.BarrierGO = Props.Barrier(root.Transform);
        }
        return root;
    }

    /// <summary>A trigger that hurts the player while the strike has it on; a kinematic body lets it follow the animation.</summary>
    private static Collider WeaponTrigger(string name, Transform parent, Vector3 localPosition, Vector3 size)
    {
        // The node is a child of the given bone, so position and size are in that bone's space.
        var o = Art.Node(name, parent, localPosition);
        var body = o.AddComponent<Body>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        o.AddComponent<Weapon>();
        return box;
    }
}

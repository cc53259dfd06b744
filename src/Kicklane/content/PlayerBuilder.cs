using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Animation;
using Kicklane.Platform.Audio;
using Kicklane.Platform.Physics;

/// <summary>The character: body, collider, figure, the kicking foot, the legs and their sounds.</summary>
public static class PlayerBuilder
{
    /// <summary>The character's origin is the middle of its body, this high above the ground.</summary>
    public const float CentreHeight = 0.9f;

    /// <summary>The radius of the character's body.</summary>
    public const float Radius = 0.35f;

    // The room the kick's swing sweeps in front of the character (its own space: up, forward), about a stride ahead
    // at knee height. It reaches a prop whose near face is up to 2.2 m ahead of the character's middle.
    private static readonly Vector3 SwingCentre = new(0f, -0.45f, 1.4f);
    private const float SwingRadius = 0.8f;

    private static readonly FighterLook Look = new(Art.Hex("#ffcc99"), Art.Hex("#00b4d8"), Art.Hex("#3a86ff"), Art.Hex("#ffffff"),
        Art.Hex("#6f4518"), Gear: HeadGear.Cap, GearColor: Art.Hex("#ff006e"));

    /// <summary>The character with the content's values (its tunables by their names in player.json) and legs.</summary>
    public static Player Build(IReadOnlyDictionary<string, float> values, LegCatalogue catalogue)
    {
        var root = new SceneObject("Player") { Tag = Constants.TAG_PLAYER };
        var body = root.AddComponent<Body>();
        body.Mass = 5f;
        body.Constraints = BodyConstraints.FreezeRotation;
        body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
        body.SweepsWhenSlow = true;
        // A pair takes the larger friction: the ground and props still hold the character, frictionless walls let it slide.
        body.Friction = 0f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = 1.8f;

        var holder = Art.Node("Figure", root.Transform, new Vector3(0, -CentreHeight, 0));
        var figure = Humanoid.Build(holder.Transform, Look, rightLegBare: true);
        var animator = figure.Model.SceneObject.AddComponent<Animator>();
        foreach (var clip in FighterClips.PlayerClips)
            animator.AddClip(clip);
        animator.IdleClip = Constants.ANIMATORTAG_WAIT;

        var player = root.AddComponent<Player>();
        player.PlayerRigidbody = body;
        player.PlayerTransform = root.Transform;
        player.AnimatorPlayer = animator;
        Tunables<Player>.Apply(player, values);
        player.AudioSourcePlayer = root.AddComponent<AudioSource>();
        player.ColliderFoot = FootTrigger(figure[Humanoid.FootR]);
        var foot = player.ColliderFoot.GetComponent<Foot>()!;
        foot.Character = root.Transform;
        foot.SwingCentre = SwingCentre;
        foot.SwingRadius = SwingRadius;
        var stride = root.AddComponent<StrideAnimation>();
        stride.Animator = animator;
        stride.Body = body;
        // The kick's end event reaches the player through the figure's relay.
        figure.Model.SceneObject.AddComponent<KickRelay>().Player = player;

        Art.Capsule("Trouser", figure[Humanoid.ThighR], new Vector3(0, -Humanoid.ThighLength / 2, 0), Humanoid.ThighLength + 0.06f, 0.16f, Look.Pants);
        var legs = Legs.Build(figure[Humanoid.ShinR], catalogue);
        Leg Find(int id) => legs.Find(l => l.IdLeg == id)!;
        player.DefaultLeg = Find(catalogue.DefaultLeg);
        player.ListLegsGroop_1.AddRange(catalogue.Group1.Legs.Select(Find));
        player.ListLegsGroop_2.AddRange(catalogue.Group2.Legs.Select(Find));
        if (catalogue.Group1.Price is { } price1)
            player.UnlockPriceGroop_1 = price1;
        if (catalogue.Group2.Price is { } price2)
            player.UnlockPriceGroop_2 = price2;
        return player;
    }

    private static Collider FootTrigger(Transform foot)
    {
        var o = Art.Node("Kick", foot, new Vector3(0, 0.05f, 0.12f));
        o.Tag = Constants.TAG_FOOT;
        var body = o.AddComponent<Body>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = 0.55f;
        sphere.IsTrigger = true;
        var kick = o.AddComponent<Foot>();
        kick.ItemHit = Effects.Burst(o.Transform, "ItemHit", Art.Hex("#ffd166"), Art.Hex("#ff7b00"), 18);
        kick.BodyHit = Effects.Burst(o.Transform, "BodyHit", Art.Hex("#ffffff"), Art.Hex("#ef476f"), 26);
        return sphere;
    }
}

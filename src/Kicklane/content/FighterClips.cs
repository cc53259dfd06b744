using Kicklane.Platform.Animation;

/// <summary>The fighters' motions: idles, the walk, strikes, throws, the hurt recoil and the player's kick.</summary>
public static class FighterClips
{
    private const string H = Humanoid.Pelvis;

    /// <summary>When the kick's foot is disarmed again, within the kick.</summary>
    public const float KickDisarmTime = 0.36f;

    public static readonly AnimationClip PlayerIdle = Idle(Constants.ANIMATORTAG_WAIT, 2f, guard: 0f);

    public static readonly AnimationClip Kick = new AnimationClip(Constants.ANIMATORTAG_HIT, 0.45f)
        .Animate(Humanoid.ThighR, PoseChannel.RotationX, Keys((0, 0), (0.07f, 30), (0.17f, -115), (0.3f, -95), (0.45f, 0)))
        .Animate(Humanoid.ShinR, PoseChannel.RotationX, Keys((0, 0), (0.07f, 70), (0.17f, 5), (0.3f, 0), (0.45f, 0)))
        .Animate(Humanoid.Spine, PoseChannel.RotationX, Keys((0, 0), (0.17f, 14), (0.45f, 0)))
        .Animate(Humanoid.ThighL, PoseChannel.RotationX, Keys((0, 0), (0.17f, 8), (0.45f, 0)))
        .Animate(Humanoid.UpperArmL, PoseChannel.RotationZ, Keys((0, -10), (0.17f, -55), (0.45f, -10)))
        .Animate(Humanoid.UpperArmR, PoseChannel.RotationZ, Keys((0, 10), (0.17f, 60), (0.45f, 10)))
        // The figure lunges half a step into the kick and back; the body stays where the joystick put it.
        .Animate(H, PoseChannel.PositionZ, Keys((0, 0), (0.17f, 0.3f), (0.3f, 0.25f), (0.45f, 0)))
        .AddEvent(KickDisarmTime, nameof(Player.DisableColliderFoot));

    public static readonly AnimationClip EnemyIdle = Idle(Constants.ANIMATORTAG_WAIT, 2f, guard: 0f);
    public static readonly AnimationClip EnemyGuard = Idle(Constants.ANIMATORTAG_WAIT_1, 0.6f, guard: 1f);

    public static readonly AnimationClip EnemyLookAround = new AnimationClip(Constants.ANIMATORTAG_WAIT_2, 3f, loop: true)
        .Animate(Humanoid.Head, PoseChannel.RotationY, Keys((0, 0), (0.8f, 35), (1.6f, 35), (2.4f, -35), (3f, 0)))
        .Animate(Humanoid.UpperArmL, PoseChannel.RotationZ, Keys((0, -8), (3f, -8)))
        .Animate(Humanoid.UpperArmR, PoseChannel.RotationZ, Keys((0, 8), (3f, 8)));

    public static readonly AnimationClip EnemyTaunt = new AnimationClip(Constants.ANIMATORTAG_WAIT_3, 1.2f, loop: true)
        .Animate(Humanoid.UpperArmL, PoseChannel.RotationZ, Keys((0, -150), (0.3f, -170), (0.6f, -150), (0.9f, -170), (1.2f, -150)))
        .Animate(Humanoid.UpperArmR, PoseChannel.RotationZ, Keys((0, 150), (0.3f, 170), (0.6f, 150), (0.9f, 170), (1.2f, 150)))
        .Animate(H, PoseChannel.PositionY, Keys((0, Humanoid.HipHeight), (0.3f, Humanoid.HipHeight + 0.06f), (0.6f, Humanoid.HipHeight),
            (0.9f, Humanoid.HipHeight + 0.06f), (1.2f, Humanoid.HipHeight)));

    public static readonly AnimationClip Walk = new AnimationClip(Constants.ANIMATORTAG_WAL, 0.7f, loop: true)
        .Animate(Humanoid.ThighL, PoseChannel.RotationX, Keys((0, -32), (0.35f, 32), (0.7f, -32)))
        .Animate(Humanoid.ThighR, PoseChannel.RotationX, Keys((0, 32), (0.35f, -32), (0.7f, 32)))
        .Animate(Humanoid.ShinL, PoseChannel.RotationX, Keys((0, 10), (0.175f, 55), (0.35f, 10), (0.7f, 10)))
        .Animate(Humanoid.ShinR, PoseChannel.RotationX, Keys((0, 10), (0.35f, 10), (0.525f, 55), (0.7f, 10)))
        .Animate(Humanoid.UpperArmL, PoseChannel.RotationX, Keys((0, 28), (0.35f, -28), (0.7f, 28)))
        .Animate(Humanoid.UpperArmR, PoseChannel.RotationX, Keys((0, -28), (0.35f, 28), (0.7f, -28)))
        .Animate(H, PoseChannel.PositionY, Keys((0, Humanoid.HipHeight), (0.175f, Humanoid.HipHeight + 0.05f), (0.35f, Humanoid.HipHeight),
            (0.525f, Humanoid.HipHeight + 0.05f), (0.7f, Humanoid.HipHeight)));

    public static readonly AnimationClip Punch = Strike(Constants.ANIMATORTAG_HIT, Humanoid.UpperArmR, Humanoid.ForeArmR, side: 1f);
    public static readonly AnimationClip Punch1 = Strike(Constants.ANIMATORTAG_HIT_1, Humanoid.UpperArmL, Humanoid.ForeArmL, side: -1f);

    // Strikes wind up for half a second, so the player sees them coming and can step out or kick first; the weapon is
    // on only for the blow itself, so one strike hurts once.
    public static readonly AnimationClip WeaponSwing = new AnimationClip(Constants.ANIMATORTAG_HIT_MELLE_WEAPON, 1.15f)
        .Animate(Humanoid.UpperArmR, PoseChannel.RotationX, Keys((0, 0), (0.46f, -170), (0.58f, -55), (0.75f, -45), (1.15f, 0)))
        .Animate(Humanoid.ForeArmR, PoseChannel.RotationX, Keys((0, -20), (0.46f, -70), (0.58f, -10), (1.15f, -20)))
        .Animate(Humanoid.Spine, PoseChannel.RotationX, Keys((0, 0), (0.46f, 12), (0.6f, -18), (1.15f, 0)))
        .AddEvent(0.52f, nameof(Enemy.StartHit))
        .AddEvent(0.64f, nameof(Enemy.EndHit))
        .AddEvent(1.15f, nameof(Enemy.EndHitAnimation));

    // Throws wind up slowly and recover, so a thrower throws about once every two seconds and can be dodged.
    public static readonly AnimationClip ThrowOverarm = new AnimationClip(Constants.ANIMATORTAG_THROW_1, 1.9f)
        .Animate(Humanoid.UpperArmR, PoseChannel.RotationX, Keys((0, 0), (0.7f, -200), (0.85f, -80), (1.3f, 0), (1.9f, 0)))
        .Animate(Humanoid.Spine, PoseChannel.RotationX, Keys((0, 0), (0.7f, 12), (0.85f, -15), (1.3f, 0), (1.9f, 0)))
        .Animate(Humanoid.UpperArmL, PoseChannel.RotationX, Keys((0, 0), (0.7f, -60), (0.85f, 20), (1.3f, 0), (1.9f, 0)))
        .AddEvent(0.82f, nameof(Enemy.StartHit))
        .AddEvent(1.9f, nameof(Enemy.EndHitAnimation));

    public static readonly AnimationClip ThrowUnderarm = new AnimationClip(Constants.ANIMATORTAG_THROW_2, 1.8f)
        .Animate(Humanoid.UpperArmR, PoseChannel.RotationX, Keys((0, 0), (0.6f, 60), (0.75f, -75), (1.2f, 0), (1.8f, 0)))
        .Animate(Humanoid.Spine, PoseChannel.RotationX, Keys((0, 0), (0.6f, -10), (0.75f, 8), (1.2f, 0), (1.8f, 0)))
        .Animate(Humanoid.ThighL, PoseChannel.RotationX, Keys((0, 0), (0.6f, -25), (1.2f, 0), (1.8f, 0)))
        .AddEvent(0.73f, nameof(Enemy.StartHit))
        .AddEvent(1.8f, nameof(Enemy.EndHitAnimation));

    public static readonly AnimationClip Hurt = new AnimationClip(Constants.ANIMATORTAG_DAMAGE, 0.5f)
        .Animate(Humanoid.Spine, PoseChannel.RotationX, Keys((0, 0), (0.1f, 28), (0.5f, 0)))
        .Animate(Humanoid.Head, PoseChannel.RotationX, Keys((0, 0), (0.1f, 25), (0.5f, 0)))
        .Animate(Humanoid.UpperArmL, PoseChannel.RotationZ, Keys((0, -10), (0.12f, -70), (0.5f, -10)))
        .Animate(Humanoid.UpperArmR, PoseChannel.RotationZ, Keys((0, 10), (0.12f, 70), (0.5f, 10)))
        .AddEvent(0.45f, nameof(Enemy.EndAnimDamage));

    /// <summary>Every clip an enemy's animator holds; the first is its idle.</summary>
    public static readonly AnimationClip[] EnemyClips =
        [EnemyIdle, EnemyGuard, EnemyLookAround, EnemyTaunt, Walk, Punch, Punch1, WeaponSwing, ThrowOverarm, ThrowUnderarm, Hurt];

    /// <summary>The character's run while it moves; not a trigger of the game's rules, only of <see cref="StrideAnimation"/>.</summary>
    public const string PlayerRunName = "Run";

    public static readonly AnimationClip PlayerRun = new AnimationClip(PlayerRunName, 0.6f, loop: true)
        .Animate(Humanoid.ThighL, PoseChannel.RotationX, Keys((0, -38), (0.3f, 38), (0.6f, -38)))
        .Animate(Humanoid.ThighR, PoseChannel.RotationX, Keys((0, 38), (0.3f, -38), (0.6f, 38)))
        .Animate(Humanoid.ShinL, PoseChannel.RotationX, Keys((0, 15), (0.15f, 70), (0.3f, 15), (0.6f, 15)))
        .Animate(Humanoid.ShinR, PoseChannel.RotationX, Keys((0, 15), (0.3f, 15), (0.45f, 70), (0.6f, 15)))
        .Animate(Humanoid.UpperArmL, PoseChannel.RotationX, Keys((0, 35), (0.3f, -35), (0.6f, 35)))
        .Animate(Humanoid.UpperArmR, PoseChannel.RotationX, Keys((0, -35), (0.3f, 35), (0.6f, -35)))
        .Animate(Humanoid.ForeArmL, PoseChannel.RotationX, Keys((0, -50), (0.6f, -50)))
        .Animate(Humanoid.ForeArmR, PoseChannel.RotationX, Keys((0, -50), (0.6f, -50)))
        .Animate(Humanoid.Spine, PoseChannel.RotationX, Keys((0, -8), (0.6f, -8)))
        .Animate(H, PoseChannel.PositionY, Keys((0, Humanoid.HipHeight), (0.15f, Humanoid.HipHeight + 0.06f), (0.3f, Humanoid.HipHeight),
            (0.45f, Humanoid.HipHeight + 0.06f), (0.6f, Humanoid.HipHeight)));

    public static readonly AnimationClip[] PlayerClips = [PlayerIdle, Kick, PlayerRun];

    private static AnimationClip Idle(string name, float length, float guard)
    {
        var hip = Humanoid.HipHeight;
        var bob = 0.025f + guard * 0.03f;
        return new AnimationClip(name, length, loop: true)
            .Animate(H, PoseChannel.PositionY, Keys((0, hip), (length / 2, hip - bob), (length, hip)))
            .Animate(Humanoid.Spine, PoseChannel.RotationX, Keys((0, guard * -8), (length / 2, guard * -8 + 3), (length, guard * -8)))
            .Animate(Humanoid.UpperArmL, PoseChannel.RotationX, Keys((0, guard * -70), (length, guard * -70)))
            .Animate(Humanoid.UpperArmL, PoseChannel.RotationZ, Keys((0, -8 - guard * 12), (length / 2, -12 - guard * 12), (length, -8 - guard * 12)))
            .Animate(Humanoid.ForeArmL, PoseChannel.RotationX, Keys((0, -15 - guard * 90), (length, -15 - guard * 90)))
            .Animate(Humanoid.UpperArmR, PoseChannel.RotationX, Keys((0, guard * -70), (length, guard * -70)))
            .Animate(Humanoid.UpperArmR, PoseChannel.RotationZ, Keys((0, 8 + guard * 12), (length / 2, 12 + guard * 12), (length, 8 + guard * 12)))
            .Animate(Humanoid.ForeArmR, PoseChannel.RotationX, Keys((0, -15 - guard * 90), (length, -15 - guard * 90)))
            .Animate(Humanoid.ThighL, PoseChannel.RotationX, Keys((0, guard * -15), (length, guard * -15)))
            .Animate(Humanoid.ShinL, PoseChannel.RotationX, Keys((0, guard * 25), (length, guard * 25)));
    }

    private static AnimationClip Strike(string name, string upper, string fore, float side) =>
        new AnimationClip(name, 1f)
            .Animate(upper, PoseChannel.RotationX, Keys((0, -60), (0.42f, -25), (0.52f, -92), (0.64f, -88), (1f, -60)))
            .Animate(fore, PoseChannel.RotationX, Keys((0, -90), (0.42f, -125), (0.52f, -5), (0.64f, -10), (1f, -90)))
            .Animate(Humanoid.Spine, PoseChannel.RotationY, Keys((0, 0), (0.42f, side * 35), (0.54f, side * -25), (1f, 0)))
            .Animate(Humanoid.Spine, PoseChannel.RotationX, Keys((0, -8), (0.42f, 2), (0.54f, -16), (1f, -8)))
            .AddEvent(0.5f, nameof(Enemy.StartHit))
            .AddEvent(0.62f, nameof(Enemy.EndHit))
            .AddEvent(1f, nameof(Enemy.EndHitAnimation));

    /// <summary>A curve through the points with flat tangents: it eases in and out of every key.</summary>
    private static AnimationCurve Keys(params (float Time, float Value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (var i = 0; i < points.Length; i++)
            keys[i] = new Keyframe(points[i].Time, points[i].Value);
        return new AnimationCurve(keys);
    }
}

using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Particles;
using Kicklane.Platform.Physics;

/// <summary>
/// The kicking foot's trigger: hurts living enemies and launches items while armed. A kick hits what the foot touches
/// when it begins and what enters the trigger during the swing, each enemy and item once.
/// </summary>
public sealed class Foot : Behaviour, ITriggerListener
{
    public ParticleEffect? ItemHit;
    public ParticleEffect? BodyHit;

    /// <summary>The look and sound of a landed kick beyond the rules; none in a scene without it.</summary>
    public HitFeedback? Feedback;

    /// <summary>
    /// The character the foot belongs to, and the room in front of it that the whole swing sweeps: the middle of that
    /// sphere in the character's own space and its radius. Without a character only the foot's trigger counts.
    /// </summary>
    public Transform? Character;
    public Vector3 SwingCentre;
    public float SwingRadius;

    // Room for a crowd at one kick, so that a kick in play never grows them.
    private readonly List<Behaviour> _struck = new(16);
    private readonly List<Collider> _touching = new(32);

    /// <summary>
    /// A kick begins with the trigger just armed. What already lies against the foot never enters its trigger, so it
    /// is hit now: a prop the character stands against is kicked as surely as one it runs into. So is whatever lies
    /// within the swing's reach in front: from the camera behind, a prop a stride ahead looks touched by the kick.
    /// </summary>
    public void BeginKick()
    {
        _struck.Clear();
        if (GetComponent<SphereCollider>() is { } sphere)
        {
            var scale = sphere.Transform.LossyScale;
            var radius = sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            StrikeWithin(sphere.Transform.TransformPoint(sphere.Center), radius);
        }
        if (Character is not null && SwingRadius > 0f)
            StrikeWithin(Character.TransformPoint(SwingCentre), SwingRadius);
    }

    private void StrikeWithin(Vector3 centre, float radius)
    {
        Runtime.Physics.OverlapSphere(centre, radius, _touching);
        foreach (var collider in _touching)
            Strike(collider);
        _touching.Clear();
    }

    void ITriggerListener.OnTriggerEntry(Collider other) => Strike(other);

    private void Strike(Collider other)
    {
        var controller = GameController.Controller;
        if (controller is null)
            return;
        if (other.CompareTag(Constants.TAG_ENEMY) && other.GetComponent<Enemy>() is { IsLife: true } enemy && FirstTouch(enemy))
        {
            // A boss takes no damage before its first attack; its own feedback says the kick was blocked.
            var blocked = enemy.IsBoss && !enemy.IsVisibleBossHP;
            enemy.SetDamage(controller.FootDamage);
            if (!blocked)
                BodyHit?.Play();
            controller.ControllerVibration?.VibratePattern();
            Feedback?.EnemyKicked(enemy, Transform.Position);
        }
        if (other.CompareTag(Constants.TAG_ITEM) && Item.Of(other) is { } item && FirstTouch(item))
        {
            item.Hit();
            ItemHit?.Play();
            controller.ControllerVibration?.VibratePattern();
            Feedback?.ItemKicked(item, Transform.Position);
        }
    }

    /// <summary>True the first time this kick reaches the enemy or item; a second collider of it, or a second entry, is not a second hit.</summary>
    private bool FirstTouch(Behaviour target)
    {
        if (_struck.Contains(target))
            return false;
        _struck.Add(target);
        return true;
    }
}

using Kicklane.Platform;

/// <summary>The kicking foot's trigger: hurts living enemies and launches items it enters while armed.</summary>
public sealed class Foot : Behaviour
{
    public ParticleEffect? ItemHit;
    public ParticleEffect? BodyHit;

    /// <summary>The look and sound of a landed kick beyond the rules; none in a scene without it.</summary>
    public HitFeedback? Feedback;

    protected override void OnTriggerEntry(Collider other)
    {
        var controller = GameController.Controller;
        if (controller is null)
            return;
        if (other.CompareTag(Constants.TAG_ENEMY) && other.GetComponent<Enemy>() is { IsLife: true } enemy)
        {
            enemy.SetDamage(controller.FootDamage);
            BodyHit?.Play();
            controller.ControllerVibration?.VibratePattern();
            Feedback?.EnemyKicked(enemy, Transform.Position);
        }
        if (other.CompareTag(Constants.TAG_ITEM) && Item.Of(other) is { } item)
        {
            item.Hit();
            ItemHit?.Play();
            controller.ControllerVibration?.VibratePattern();
            Feedback?.ItemKicked(item, Transform.Position);
        }
    }
}

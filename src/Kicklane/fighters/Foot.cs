using Kicklane.Platform;

/// <summary>The kicking foot's trigger: hurts living enemies and launches items it enters while armed.</summary>
public sealed class Foot : Behaviour
{
    public ParticleEffect? ItemHit;
    public ParticleEffect? BodyHit;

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
        }
        if (other.CompareTag(Constants.TAG_ITEM) && Item.Of(other) is { } item)
        {
            item.Hit();
            ItemHit?.Play();
            controller.ControllerVibration?.VibratePattern();
        }
    }
}

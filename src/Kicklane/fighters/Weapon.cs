using Kicklane.Platform;
using Kicklane.Platform.Physics;

/// <summary>A melee enemy's weapon trigger: every entry of the player while it is on deals the melee damage.</summary>
public sealed class Weapon : Behaviour, ITriggerListener
{
    void ITriggerListener.OnTriggerEntry(Collider other)
    {
        var controller = GameController.Controller;
        if (controller is not null && other.CompareTag(Constants.TAG_PLAYER))
            controller.Player.SetDamage(controller.EnemyMelleDamage);
    }
}

using Kicklane.Platform;

/// <summary>Passes the kick animation's end event on to the player, whose component sits above the figure.</summary>
public sealed class KickRelay : Behaviour
{
    public Player? Player;

    public void DisableColliderFoot() => Player?.DisableColliderFoot();
}

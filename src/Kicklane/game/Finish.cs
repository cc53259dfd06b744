using Kicklane.Platform;
using Kicklane.Platform.Physics;

/// <summary>The finish trigger of a level: the player entering it wins.</summary>
public sealed class Finish : Behaviour, ITriggerListener
{
    void ITriggerListener.OnTriggerEntry(Collider other)
    {
        if (other.CompareTag(Constants.TAG_PLAYER))
            GameController.Controller?.Finish();
    }
}

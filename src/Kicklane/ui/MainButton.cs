using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>Marks the button a panel's main action sits on, the one a keyboard's Enter presses.</summary>
public sealed class MainButton : Behaviour, ISubmitTarget
{
}

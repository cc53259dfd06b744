using Kicklane.Platform;
using Kicklane.Platform.UI;

/// <summary>
/// A picture laid over controls that stay where they are, such as a granted reward's badge over its offer: while it
/// shows, the keys' focus passes them by, as the pointer does.
/// </summary>
public sealed class ControlsCover : Behaviour
{
    public List<Selectable> Covered = new();

    protected override void OnEnabled() => SetFocusable(false);

    protected override void OnDisabled() => SetFocusable(true);

    private void SetFocusable(bool focusable)
    {
        foreach (var control in Covered)
            control.Focusable = focusable;
    }
}

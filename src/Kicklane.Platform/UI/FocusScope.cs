namespace Kicklane.Platform.UI;

/// <summary>
/// Marks a panel for the keys: the front-most shown panel so marked takes them. Its live selectables (shown,
/// interactable, focusable) are what the focus moves between; Enter presses the focused one, which starts on the
/// first live one carrying an <see cref="ISubmitTarget"/>; Esc presses <see cref="Cancel"/>. A panel in front that
/// has nothing live takes the keys all the same, so nothing behind it is pressed.
/// </summary>
public sealed class FocusScope : Widget
{
    /// <summary>What Esc presses while this panel is in front: its close button, or another panel's opener; none when it cannot be left.</summary>
    public Selectable? Cancel { get; set; }

    /// <summary>
    /// Takes the keys while the application is paused: an advert that pauses the game answers them, the game
    /// beneath does not.
    /// </summary>
    public bool TakesKeysWhilePaused { get; set; }

    /// <summary>Where the keys left the focus while this panel was last in front, for when a panel over it goes; forgotten when it is hidden.</summary>
    internal Selectable? LastFocused;

    protected internal override void OnDisabled() => LastFocused = null;
}

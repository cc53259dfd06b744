namespace Kicklane.Platform;

/// <summary>
/// Full screen as the player asks for it, from the settings or the host's own key. The host that has a window applies
/// it and keeps it for the next start; without one it is only a wish.
/// </summary>
public sealed class ScreenMode
{
    public bool FullScreen { get; set; }
}

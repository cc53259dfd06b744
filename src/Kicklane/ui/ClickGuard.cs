using Kicklane.Platform;

/// <summary>
/// One accepted click a frame on a panel: game time stands still within a frame, so a click at the game time of
/// the last accepted one came in the same frame.
/// </summary>
internal static class ClickGuard
{
    public static bool Accept(ref float lastClickTime)
    {
        var now = Time.GameTime;
        if (now == lastClickTime)
            return false;
        lastClickTime = now;
        return true;
    }
}

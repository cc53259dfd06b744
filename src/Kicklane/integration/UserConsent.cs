/// <summary>
/// The ad-mediation user-consent flag: set once the player has accepted the terms and privacy policy. One per
/// thread, as each runtime is.
/// </summary>
public static class UserConsent
{
    [System.ThreadStatic] private static bool _hasUserConsent;

    public static bool HasUserConsent
    {
        get => _hasUserConsent;
        set => _hasUserConsent = value;
    }
}

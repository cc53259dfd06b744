namespace Kicklane.Platform.Analytics;

/// <summary>Keys and ids as logs and screens may show them: never in the clear, at most their last four characters.</summary>
public static class KeyMask
{
    public static string Mask(string? key)
    {
        if (string.IsNullOrEmpty(key))
            return "(none)";
        // A short key would be nearly whole in its last four characters.
        return key.Length < 8 ? "****" : "****" + key[^4..];
    }
}

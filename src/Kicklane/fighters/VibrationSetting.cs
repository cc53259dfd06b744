/// <summary>
/// The player's vibration switch, as the run holds it: the interface keeps it with the stored preference, the
/// haptics front reads it before every request.
/// </summary>
public sealed class VibrationSetting
{
    public bool IsOn { get; set; }
}

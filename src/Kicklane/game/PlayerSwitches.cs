/// <summary>
/// The player's switches that play reads, as the run holds them: the interface keeps them with the stored
/// preferences; the haptics front reads vibration before every request, the camera and the hit feedback reduced
/// motion every frame.
/// </summary>
public sealed class PlayerSwitches
{
    public bool IsOnVibro { get; set; }

    /// <summary>No shake of the view, no slow motion.</summary>
    public bool IsReduceMotion { get; set; }
}

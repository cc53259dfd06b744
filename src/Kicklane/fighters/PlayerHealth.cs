/// <summary>
/// The character's hits as the run tells them. The character raises them and the interface listens (the hearts, the
/// red flash), so that the fighters know nothing of the interface.
/// </summary>
public sealed class PlayerHealth
{
    /// <summary>A hit in play: the full health and what is left of it.</summary>
    public event Action<float, float>? Hit;

    public void TakeHit(float health, float left) => Hit?.Invoke(health, left);
}

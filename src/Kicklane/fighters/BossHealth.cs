/// <summary>
/// The boss's health as the run tells it: revealed at its first attack, each change after, its death. The boss
/// raises these and whatever shows a bar listens, so that the fighters know nothing of the interface.
/// </summary>
public sealed class BossHealth
{
    /// <summary>The boss has shown its health: the share left, 0..1.</summary>
    public event Action<float>? Revealed;

    /// <summary>The share of health left after a hit on a revealed boss.</summary>
    public event Action<float>? Changed;

    /// <summary>The revealed boss died.</summary>
    public event Action? Died;

    public void Reveal(float share) => Revealed?.Invoke(share);

    public void Change(float share) => Changed?.Invoke(share);

    public void Die() => Died?.Invoke();
}

/// <summary>
/// The run as its screens tell it: the controller raises these and the interface listens, so that the run knows
/// nothing of the interface.
/// </summary>
public sealed class RunEvents
{
    /// <summary>The game is loading: the load screen shows.</summary>
    public event Action? Loading;

    /// <summary>The stored progress is read and the levels are listed; the balance it starts with.</summary>
    public event Action<int>? Started;

    /// <summary>A level (its index) is loaded and waits for the first tap.</summary>
    public event Action<int>? LevelLoaded;

    /// <summary>The level is won; the coins the win pays.</summary>
    public event Action<int>? Won;

    /// <summary>The character died.</summary>
    public event Action? Defeated;

    /// <summary>The balance changed to this.</summary>
    public event Action<int>? BalanceChanged;

    public void RaiseLoading() => Loading?.Invoke();

    public void RaiseStarted(int balance) => Started?.Invoke(balance);

    public void RaiseLevelLoaded(int index) => LevelLoaded?.Invoke(index);

    public void RaiseWon(int coins) => Won?.Invoke(coins);

    public void RaiseDefeated() => Defeated?.Invoke();

    public void RaiseBalanceChanged(int balance) => BalanceChanged?.Invoke(balance);
}

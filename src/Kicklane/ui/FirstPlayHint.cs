using Kicklane.Platform;

/// <summary>Shows its label only to a player who has started at most <see cref="MaxStarts"/> levels, checked each time it is shown.</summary>
public sealed class FirstPlayHint : Behaviour
{
    public int MaxStarts;

    protected override void OnEnabled()
    {
        if (GetComponent<Text>() is { } text)
            text.Enabled = (GameController.Controller?.LevelStartsCount ?? 0) <= MaxStarts;
    }
}

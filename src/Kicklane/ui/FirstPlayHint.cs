using Kicklane.Platform;

/// <summary>
/// Shows its label only to a player who has not started a level yet, checked each time it is shown: in the menu until
/// the first start, in the HUD through the first level (the HUD shows before the start is counted).
/// </summary>
public sealed class FirstPlayHint : Behaviour
{
    protected override void OnEnabled()
    {
        if (GetComponent<Text>() is { } text)
            text.Enabled = (GameController.Controller?.LevelStartsCount ?? 0) == 0;
    }
}

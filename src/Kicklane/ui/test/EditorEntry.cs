/// <summary>
/// The way from the testers' panel to the level editor, which a window run offers with the level file's name; without
/// it the panel shows no editor button.
/// </summary>
public sealed class EditorEntry(Action<string> open)
{
    public void Open(string levelFile) => open(levelFile);
}

using System.Numerics;

/// <summary>
/// The level editor's state that outlives its scene: the open level with its undo history, where the view looks, what
/// is chosen, and what the editor asks of the program that runs it (a play of the level, the way back to the game).
/// The play and the way back load other scenes; the editor's scene is built again from this when it comes back.
/// </summary>
public sealed class EditorSession(LevelEditor editor, Content content)
{
    public LevelEditor Editor { get; } = editor;

    public Content Content { get; } = content;

    /// <summary>The point of the lane the view looks at, and how far the eye is from it in metres.</summary>
    public Vector3 LookAt { get; set; } = new(0f, 0f, 12f);

    public float Distance { get; set; } = 26f;

    /// <summary>The things chosen, by id.</summary>
    public HashSet<int> Selection { get; } = new();

    /// <summary>The template the palette holds, placed with the next click on the lane; null for none.</summary>
    public string? Armed { get; set; }

    /// <summary>The last line the editor said: a save, a refusal, a change it would not make.</summary>
    public string Status { get; set; } = "";

    /// <summary>The editor asks for its level to be played as it stands (with the pilot when true); the host takes it.</summary>
    public bool? PlayRequested { get; set; }

    /// <summary>The editor was opened from the game (the testers' panel), so Esc goes back to the game.</summary>
    public bool OpenedFromGame { get; init; }

    /// <summary>The player's stored level when the editor opened, put back when it comes back from a play.</summary>
    public int StoredLevel { get; init; }

    /// <summary>The editor asks to be left, back to the game it was opened from; the host takes it.</summary>
    public bool LeaveRequested { get; set; }

    /// <summary>A close of the window was held for unsaved changes, and the editor has yet to say so.</summary>
    public bool CloseHeld { get; set; }

    private LevelState? _closeHeldAt;

    /// <summary>
    /// Whether a close of the window waits: once for each state of unsaved changes, so a second close leaves and a close
    /// after further changes asks again.
    /// </summary>
    public bool HoldClose()
    {
        if (!Editor.HasChanges || ReferenceEquals(_closeHeldAt, Editor.State))
            return false;
        _closeHeldAt = Editor.State;
        CloseHeld = true;
        return true;
    }

    /// <summary>The level as it stands, checked as the loader checks it; null with the reason when it would be refused.</summary>
    public LevelFile? Playable(out string error) => Editor.Check(out error);
}

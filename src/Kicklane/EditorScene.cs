using Kicklane.Platform;
using Kicklane.Platform.Storage;

/// <summary>
/// The level editor's scene and the play of the edited level: the main scene with that level alone, as it stands,
/// saved or not. The stored level of the player's progress is put back when the editor comes back, so a play from
/// the editor moves no one on.
/// </summary>
public static class EditorScene
{
    public const string Name = "editor";

    /// <summary>The level open in an editor, with the content of the assets; null with the reason when it cannot be opened.</summary>
    public static EditorSession? Open(Runtime runtime, string level, bool fromGame, out string error)
    {
        var assets = runtime.Resources.AssetsDirectory;
        var content = ContentLoader.Load(assets, MainScene.TunableFiles, runtime.Log);
        var editor = LevelEditor.Open(Path.Combine(assets, "levels"), level, content, out error);
        if (editor is null)
            return null;
        // The whole lane in view, from the start to the finish.
        var start = editor.Start.Z;
        var finish = editor.State.Settings.FinishZ;
        return new EditorSession(editor, content)
        {
            OpenedFromGame = fromGame,
            StoredLevel = runtime.Settings.GetInt(Constants.TAG_CURRENT_LEVEL, 0),
            LookAt = new System.Numerics.Vector3(0f, 0f, (start + finish) / 2f),
            Distance = Math.Clamp((finish - start) * 0.8f, 16f, 90f),
        };
    }

    /// <summary>The editor's scene for the session, as it was left.</summary>
    public static void Load(Runtime runtime, EditorSession session)
    {
        runtime.Settings.SetInt(Constants.TAG_CURRENT_LEVEL, session.StoredLevel);
        runtime.LoadScene(Name, () => EditorView.Build(session));
    }

    /// <summary>Plays the edited level from its start in the main scene; false, said in the editor, when the loader would refuse it.</summary>
    public static bool Play(Runtime runtime, EditorSession session)
    {
        if (session.Playable(out var error) is not { } level)
        {
            session.Status = error;
            return false;
        }
        runtime.Settings.SetInt(Constants.TAG_CURRENT_LEVEL, 0);
        MainScene.Load(runtime, session.Content, new Config { ListLevels = [LevelBuilder.TemplateOf(level, session.Content)] });
        return true;
    }
}

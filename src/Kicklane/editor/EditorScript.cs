using System.Globalization;
using System.Numerics;

/// <summary>
/// The editor's commands from a script, one a line, for tests and tools without a window. A thing is named by its
/// place in the level's list as it stands at that line, from 0, as the loader's refusal lines name entries:
/// <code>
/// place TEMPLATE X Z [DEGREES]   a new thing at the end of the list
/// move N X Z                     thing N to that place on the lane
/// turn N DEGREES                 thing N turned about the upright axis by that much
/// set N FIELD VALUE              a designer value of thing N (true or false for a switch; "none" takes it off)
/// set FIELD VALUE                one of the level's own: theme, laneWidth, finishZ, boss
/// copy N [DX DZ]                 a copy of thing N, moved by DX, DZ
/// delete N                       thing N out of the level
/// undo, redo                     the last change taken back, put again
/// save                           the file written, if the loader would take it
/// </code>
/// Empty lines and lines starting with # are passed over.
/// </summary>
public static class EditorScript
{
    /// <summary>Runs the script's lines; 0 when they all ran and the level was saved, 1 with the line that failed said.</summary>
    public static int Run(LevelEditor editor, IReadOnlyList<string> lines, TextWriter output)
    {
        var saves = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var problem = RunLine(editor, words, ref saves);
            if (problem is not null)
            {
                output.WriteLine($"Script line {i + 1}: {line}: {problem}");
                return 1;
            }
        }
        if (saves == 0)
        {
            output.WriteLine($"Script: {lines.Count} lines ran, but none saved the level (a line \"save\" writes it)");
            return 1;
        }
        if (editor.HasChanges)
            output.WriteLine($"Script: the changes after the last save were not written to {editor.FileName}");
        return 0;
    }

    private static string? RunLine(LevelEditor editor, string[] words, ref int saves)
    {
        var command = words[0];
        var things = editor.State.Things;
        switch (command, words.Length)
        {
            case ("place", 4 or 5):
                return Number(words[2], out var x) ?? Number(words[3], out var z)
                    ?? (words.Length == 5 ? Number(words[4], out var degrees) : Zero(out degrees))
                    ?? editor.Place(words[1], new Vector3(x, 0f, z), degrees, out _);
            case ("move", 4):
                return Thing(words[1], things, out var moved) ?? Number(words[2], out x) ?? Number(words[3], out z)
                    ?? editor.MoveTo(moved, x, z);
            case ("turn", 3):
                return Thing(words[1], things, out var turned) ?? Number(words[2], out degrees) ?? editor.Turn([turned], degrees);
            case ("set", 3):
                return editor.SetLevel(words[1], words[2]);
            case ("set", 4):
                if (Thing(words[1], things, out var id) is { } notAThing)
                    return notAThing;
                if (words[3] == "none")
                    return editor.Clear(id, words[2]);
                var number = words[3] switch { "true" => 1f, "false" => 0f, _ => float.NaN };
                if (float.IsNaN(number) && Number(words[3], out number) is { } notANumber)
                    return notANumber;
                return editor.Set(id, words[2], number);
            case ("copy", 2 or 4):
                return Thing(words[1], things, out var copied) ?? (words.Length == 4 ? Number(words[2], out x) : Zero(out x))
                    ?? (words.Length == 4 ? Number(words[3], out z) : Zero(out z)) ?? editor.Copy([copied], new Vector3(x, 0f, z), out _);
            case ("delete", 2):
                return Thing(words[1], things, out var deleted) ?? editor.Delete([deleted]);
            case ("undo", 1):
                return editor.Undo() ? null : "nothing to undo";
            case ("redo", 1):
                return editor.Redo() ? null : "nothing to redo";
            case ("save", 1):
                saves++;
                return editor.Save();
            case ("place" or "move" or "turn" or "set" or "copy" or "delete" or "undo" or "redo" or "save", _):
                return $"{command} takes {Usage(command)}";
            default:
                return "not a command; commands: place, move, turn, set, copy, delete, undo, redo, save";
        }
    }

    private static string Usage(string command) => command switch
    {
        "place" => "a template, x and z, and the degrees it is turned if any",
        "move" => "a thing's number, x and z",
        "turn" => "a thing's number and the degrees it turns by",
        "set" => "a thing's number, a field and a value, or a level field and a value",
        "copy" => "a thing's number, and how far the copy is moved in x and z if at all",
        "delete" => "a thing's number",
        _ => "nothing after it",
    };

    private static string? Thing(string word, IReadOnlyList<PlacedThing> things, out int id)
    {
        id = -1;
        if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= things.Count)
            return $"\"{word}\" is no thing's number: the level has {things.Count} things, 0 to {things.Count - 1}";
        id = things[index].Id;
        return null;
    }

    private static string? Number(string word, out float value) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) ? null : $"\"{word}\" is not a number";

    private static string? Zero(out float value)
    {
        value = 0f;
        return null;
    }
}

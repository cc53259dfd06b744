using System.Numerics;

/// <summary>The level's own values the editor changes: its look, its lane, where it ends and whether a boss holds it.</summary>
public sealed record LevelSettings(string Theme, float LaneWidth, float FinishZ, bool Boss);

/// <summary>
/// One thing in the edited level. <see cref="Id"/> stays with it through moves, turns and changed values (and its undo),
/// so the writer knows the entry of the file it came from; a copy or a new thing gets an id of its own.
/// </summary>
public sealed record PlacedThing(int Id, string Template, Vector3 Position, float RotationY, IReadOnlyDictionary<string, float> Values)
{
    /// <summary>The same template, pose and values (the id aside).</summary>
    public bool SameAs(PlacedThing other) =>
        Template == other.Template && Position == other.Position && RotationY == other.RotationY && Values.Count == other.Values.Count
        && Values.All(v => other.Values.TryGetValue(v.Key, out var value) && value == v.Value);

    public PlacedThing WithValue(string field, float value) =>
        this with { Values = new Dictionary<string, float>(Values, StringComparer.Ordinal) { [field] = value } };

    public PlacedThing WithoutValue(string field)
    {
        var values = new Dictionary<string, float>(Values, StringComparer.Ordinal);
        values.Remove(field);
        return this with { Values = values };
    }
}

/// <summary>The edited level at one moment: what an undo goes back to.</summary>
public sealed record LevelState(LevelSettings Settings, IReadOnlyList<PlacedThing> Things);

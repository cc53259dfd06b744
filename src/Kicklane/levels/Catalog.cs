using Kicklane.Platform;

/// <summary>Every template a level file can place, with the values the file may set and how they apply.</summary>
public static class Catalog
{
    /// <summary>A placeable thing; an enemy kind has no fixed template, its template is built from the content's stats.</summary>
    public sealed record Entry(string Name, IReadOnlyList<ThingField> Fields, Action<SceneObject, IReadOnlyDictionary<string, float>>? Apply,
        Template? Template = null);

    private static readonly Dictionary<string, Entry> Entries = Build();

    public static IReadOnlyCollection<string> Names => Entries.Keys;

    public static Entry? Find(string name) => Entries.GetValueOrDefault(name);

    public static IReadOnlyList<ThingField>? FieldsOf(string name) => Find(name)?.Fields;

    private static Dictionary<string, Entry> Build()
    {
        var map = new Dictionary<string, Entry>(StringComparer.Ordinal);
        void Add(Template t, IReadOnlyList<ThingField> fields, Action<SceneObject, IReadOnlyDictionary<string, float>>? apply = null) =>
            map[t.Name] = new Entry(t.Name, fields, apply, t);

        foreach (var kind in EnemyTemplates.Kinds)
            map[kind] = new Entry(kind, EnemyTemplates.Fields, EnemyTemplates.Apply);
        foreach (var item in new[] { Props.Crate, Props.Barrel, Props.Ball, Props.Cone, Props.Tyre, Props.Block, Props.Haystack })
            Add(item, Props.ItemFields, Props.ApplyItem);
        Add(Breakables.GlassPane, Props.BreakableFields, Breakables.Apply);
        Add(Breakables.Vase, Props.BreakableFields, Breakables.Apply);
        Add(Breakables.Fence, Props.NoFields);
        Add(Breakables.BrickWall, Props.NoFields);
        Add(Props.Barricade, Props.BarricadeFields, Props.ApplyBarricade);
        foreach (var decor in Scenery.Decor)
            Add(decor, Props.NoFields);
        return map;
    }

    /// <summary>The template a placed thing instantiates: an enemy gets its kind's stats and the outfit the file picks.</summary>
    public static Template TemplateFor(Entry entry, IReadOnlyDictionary<string, float> values, Content content) =>
        entry.Template ?? EnemyTemplates.Of(entry.Name, content.Enemies.GetValueOrDefault(entry.Name),
            values.TryGetValue("outfit", out var outfit) ? (int)outfit : 0);
}

using Kicklane.Platform;

/// <summary>
/// Every template a level file can place, with the values the file may set and how they apply: the game's props,
/// breakables and decorations, and the content's enemy kinds.
/// </summary>
public static class Catalog
{
    /// <summary>A placeable thing; an enemy kind has no fixed template, its template is built from the content's stats.</summary>
    public sealed record Entry(string Name, IReadOnlyList<ThingField> Fields, Action<SceneObject, IReadOnlyDictionary<string, float>>? Apply,
        Template? Template = null);

    private static readonly Dictionary<string, Entry> Entries = Build();

    /// <summary>A thing the game itself names: a prop, breakable or decoration, or one of its own enemy kinds; else null.</summary>
    public static Entry? Find(string name) => Entries.GetValueOrDefault(name) ?? (EnemyTemplates.Kinds.Contains(name) ? EnemyEntry(name) : null);

    /// <summary>A thing a level of this content may place: the game's own, or a kind its enemies.json adds; else null.</summary>
    public static Entry? Find(string name, Content content) => Find(name) ?? (content.Enemies.ContainsKey(name) ? EnemyEntry(name) : null);

    /// <summary>The values a level file may set on one of the game's own things, or null for a name that is none.</summary>
    public static IReadOnlyList<ThingField>? FieldsOf(string name) => Find(name)?.Fields;

    /// <summary>The values a level file may set on each thing of this content, or null for a name that is no thing.</summary>
    public static Func<string, IReadOnlyList<ThingField>?> FieldsOf(Content content) => name => Find(name, content)?.Fields;

    /// <summary>Every template a level of this content may place: the enemy kinds first, then the game's props, breakables and decorations.</summary>
    public static IReadOnlyList<string> Names(Content content) =>
        [.. EnemyTemplates.Kinds, .. content.Enemies.Keys.Where(k => !EnemyTemplates.Kinds.Contains(k)).Order(StringComparer.Ordinal), .. Entries.Keys];

    private static Entry EnemyEntry(string kind) => new(kind, EnemyTemplates.Fields, EnemyTemplates.Apply);

    private static Dictionary<string, Entry> Build()
    {
        var map = new Dictionary<string, Entry>(StringComparer.Ordinal);
        void Add(Template t, IReadOnlyList<ThingField> fields, Action<SceneObject, IReadOnlyDictionary<string, float>>? apply = null) =>
            map[t.Name] = new Entry(t.Name, fields, apply, t);

        foreach (var item in new[] { Props.Crate, Props.Barrel, Props.Ball, Props.Cone, Props.Tyre, Props.Block, Props.Haystack })
            Add(item, Tunables<Item>.Fields, Props.ApplyItem);
        Add(Breakables.GlassPane, Tunables<FragmentGroup>.Fields, Breakables.Apply);
        Add(Breakables.Vase, Tunables<FragmentGroup>.Fields, Breakables.Apply);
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

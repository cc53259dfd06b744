using System.Reflection;
using System.Text.Json;
using Kicklane.Platform;

/// <summary>
/// A designer value of a component, declared on its field: its name in the content and level files and its range (a
/// true-or-false field is a flag and a colour is "#RRGGBB"; neither takes a range). Before a file sets it, it holds the
/// field's own starting value. The values are read and listed in the order the fields are declared; a higher
/// <see cref="Order"/> comes after. A value with a <see cref="Part"/> sits in that object of its file.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TunableAttribute(string name, float min = 0f, float max = 1f) : Attribute
{
    public string Name { get; } = name;
    public float Min { get; } = min;
    public float Max { get; } = max;
    public int Order { get; init; }
    public string? Part { get; init; }

    /// <summary>Its key among the values read: its name, behind its part's if it has one ("hitStop.seconds").</summary>
    public string Key => Part is null ? Name : $"{Part}.{Name}";
}

/// <summary>
/// The tunables of a component, found once on its fields in their order: they read and check a file's
/// entry and set a component's fields from the values read. Used while a level loads, never in a frame.
/// </summary>
public static class Tunables<T> where T : class
{
    private static readonly TunableFile.Declared[] Declared = Find();

    private static readonly TunableFile.Declared[] Numbers = Array.FindAll(Declared, d => d.Info.FieldType != typeof(Color));

    /// <summary>The values a file may set, with their ranges.</summary>
    public static readonly IReadOnlyList<ThingField> Fields = Array.ConvertAll(Numbers, d => d.Field);

    /// <summary>The names of the values in the files, for the line that refuses a field of another name.</summary>
    public static readonly IReadOnlyList<string> Names = Array.ConvertAll(Numbers, d => d.Field.Name);

    /// <summary>Every tunable of the entry, each one required and in its range; a flag reads as 1 or 0.</summary>
    public static IReadOnlyDictionary<string, float> Read(JsonElement entry, string where)
    {
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var declared in Numbers)
        {
            values[declared.Field.Name] = TunableFile.ReadValue(entry, declared, where) switch
            {
                bool flag => flag ? 1f : 0f,
                int whole => whole,
                var number => (float)number,
            };
        }
        return values;
    }

    /// <summary>Sets the fields whose values are given; the others keep theirs.</summary>
    public static void Apply(T component, IReadOnlyDictionary<string, float> values)
    {
        foreach (var (_, field, info) in Numbers)
        {
            if (!values.TryGetValue(field.Name, out var value))
                continue;
            info.SetValue(component, info.FieldType == typeof(bool) ? value > 0f : info.FieldType == typeof(int) ? (int)value : value);
        }
    }

    /// <summary>Sets the fields whose values a whole file of them gave (see <see cref="File"/>); the others keep theirs.</summary>
    public static void Apply(T component, IReadOnlyDictionary<string, object> values)
    {
        foreach (var (tunable, _, info) in Declared)
        {
            if (values.TryGetValue(tunable.Key, out var value))
                info.SetValue(component, value);
        }
    }

    /// <summary>The component's tunables as they stand, by their names in the files.</summary>
    public static IReadOnlyDictionary<string, float> ValuesOf(T component)
    {
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (_, field, info) in Numbers)
        {
            values[field.Name] = info.GetValue(component) switch
            {
                bool flag => flag ? 1f : 0f,
                int whole => whole,
                var number => (float)number!,
            };
        }
        return values;
    }

    /// <summary>
    /// The tunables as the reader of a file that holds them all is handed them; a refused file gives the values of
    /// <paramref name="standIn"/>, or none, which leaves the component's own.
    /// </summary>
    public static TunableFile File(T? standIn = null) =>
        new(Declared, standIn is null ? null : Declared.ToDictionary(d => d.Tunable.Key, d => d.Info.GetValue(standIn)!, StringComparer.Ordinal));

    private static TunableFile.Declared[] Find()
    {
        var found = new List<TunableFile.Declared>();
        foreach (var info in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken))
        {
            if (info.GetCustomAttribute<TunableAttribute>() is not { } tunable)
                continue;
            if (info.FieldType != typeof(float) && info.FieldType != typeof(int) && info.FieldType != typeof(bool) && info.FieldType != typeof(Color))
                throw new InvalidOperationException($"{typeof(T).Name}.{info.Name}: a tunable is a float, an int, a bool or a colour");
            var field = info.FieldType == typeof(bool) ? ThingField.Flag(tunable.Name) : new ThingField(tunable.Name, tunable.Min, tunable.Max);
            found.Add(new(tunable, field, info));
        }
        // A stable sort: fields of the same order keep their declaration order.
        return [.. found.OrderBy(f => f.Tunable.Order)];
    }
}

/// <summary>
/// A component's tunables as the reader of their content file is handed them, without the component's type: the file
/// is an object that holds every one, at its name or inside the object of its part, each required and in its range.
/// </summary>
public sealed class TunableFile
{
    internal sealed record Declared(TunableAttribute Tunable, ThingField Field, FieldInfo Info);

    private readonly Declared[] _declared;

    internal TunableFile(Declared[] declared, IReadOnlyDictionary<string, object>? standIn)
    {
        _declared = declared;
        StandIn = standIn;
    }

    /// <summary>The values that play when the file is refused; none leaves the component's own.</summary>
    public IReadOnlyDictionary<string, object>? StandIn { get; }

    /// <summary>
    /// The values by their keys, each of the field's own type. The file's names and parts are checked before any value:
    /// a part's switch, its flag, is listed after its values in the line that refuses another name.
    /// </summary>
    public IReadOnlyDictionary<string, object> Read(JsonElement root, string where)
    {
        CheckedJson.RequireObject(root, where);
        var top = _declared.Select(d => d.Tunable.Part ?? d.Tunable.Name).Distinct().ToArray();
        CheckedJson.RejectUnknown(root, top, where);
        var parts = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var part in _declared.Select(d => d.Tunable.Part).OfType<string>().Distinct())
        {
            var entry = CheckedJson.Required(root, part, where);
            CheckedJson.RequireObject(entry, PartWhere(part));
            var inPart = _declared.Where(d => d.Tunable.Part == part).ToArray();
            string[] names = [.. inPart.Where(d => !d.Field.IsFlag).Select(d => d.Tunable.Name), .. inPart.Where(d => d.Field.IsFlag).Select(d => d.Tunable.Name)];
            CheckedJson.RejectUnknown(entry, names, PartWhere(part));
            parts[part] = entry;
        }
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var declared in _declared)
        {
            var part = declared.Tunable.Part;
            values[declared.Tunable.Key] = part is null ? ReadValue(root, declared, where) : ReadValue(parts[part], declared, PartWhere(part));
        }
        return values;
    }

    internal static object ReadValue(JsonElement entry, Declared declared, string where)
    {
        var (name, min, max) = (declared.Tunable.Name, declared.Field.Min, declared.Field.Max);
        var type = declared.Info.FieldType;
        if (type == typeof(bool))
            return CheckedJson.Flag(CheckedJson.Required(entry, name, where), $"{where}, field \"{name}\"");
        if (type == typeof(int))
            return CheckedJson.WholeNumber(entry, name, where, (int)min, (int)max);
        if (type == typeof(Color))
            return CheckedJson.Colour(entry, name, where);
        return CheckedJson.Number(entry, name, where, required: true, min: min, max: max);
    }

    private static string PartWhere(string part) => $"entry {part}";
}

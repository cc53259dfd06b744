using System.Reflection;
using System.Text.Json;

/// <summary>
/// A designer value of a component, declared on its field: its name in the content and level files and its range (a
/// true-or-false field is a flag and takes no range). Before a file sets it, it holds the field's own starting value.
/// The values are read and listed in the order the fields are declared; a higher <see cref="Order"/> comes after.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TunableAttribute(string name, float min = 0f, float max = 1f) : Attribute
{
    public string Name { get; } = name;
    public float Min { get; } = min;
    public float Max { get; } = max;
    public int Order { get; init; }
}

/// <summary>
/// The tunables of a component, found once on its fields in their order: they read and check a file's
/// entry and set a component's fields from the values read. Used while a level loads, never in a frame.
/// </summary>
public static class Tunables<T> where T : class
{
    private static readonly (ThingField Field, FieldInfo Info)[] Declared = Find();

    /// <summary>The values a file may set, with their ranges.</summary>
    public static readonly IReadOnlyList<ThingField> Fields = Array.ConvertAll(Declared, d => d.Field);

    /// <summary>The names of the values in the files, for the line that refuses a field of another name.</summary>
    public static readonly IReadOnlyList<string> Names = Array.ConvertAll(Declared, d => d.Field.Name);

    /// <summary>Every tunable of the entry, each one required and in its range; a flag reads as 1 or 0.</summary>
    public static IReadOnlyDictionary<string, float> Read(JsonElement entry, string where)
    {
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (field, info) in Declared)
        {
            values[field.Name] = info.FieldType == typeof(bool)
                ? (CheckedJson.Flag(CheckedJson.Required(entry, field.Name, where), $"{where}, field \"{field.Name}\"") ? 1f : 0f)
                : info.FieldType == typeof(int)
                    ? CheckedJson.WholeNumber(entry, field.Name, where, (int)field.Min, (int)field.Max)
                    : CheckedJson.Number(entry, field.Name, where, required: true, min: field.Min, max: field.Max);
        }
        return values;
    }

    /// <summary>Sets the fields whose values are given; the others keep theirs.</summary>
    public static void Apply(T component, IReadOnlyDictionary<string, float> values)
    {
        foreach (var (field, info) in Declared)
        {
            if (!values.TryGetValue(field.Name, out var value))
                continue;
            info.SetValue(component, info.FieldType == typeof(bool) ? value > 0f : info.FieldType == typeof(int) ? (int)value : value);
        }
    }

    /// <summary>The component's tunables as they stand, by their names in the files.</summary>
    public static IReadOnlyDictionary<string, float> ValuesOf(T component)
    {
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (field, info) in Declared)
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

    private static (ThingField, FieldInfo)[] Find()
    {
        var found = new List<(int Order, ThingField, FieldInfo)>();
        foreach (var info in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken))
        {
            if (info.GetCustomAttribute<TunableAttribute>() is not { } tunable)
                continue;
            if (info.FieldType != typeof(float) && info.FieldType != typeof(int) && info.FieldType != typeof(bool))
                throw new InvalidOperationException($"{typeof(T).Name}.{info.Name}: a tunable is a float, an int or a bool");
            var field = info.FieldType == typeof(bool) ? ThingField.Flag(tunable.Name) : new ThingField(tunable.Name, tunable.Min, tunable.Max);
            found.Add((tunable.Order, field, info));
        }
        // A stable sort: fields of the same order keep their declaration order.
        return found.OrderBy(f => f.Order).Select(f => (f.Item2, f.Item3)).ToArray();
    }
}

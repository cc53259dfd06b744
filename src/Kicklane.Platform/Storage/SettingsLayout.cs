using Microsoft.Data.Sqlite;

namespace Kicklane.Platform.Storage;

/// <summary>What a settings table found in the database holds, and whether the store can read and write it as it stands.</summary>
internal readonly record struct SettingsLayout(bool Exists, bool HasValueColumns, bool TakesOwnWrites, string Text)
{
    public static SettingsLayout None => default;

    /// <summary>Reads the columns of <paramref name="table"/>; <see cref="Exists"/> is false when there is no such table.</summary>
    public static SettingsLayout Read(SqliteConnection connection, string table)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA table_info({table})";
        using var reader = command.ExecuteReader();
        var columns = new List<string>();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var keyIsTheOnlyPrimaryKey = false;
        var primaryKeys = 0;
        var valueUntyped = false;
        var othersOptional = true;
        while (reader.Read())
        {
            var name = reader.GetString(1);
            var type = reader.GetString(2);
            var notNull = reader.GetInt64(3) != 0;
            var hasDefault = !reader.IsDBNull(4);
            var primaryKey = reader.GetInt64(5) != 0;
            names.Add(name);
            columns.Add(Describe(name, type, notNull, primaryKey));
            if (primaryKey)
                primaryKeys++;
            if (Is(name, "key"))
                keyIsTheOnlyPrimaryKey = primaryKey;
            else if (Is(name, "value"))
                // A typed column would turn the values it is given into its own type.
                valueUntyped = type.Length == 0 || Is(type, "BLOB");
            else if (!Is(name, "kind") && notNull && !hasDefault)
                othersOptional = false;
        }
        if (columns.Count == 0)
            return None;
        var hasValueColumns = names.Contains("key") && names.Contains("kind") && names.Contains("value");
        var takesOwnWrites = hasValueColumns && keyIsTheOnlyPrimaryKey && primaryKeys == 1 && valueUntyped && othersOptional;
        return new SettingsLayout(true, hasValueColumns, takesOwnWrites, string.Join(", ", columns));
    }

    private static bool Is(string name, string expected) => name.Equals(expected, StringComparison.OrdinalIgnoreCase);

    private static string Describe(string name, string type, bool notNull, bool primaryKey)
    {
        var column = name;
        if (type.Length > 0)
            column += " " + type;
        if (notNull)
            column += " NOT NULL";
        if (primaryKey)
            column += " PRIMARY KEY";
        return column;
    }
}

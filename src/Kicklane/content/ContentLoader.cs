using System.Text.Json;
using Kicklane.Platform;
using Kicklane.Platform.Audio;

/// <summary>
/// Reads the content files of assets/content, checked as the level files are. A wrong file is refused with one
/// line that names the file, the entry and the field and says what plays instead; the other files still count.
/// </summary>
public static class ContentLoader
{
    public const string FolderName = "content";
    public const string ControllerFile = "controller.json";
    public const string PlayerFile = "player.json";
    public const string EnemiesFile = "enemies.json";
    public const string LegsFile = "legs.json";
    public const string ThemesFile = "themes.json";
    public const string LinksFile = "links.json";
    public const string FeedbackFile = "feedback.json";

    /// <summary>One table of texts per language: strings.en.json, strings.ru.json.</summary>
    public static string TextsFile(string language) => $"strings.{language}.json";

    private static readonly string[] EnemyKeys = ["style", .. Tunables<Enemy>.Names, "scale", "cries", "outfit"];
    private static readonly string[] OutfitKeys = ["shirt", "pants", "gear", "gearColor", "bulk"];
    private static readonly string[] CatalogueKeys = ["defaultLeg", "wornScale", "groups", "legs"];
    private static readonly string[] GroupKeys = ["price", "glow", "legs"];

    private static readonly string[] LegKeys =
        ["id", "name", "style", "calf", "shoe", "accent", "kickHz", "kickWave", "deathSounds", "percentagePerLevel"];

    private static readonly string[] LinkKeys = ["privacy", "store"];

    private static readonly string[] ThemeKeys = ["skyTop", "horizon", "lane", "kerb", "land", "light", "decor"];

    private const float Most = 100000f;

    /// <summary>Reads the content; the controller's and the hit feedback's files by the tunables the wiring hands in.</summary>
    public static Content Load(string assetsDirectory, ContentTunables tunables, EngineLog log)
    {
        var folder = Path.Combine(assetsDirectory, FolderName);
        return new Content(
            Read(folder, ControllerFile, root => tunables.Controller.Read(root, "entry GameController"), tunables.Controller.StandIn ?? NoValues,
                "the controller plays with its stand-in tuning", log),
            Read(folder, PlayerFile, ReadPlayer, StandIns.Player, "the character plays with its stand-in speed and health", log),
            Read(folder, EnemiesFile, ReadEnemies, StandIns.Enemies, "every enemy kind plays with its stand-in values", log),
            Read(folder, LegsFile, ReadLegs, Legs.PlainCatalogue, "the character wears one plain leg", log),
            Read(folder, ThemesFile, ReadThemes, ThemeSet.PlainForAll, "every level is drawn in one plain look", log),
            new Dictionary<string, IReadOnlyDictionary<string, string>>
            {
                [Strings.English] = Read(folder, TextsFile(Strings.English), ReadTexts, NoTexts, "the texts show their keys", log),
                [Strings.Russian] = Read(folder, TextsFile(Strings.Russian), ReadTexts, NoTexts, "the texts show in English", log),
            },
            Read(folder, LinksFile, ReadLinks, Links.None, "the links open nothing", log),
            Read(folder, FeedbackFile, root => tunables.Feedback.Read(root, "the feedback"), tunables.Feedback.StandIn,
                "the hit feedback plays with its construction defaults", log));
    }

    private static readonly IReadOnlyDictionary<string, object> NoValues = new Dictionary<string, object>();

    private static readonly IReadOnlyDictionary<string, string> NoTexts = new Dictionary<string, string>();

    /// <summary>A flat object of key to text; every value a string.</summary>
    private static IReadOnlyDictionary<string, string> ReadTexts(JsonElement root)
    {
        const string where = "the table";
        CheckedJson.RequireObject(root, where);
        var texts = new Dictionary<string, string>();
        foreach (var entry in root.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.String)
                throw new CheckedJson.Refusal($"entry {entry.Name}: the text must be a string");
            texts[entry.Name] = entry.Value.GetString()!;
        }
        return texts;
    }

    private static T Read<T>(string folder, string fileName, Func<JsonElement, T> read, T fallback, string instead, EngineLog log)
    {
        if (TryRead(folder, fileName, read, out var value, out var problem))
            return value;
        log.Error($"Content file {fileName}: {problem}; {instead}");
        return fallback;
    }

    private static bool TryRead<T>(string folder, string fileName, Func<JsonElement, T> read, out T value, out string problem)
    {
        value = default!;
        try
        {
            using var document = CheckedJson.Parse(File.ReadAllText(Path.Combine(folder, fileName)));
            value = read(document.RootElement);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON ({e.Message})";
        }
        catch (CheckedJson.Refusal e)
        {
            problem = e.Message;
        }
        return false;
    }

    /// <summary>
    /// One content file read again through the same checks as at start: <paramref name="current"/> with that file's part
    /// replaced, or null with the refusal line (file, entry, field) in <paramref name="refusal"/>. A name that is no
    /// content file gives null and no refusal.
    /// </summary>
    public static Content? ReadAgain(string assetsDirectory, string fileName, Content current, ContentTunables tunables, out string? refusal)
    {
        var folder = Path.Combine(assetsDirectory, FolderName);
        Content? Part<T>(Func<JsonElement, T> read, Func<T, Content> with, out string? problem)
        {
            if (TryRead(folder, fileName, read, out var value, out var why))
            {
                problem = null;
                return with(value);
            }
            problem = $"Content file {fileName}: {why}";
            return null;
        }
        refusal = null;
        return fileName switch
        {
            ControllerFile => Part(root => tunables.Controller.Read(root, "entry GameController"), v => current with { Controller = v }, out refusal),
            PlayerFile => Part(ReadPlayer, v => current with { Player = v }, out refusal),
            EnemiesFile => Part(ReadEnemies, v => current with { Enemies = v }, out refusal),
            LegsFile => Part(ReadLegs, v => current with { Legs = v }, out refusal),
            ThemesFile => Part(ReadThemes, v => current with { Themes = v }, out refusal),
            LinksFile => Part(ReadLinks, v => current with { Links = v }, out refusal),
            FeedbackFile => Part(root => tunables.Feedback.Read(root, "the feedback"), v => current with { Feedback = v }, out refusal),
            _ when fileName == TextsFile(Strings.English) => Part(ReadTexts, v => WithTexts(current, Strings.English, v), out refusal),
            _ when fileName == TextsFile(Strings.Russian) => Part(ReadTexts, v => WithTexts(current, Strings.Russian, v), out refusal),
            _ => null,
        };
    }

    private static Content WithTexts(Content current, string language, IReadOnlyDictionary<string, string> table) =>
        current with { Texts = new Dictionary<string, IReadOnlyDictionary<string, string>>(current.Texts) { [language] = table } };

    private static IReadOnlyDictionary<string, float> ReadPlayer(JsonElement root)
    {
        const string where = "entry Player";
        CheckedJson.RequireObject(root, where);
        CheckedJson.RejectUnknown(root, Tunables<Player>.Names, where);
        return Tunables<Player>.Read(root, where);
    }

    /// <summary>
    /// The game's own kinds, each of them required, and any other entry that names its style: a kind of the designer's,
    /// which fights and looks as its style does.
    /// </summary>
    private static IReadOnlyDictionary<string, EnemyStats> ReadEnemies(JsonElement root)
    {
        CheckedJson.RequireObject(root, "enemies");
        var kinds = new List<string>(EnemyTemplates.Kinds);
        foreach (var entry in root.EnumerateObject())
        {
            if (!kinds.Contains(entry.Name) && entry.Value.ValueKind == JsonValueKind.Object && entry.Value.TryGetProperty("style", out _))
                kinds.Add(entry.Name);
        }
        foreach (var entry in root.EnumerateObject())
        {
            if (!kinds.Contains(entry.Name))
                throw new CheckedJson.Refusal($"entry \"{entry.Name}\": not an enemy kind; kinds: {string.Join(", ", kinds)}");
        }
        var read = new Dictionary<string, EnemyStats>(StringComparer.Ordinal);
        foreach (var kind in kinds)
        {
            var where = $"entry \"{kind}\"";
            if (!root.TryGetProperty(kind, out var entry))
                throw new CheckedJson.Refusal($"{where}: missing");
            read[kind] = ReadEnemy(entry, where);
        }
        return read;
    }

    private static EnemyStats ReadEnemy(JsonElement entry, string where)
    {
        CheckedJson.RequireObject(entry, where);
        CheckedJson.RejectUnknown(entry, EnemyKeys, where);
        return new EnemyStats(
            Style: CheckedJson.Choice<Enemy.TypeFightingStyle>(entry, "style", where),
            // The same ranges as a level file's values for a placed enemy.
            Values: Tunables<Enemy>.Read(entry, where),
            Scale: CheckedJson.Number(entry, "scale", where, required: true, min: 0.25f, max: 4),
            Cries: CheckedJson.OneOf(entry, "cries", where, Sounds.SetNames),
            Outfit: entry.TryGetProperty("outfit", out var outfit) ? ReadOutfit(outfit, $"{where} outfit") : null);
    }

    private static OutfitOverride ReadOutfit(JsonElement entry, string where)
    {
        CheckedJson.RequireObject(entry, where);
        CheckedJson.RejectUnknown(entry, OutfitKeys, where);
        Color? Colour(string name) => entry.TryGetProperty(name, out _) ? CheckedJson.Colour(entry, name, where) : null;
        return new OutfitOverride(
            Shirt: Colour("shirt"),
            Pants: Colour("pants"),
            Gear: entry.TryGetProperty("gear", out _) ? CheckedJson.Choice<HeadGear>(entry, "gear", where) : null,
            GearColor: Colour("gearColor"),
            // Within what the ragdoll's limbs and the capsule still fit.
            Bulk: entry.TryGetProperty("bulk", out _) ? CheckedJson.Number(entry, "bulk", where, required: true, min: 0.7f, max: 1.6f) : null);
    }

    private static LegCatalogue ReadLegs(JsonElement root)
    {
        const string where = "entry catalogue";
        CheckedJson.RequireObject(root, where);
        CheckedJson.RejectUnknown(root, CatalogueKeys, where);

        var legs = new List<LegDesign>();
        var index = 0;
        foreach (var entry in CheckedJson.List(root, "legs", where).EnumerateArray())
        {
            var leg = ReadLeg(entry, index++);
            if (legs.Exists(l => l.Id == leg.Id))
                throw new CheckedJson.Refusal($"leg entry {index - 1} ({leg.Name}), field \"id\": {leg.Id} is taken by an earlier leg");
            legs.Add(leg);
        }

        var groups = CheckedJson.List(root, "groups", where);
        if (groups.GetArrayLength() != 2)
            throw new CheckedJson.Refusal($"{where}, field \"groups\": must hold the two groups, one a page of the skins panel");
        var read = groups.EnumerateArray().Select((g, i) => ReadGroup(g, $"group {i + 1}", legs)).ToList();

        var defaultLeg = CheckedJson.WholeNumber(root, "defaultLeg", where, 1, int.MaxValue);
        if (!read.Exists(g => g.Legs.Contains(defaultLeg)))
            throw new CheckedJson.Refusal($"{where}, field \"defaultLeg\": no group holds a leg {defaultLeg}");
        var wornScale = CheckedJson.Number(root, "wornScale", where, required: false, min: 0.5f, max: 3f, fallback: 1f);
        return new LegCatalogue(legs, defaultLeg, read[0], read[1], wornScale);
    }

    private static LegGroup ReadGroup(JsonElement group, string where, List<LegDesign> legs)
    {
        CheckedJson.RequireObject(group, where);
        CheckedJson.RejectUnknown(group, GroupKeys, where);
        var price = CheckedJson.WholeNumber(group, "price", where, 0, (int)Most * 10);
        var ids = new List<int>();
        foreach (var item in CheckedJson.List(group, "legs", where).EnumerateArray())
        {
            var id = CheckedJson.WholeNumber(item, $"{where}, field \"legs\"");
            if (!legs.Exists(l => l.Id == id))
                throw new CheckedJson.Refusal($"{where}, field \"legs\": no leg has the identifier {id}");
            ids.Add(id);
        }
        var glows = group.TryGetProperty("glow", out var glow) && CheckedJson.Flag(glow, $"{where}, field \"glow\"");
        return new LegGroup(price, ids, glows);
    }

    private static LegDesign ReadLeg(JsonElement entry, int index)
    {
        var where = $"leg entry {index}";
        CheckedJson.RequireObject(entry, where);
        var name = CheckedJson.RequiredString(entry, "name", where);
        where = $"leg entry {index} ({name})";
        CheckedJson.RejectUnknown(entry, LegKeys, where);
        return new LegDesign(
            Id: CheckedJson.WholeNumber(entry, "id", where, 1, int.MaxValue),
            Name: name,
            Style: CheckedJson.Choice<LegStyle>(entry, "style", where),
            Calf: CheckedJson.Colour(entry, "calf", where),
            Shoe: CheckedJson.Colour(entry, "shoe", where),
            Accent: CheckedJson.Colour(entry, "accent", where),
            KickHz: CheckedJson.Number(entry, "kickHz", where, required: true, min: 20, max: 2000),
            KickWave: CheckedJson.Choice<Waveform>(entry, "kickWave", where),
            DeathSounds: CheckedJson.OneOf(entry, "deathSounds", where, Sounds.SetNames),
            PercentagePerLevel: CheckedJson.Number(entry, "percentagePerLevel", where, required: true, min: 0.001f, max: 1));
    }

    private static Links ReadLinks(JsonElement root)
    {
        const string where = "entry links";
        CheckedJson.RequireObject(root, where);
        CheckedJson.RejectUnknown(root, LinkKeys, where);
        string Address(string name)
        {
            var text = CheckedJson.RequiredString(root, name, where);
            return Runtime.IsWebAddress(text) ? text : throw new CheckedJson.Refusal($"{where}, field \"{name}\": \"{text}\" is not an https address");
        }
        return new Links(Privacy: Address("privacy"), Store: Address("store"));
    }

    private static ThemeSet ReadThemes(JsonElement root)
    {
        CheckedJson.RequireObject(root, "themes");
        var themes = new Dictionary<string, Theme>(StringComparer.Ordinal);
        foreach (var entry in root.EnumerateObject())
            themes[entry.Name] = ReadTheme(entry.Name, entry.Value);
        if (themes.Count == 0)
            throw new CheckedJson.Refusal("the file names no theme");
        return new ThemeSet(themes);
    }

    private static Theme ReadTheme(string name, JsonElement entry)
    {
        var where = $"entry \"{name}\"";
        CheckedJson.RequireObject(entry, where);
        CheckedJson.RejectUnknown(entry, ThemeKeys, where);
        var decor = new List<Template>();
        foreach (var item in CheckedJson.List(entry, "decor", where).EnumerateArray())
        {
            var text = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
            var template = Array.Find(Scenery.Decor, t => t.Name == text)
                ?? throw new CheckedJson.Refusal(
                    $"{where}, field \"decor\": {item.GetRawText()} is not a decoration; decorations: {string.Join(", ", Scenery.Decor.Select(t => t.Name))}");
            decor.Add(template);
        }
        return new Theme(name,
            SkyTop: CheckedJson.Colour(entry, "skyTop", where),
            Horizon: CheckedJson.Colour(entry, "horizon", where),
            Lane: CheckedJson.Colour(entry, "lane", where),
            Kerb: CheckedJson.Colour(entry, "kerb", where),
            Land: CheckedJson.Colour(entry, "land", where),
            LightColor: CheckedJson.Colour(entry, "light", where),
            Decor: decor.ToArray());
    }
}

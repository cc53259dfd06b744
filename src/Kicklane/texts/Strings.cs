using Kicklane.Platform.UI;

/// <summary>
/// The texts a player reads, in one of the game's two languages. A key the chosen table lacks reads from the
/// English one, and a key neither has reads as itself, so a gap shows as a word rather than as nothing.
/// Labels bound here are written again whenever the language changes.
/// </summary>
public sealed class Strings
{
    public const string English = "en";
    public const string Russian = "ru";

    private readonly IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> _tables;
    private readonly List<(Text Text, string Key)> _bound = new();

    public Strings(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> tables, string language)
    {
        _tables = tables;
        Language = Normalise(language);
    }

    /// <summary>"en" or "ru".</summary>
    public string Language { get; private set; }

    public string this[string key] =>
        Table(Language).TryGetValue(key, out var text) || Table(English).TryGetValue(key, out text) ? text : key;

    /// <summary>Writes the key's text into the label now and after every change of language, in place of the key it had.</summary>
    public void Bind(Text text, string key)
    {
        text.Content = this[key];
        for (var i = 0; i < _bound.Count; i++)
        {
            if (_bound[i].Text == text)
            {
                _bound[i] = (text, key);
                return;
            }
        }
        _bound.Add((text, key));
    }

    public void SetLanguage(string language)
    {
        Language = Normalise(language);
        _bound.RemoveAll(b => b.Text.IsDestroyed);
        foreach (var (text, key) in _bound)
            text.Content = this[key];
    }

    /// <summary>Russian for any Russian locale ("ru", "ru-RU", "ru_UA"), English for everything else.</summary>
    public static string Normalise(string? language) =>
        language is not null && language.StartsWith(Russian, StringComparison.OrdinalIgnoreCase) ? Russian : English;

    /// <summary>
    /// The language a run starts in: the one asked for on the command line, else the one the player chose in
    /// the settings, else the system's.
    /// </summary>
    public static string Choose(string? requested, string? stored, string? system) =>
        Normalise(!string.IsNullOrEmpty(requested) ? requested : !string.IsNullOrEmpty(stored) ? stored : system);

    private IReadOnlyDictionary<string, string> Table(string language) =>
        _tables.TryGetValue(language, out var table) ? table : Empty;

    private static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>();
}

using Kicklane.Platform;

/// <summary>
/// The level looks by name, from themes.json. Without that file every name a level gives is drawn in one plain look,
/// so the levels still play.
/// </summary>
public sealed class ThemeSet
{
    private static readonly Theme Plain = new("plain", Color.FromHex("#74c0fc"), Color.FromHex("#e7f5ff"), Color.FromHex("#ced4da"),
        Color.FromHex("#f8f9fa"), Color.FromHex("#adb5bd"), Color.White, []);

    private readonly IReadOnlyDictionary<string, Theme> _themes;
    private readonly bool _plainForAll;

    public ThemeSet(IReadOnlyDictionary<string, Theme> themes)
    {
        _themes = themes;
        Names = themes.Keys.ToList();
    }

    private ThemeSet()
    {
        _themes = new Dictionary<string, Theme>();
        Names = [];
        _plainForAll = true;
    }

    /// <summary>One plain look for whatever theme a level names.</summary>
    public static ThemeSet PlainForAll { get; } = new();

    public IReadOnlyList<string> Names { get; }

    public bool Has(string name) => _plainForAll || _themes.ContainsKey(name);

    public Theme this[string name] => _plainForAll ? Plain : _themes[name];
}

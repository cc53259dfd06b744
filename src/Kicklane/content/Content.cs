using Kicklane.Platform;
using Kicklane.Platform.Audio;

/// <summary>
/// The designer's values beside the levels, read from assets/content at start-up and handed to the main scene's
/// wiring. A part whose file was refused has its stand-in: the shipped numbers for the controller (which the wiring
/// hands in with its tunables), the character and the enemies (see <see cref="StandIns"/>), a plain leg and a plain
/// look; a refused table of texts leaves its language to the English one; refused links open nothing. The controller's
/// and the feedback's values are by their tunables' keys.
/// </summary>
public sealed record Content(
    IReadOnlyDictionary<string, object> Controller,
    IReadOnlyDictionary<string, float> Player,
    IReadOnlyDictionary<string, EnemyStats> Enemies,
    LegCatalogue Legs,
    ThemeSet Themes,
    IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> Texts,
    Links Links,
    IReadOnlyDictionary<string, object>? Feedback = null);

/// <summary>
/// The tunables of the controller and the hit feedback, whose content files hold nothing else, handed to the reader by
/// the main scene's wiring, which knows those components; their values come back by their keys ("hitStop.seconds").
/// </summary>
public sealed record ContentTunables(TunableFile Controller, TunableFile Feedback);

/// <summary>
/// One enemy kind before a level file's values: how it fights, its size and cries, the values of its
/// <see cref="Enemy"/>'s tunables by their names in the files (health, pace, reach and so on), and what it wears over
/// its style's outfits, if the file says.
/// </summary>
public sealed record EnemyStats(Enemy.TypeFightingStyle Style, float Scale, string Cries, IReadOnlyDictionary<string, float> Values,
    OutfitOverride? Outfit = null);

/// <summary>
/// The colours and build a kind wears over every outfit of its style, so that a kind of the designer's reads apart
/// from its style's own at play distance; skin and hair stay the outfit's, so a crowd of one kind still varies.
/// </summary>
public sealed record OutfitOverride(Color? Shirt, Color? Pants, HeadGear? Gear, Color? GearColor, float? Bulk)
{
    public FighterLook Over(FighterLook look) => look with
    {
        Shirt = Shirt ?? look.Shirt,
        Pants = Pants ?? look.Pants,
        Gear = Gear ?? look.Gear,
        GearColor = GearColor ?? look.GearColor,
        Bulk = Bulk ?? look.Bulk,
    };
}

/// <summary>
/// One leg skin as the designer gives it: identifier, name, model style, colours, kick sound and death sounds.
/// No share per level keeps the leg's construction default.
/// </summary>
public sealed record LegDesign(
    int Id,
    string Name,
    LegStyle Style,
    Color Calf,
    Color Shoe,
    Color Accent,
    float KickHz,
    Waveform KickWave,
    string DeathSounds,
    float? PercentagePerLevel);

/// <summary>
/// One page of the skins panel: its legs by identifier, the price of a random unlock (none: the player's default) and
/// whether its legs, the rare ones, glow.
/// </summary>
public sealed record LegGroup(int? Price, IReadOnlyList<int> Legs, bool Glows = false);

/// <summary>
/// Every leg, the starting leg and the two groups; how much thicker than the figure's own limbs a worn leg is, so
/// that it reads from behind the character.
/// </summary>
public sealed record LegCatalogue(IReadOnlyList<LegDesign> Legs, int DefaultLeg, LegGroup Group1, LegGroup Group2, float WornScale = 1f)
{
    /// <summary>The leg belongs to a group whose legs glow.</summary>
    public bool Glows(int id) => (Group1.Glows && Group1.Legs.Contains(id)) || (Group2.Glows && Group2.Legs.Contains(id));
}

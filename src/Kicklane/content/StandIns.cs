/// <summary>
/// What plays when a content file is refused: numbers that give a game to play and win (those the game first shipped
/// with). The components' construction defaults alone would give a character without health.
/// </summary>
public static class StandIns
{
    public static readonly ControllerTuning Controller = new(
        ForceStartItem: 750f, ForceHitItem: 22f, FootDamage: 100f, EnemyMelleDamage: 100f, ItemDamage: 100f, CoinsForWin: 10,
        VelocityFragments: 5f, RotateItem: 40f);

    public static readonly PlayerStats Player = new(Speed: 3.5f, Health: 300f);

    public static readonly IReadOnlyDictionary<string, EnemyStats> Enemies = new Dictionary<string, EnemyStats>(StringComparer.Ordinal)
    {
        [EnemyTemplates.Brawler] = new(Enemy.TypeFightingStyle.Melee, 200f, 2.6f, 1.34f, 7f, 80f, 1f, "EnemyCries"),
        [EnemyTemplates.Slugger] = new(Enemy.TypeFightingStyle.Weapon, 200f, 2.6f, 1.42f, 7f, 80f, 1f, "EnemyCries"),
        [EnemyTemplates.Thrower] = new(Enemy.TypeFightingStyle.Throwing, 100f, 2.6f, 14f, 14f, 80f, 1f, "EnemyCries"),
        [EnemyTemplates.Boss] = new(Enemy.TypeFightingStyle.Weapon, 1000f, 2.6f, 1.91f, 7f, 160f, 1.7f, "BossCries"),
    };
}

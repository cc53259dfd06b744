using Kicklane.Platform;

/// <summary>
/// What plays when a content file is refused: numbers that give a game to play and win (those the game first shipped
/// with). The components' construction defaults alone would give a character without health.
/// </summary>
public static class StandIns
{
    public static readonly IReadOnlyDictionary<string, float> Player = Tunables<Player>.ValuesOf(new Player { Speed = 3.5f, Health = 300f });

    public static readonly IReadOnlyDictionary<string, EnemyStats> Enemies = new Dictionary<string, EnemyStats>(StringComparer.Ordinal)
    {
        [EnemyTemplates.Brawler] = Kind(Enemy.TypeFightingStyle.Melee, 1f, "EnemyCries",
            new Enemy { Health = 200f, Speed = 2.6f, HitDistance = 1.34f, DetectDistance = 7f, ImpactForce = 80f }),
        [EnemyTemplates.Slugger] = Kind(Enemy.TypeFightingStyle.Weapon, 1f, "EnemyCries",
            new Enemy { Health = 200f, Speed = 2.6f, HitDistance = 1.42f, DetectDistance = 7f, ImpactForce = 80f }),
        [EnemyTemplates.Thrower] = Kind(Enemy.TypeFightingStyle.Throwing, 1f, "EnemyCries",
            new Enemy { Health = 100f, Speed = 2.6f, HitDistance = 14f, DetectDistance = 14f, ImpactForce = 80f }),
        [EnemyTemplates.Boss] = Kind(Enemy.TypeFightingStyle.Weapon, 1.7f, "BossCries",
            new Enemy { Health = 1000f, Speed = 2.6f, HitDistance = 1.91f, DetectDistance = 7f, ImpactForce = 160f }),
        // The kinds the shipped enemies.json adds, so that the levels placing them still play without the file.
        ["Heavy"] = Kind(Enemy.TypeFightingStyle.Melee, 1.25f, "EnemyCries",
            new Enemy { Health = 300f, Speed = 2.1f, HitDistance = 1.5f, DetectDistance = 7f, ImpactForce = 120f },
            new OutfitOverride(Color.FromHex("#343a40"), Color.FromHex("#862e9c"), HeadGear.Helmet, Color.FromHex("#fa5252"), 1.35f)),
        ["Sharpshooter"] = Kind(Enemy.TypeFightingStyle.Throwing, 0.92f, "EnemyCries",
            new Enemy { Health = 100f, Speed = 3.2f, HitDistance = 18f, DetectDistance = 18f, ImpactForce = 80f },
            new OutfitOverride(Color.FromHex("#2b8a3e"), Color.FromHex("#5c940d"), HeadGear.Cap, Color.FromHex("#a9e34b"), null)),
        ["Lancer"] = Kind(Enemy.TypeFightingStyle.Weapon, 1.2f, "EnemyCries",
            new Enemy { Health = 200f, Speed = 2.6f, HitDistance = 1.8f, DetectDistance = 8f, ImpactForce = 90f },
            new OutfitOverride(Color.FromHex("#fcc419"), Color.FromHex("#e67700"), HeadGear.Bandana, Color.FromHex("#1c7ed6"), null)),
    };

    /// <summary>A kind whose tunables are those of the given enemy, set in C# so that a renamed field does not build.</summary>
    private static EnemyStats Kind(Enemy.TypeFightingStyle style, float scale, string cries, Enemy values, OutfitOverride? outfit = null) =>
        new(style, scale, cries, Tunables<Enemy>.ValuesOf(values), outfit);
}

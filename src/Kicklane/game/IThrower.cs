using Kicklane.Platform;

/// <summary>A thrower of a level, as the level's stock of projectiles sees it.</summary>
public interface IThrower
{
    bool IsMelee { get; }

    /// <summary>The projectiles it may throw.</summary>
    IReadOnlyList<Template> Items { get; }
}

using Kicklane.Platform;

/// <summary>What the run asks of its character: the legs it starts with, where it stands, the testers' hurt, its stop and its return.</summary>
public interface IRunCharacter
{
    Transform PlayerTransform { get; }

    /// <summary>Puts the character at its level's start.</summary>
    void Init();

    /// <summary>The same with the health given, not the full one: a level built again in play keeps it.</summary>
    void Init(float health);

    float CurrentHealth { get; }

    /// <summary>Reads the stored legs: the default one unlocked, the one worn and the one being unlocked.</summary>
    void ReadLegs();

    /// <summary>Picks a leg to unlock next when none is being unlocked.</summary>
    void UnlockALegIfNone();

    /// <summary>Stores the default leg as unlocked.</summary>
    void SaveDefaultLeg();

    void SetDamage(float damage);

    void ClearUnlockAllLeg();

    void StopPlayer();

    void Resurrect();
}

/// <summary>Tags, animator triggers, the physics layer and the stored-settings keys, exactly as the game uses them.</summary>
public static class Constants
{
    public const string TAG_PLAYER = "Player";
    public const string TAG_ENEMY = "Enemy";
    public const string TAG_ITEM = "Item";
    public const string TAG_FOOT = "Foot";
    public const string TAG_FRAGMENT = "Fragment";
    public const string TAG_RAGDOLL = "Ragdoll";

    public const string ANIMATORTAG_WAIT = "Wait";
    public const string ANIMATORTAG_WAIT_1 = "Wait_1";
    public const string ANIMATORTAG_WAIT_2 = "Wait_2";
    public const string ANIMATORTAG_WAIT_3 = "Wait_3";
    public const string ANIMATORTAG_HIT_MELLE_WEAPON = "Hit_Melle_Weapon";
    public const string ANIMATORTAG_HIT = "Hit";
    public const string ANIMATORTAG_HIT_1 = "Hit_1";
    public const string ANIMATORTAG_THROW_1 = "Throw_1";
    public const string ANIMATORTAG_THROW_2 = "Throw_2";
    public const string ANIMATORTAG_WAL = "Wal";
    public const string ANIMATORTAG_DAMAGE = "Damage";

    public const string LAYER_RAGDOLL = "Ragdoll";

    public const string TAG_CURRENT_LEVEL = "CurrentLevel";
    public const string LEVEL_STARTS_COUNT = "LevelStartsCount";
    public const string TAG_IS_ON_SOUNDS = "IsOnSounds";
    public const string TAG_IS_ON_VIBRO = "IsOnVibro";
    public const string TAG_IS_TERMS_ACCEPTED = "Terms";
    public const string BALANCE = "Balance";
    public const string LEVEL = "Level";
    public const string LEG = "Leg";
    public const string ID_CURRENT_LEG = "IdCurrentLeg";
    public const string ID_UNLOCK_LEG = "IdUnlockLeg";
    public const string UNLOCK_PROGRESS_LEG = "UnlockProgressLeg";
    public const string RATE_US = "RateUs";
    public const string COUNT_CLOSE_RATE_US = "CountCloseRateUs";
    public const string TIME_SHOW_RATE_US = "TimeShowRateUs";
    public const string DELAYED_EVENT_FINISH = "DelayedEventFinish";

    // The desktop's own: the language the player picked in the settings ("en" or "ru"; empty follows the system).
    public const string LANGUAGE = "Language";

    // The desktop's own: 1 keeps the view still (no shake, no slow motion); 0, the default, lets it move.
    public const string REDUCE_MOTION = "ReduceMotion";

    // The desktop's own: the music's and the effects' volumes, 0 to 1 in tenths (default 1).
    public const string MUSIC_VOLUME = "MusicVolume";
    public const string EFFECTS_VOLUME = "EffectsVolume";
}

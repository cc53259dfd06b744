/// <summary>
/// The mistakes of a pilot that plays like a player of some skill below 1: it sees a throw coming only after a
/// reaction delay, sometimes does not step aside at all, aims a little off (a new error after each kick), lets
/// some kick windows pass, and takes the continue after a defeat only half the time. Its own seeded random numbers, so the game's draws are the same at every skill.
/// </summary>
public sealed class PlayerSlips
{
    // At skill 0: a 0.4 s reaction delay, half a metre of aim, one window in three let pass, one throw in two not dodged.
    private const int MaxReactionFrames = 24;
    private const float MaxAimError = 0.5f;
    private const double MaxMissedWindows = 1.0 / 3;
    private const double MaxWalkedIntoThrows = 0.5;
    private const double ContinueChance = 0.5;

    // A window let pass stays passed this long: a hesitation, not a lost frame.
    private const int HesitationFrames = 20;

    private readonly Random _random;
    private readonly int _reactionFrames;
    private object? _threat;
    private int _threatFrames;
    private bool _dodgesThreat;
    private int _windowFrames;
    private bool _takesWindow;

    public PlayerSlips(float skill, int seed)
    {
        Skill = Math.Clamp(skill, 0f, 1f);
        _random = new Random(seed);
        _reactionFrames = (int)MathF.Round((1f - Skill) * MaxReactionFrames);
        NewAim();
    }

    public float Skill { get; }

    /// <summary>Metres the pilot's aim is off, sideways.</summary>
    public float AimError { get; private set; }

    /// <summary>Whether it steps aside from this throw in this frame: never before its reaction delay, and some throws not at all.</summary>
    public bool Dodges(object threat)
    {
        if (!ReferenceEquals(threat, _threat))
        {
            _threat = threat;
            _threatFrames = 0;
            _dodgesThreat = _random.NextDouble() >= (1f - Skill) * MaxWalkedIntoThrows;
        }
        return _dodgesThreat && ++_threatFrames > _reactionFrames;
    }

    /// <summary>Whether it kicks in this frame of a kick window: a window it lets pass it lets pass for a while.</summary>
    public bool TakesWindow()
    {
        if (_windowFrames > 0)
        {
            _windowFrames--;
            return _takesWindow;
        }
        _takesWindow = _random.NextDouble() >= (1f - Skill) * MaxMissedWindows;
        _windowFrames = _takesWindow ? 0 : HesitationFrames;
        return _takesWindow;
    }

    /// <summary>Whether it watches the advert to continue after a defeat: every player now and then, whatever the skill.</summary>
    public bool TakesContinue() => _random.NextDouble() < ContinueChance;

    /// <summary>After a kick the next aim is a new one.</summary>
    public void Kicked() => NewAim();

    private void NewAim() => AimError = (float)((_random.NextDouble() * 2 - 1) * (1f - Skill) * MaxAimError);
}

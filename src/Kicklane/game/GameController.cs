using System.Diagnostics;
using System.Globalization;
using Kicklane.Platform.Rendering;
using Kicklane.Platform;
using Kicklane.Platform.Particles;
using Kicklane.Platform.Storage;

/// <summary>
/// The spine of the run: reads the stored progress, loads levels from the configured list in an endless loop,
/// starts and ends play, pays and spends coins, and reports level events and advert requests to the integration facade.
/// </summary>
public sealed class GameController : Behaviour
{
    /// <summary>The one global controller of the current run: the first that was created.</summary>
    public static GameController? Controller => Runtime.CurrentOrNull?.Services.Get<GameController>();

    // Created once and shared: the integration layer's word that an advert was asked for before it was ready.
    private static readonly Action AdNotReady = () => Controller?.ShowDebugMsg("OnAdNotReady");

    public ParticleEffect? FinishEffect;

    /// <summary>The run's character; the screens hear the run through <see cref="RunEvents"/>.</summary>
    public IRunCharacter Character = null!;
    public Config Config = new();

    [Tunable("forceStartItem", 0, 100000)] public float ForceStartItem = 1000f;
    [Tunable("forceHitItem", 0, 100000)] public float ForceHitItem = 1000f;
    [Tunable("footDamage", 0, 100000)] public float FootDamage = 100f;
    [Tunable("enemyMelleDamage", 0, 100000)] public float EnemyMelleDamage = 500f;
    [Tunable("itemDamage", 0, 100000)] public float ItemDamage = 10f;
    [Tunable("coinsForWin", 0, 100000)] public int CoinsForWin = 10;
    [Tunable("velocityFragments", 0, 1000)] public float VelocityFragments = 2f;
    [Tunable("rotateItem", 0, 100000)] public float RotateItem = 1f;

    private bool _isEventLevelStart;

    // Set once StartGame has read the stored progress: before that the keys that touch it would overwrite it.
    private bool _isProgressRead;

    // When the level load now waiting for its first shown frame began, for the log line that times it; 0 when none waits.
    private long _loadStartedAt;

    // Seconds after a win before the next level is built behind the win panel.
    private const float NextLevelWarmDelay = 2f;

    // The stored or next level's instance, built switched off behind the load screen or the win panel, and its entry;
    // its load switches it on.
    private Level? _warmLevel;
    private int _warmEntry = -1;

    public Level? CurrentLevel { get; set; }
    public bool IsGame { get; set; }
    public int CurrentLevelIndex { get; set; }
    public int CurrentLevelId => CurrentLevelIndex + 1;
    public int CountLevels { get; set; }
    public int LevelStartsCount { get; set; }
    public int LevelLoop => CountLevels > 0 ? CurrentLevelIndex / CountLevels + 1 : 1;
    public int Balance { get; set; }
    public int ContinueCount { get; set; }
    public bool IsShowUI { get; set; } = true;
    public bool IsShowButtonLevelSwitch { get; set; }
    public float GetProgressPercent => CurrentLevel?.GetProgressPercent() ?? 0f;

    private static StoredSettings Settings => Runtime.Current.Settings;

    private RunEvents Events => Runtime.Services.GetOrAdd<RunEvents>();

    protected override void OnCreated()
    {
        if (Runtime.Services.Get<GameController>() is { IsDestroyed: false })
        {
            Destroy(this);
            return;
        }
        Runtime.Services.Set(this);
        Runtime.FrameShown += OnFrameShown;
        IntegrationManager.InitAwake(AdNotReady);
    }

    protected override void OnDestroyed()
    {
        if (!IsTheController)
            return;
        Runtime.FrameShown -= OnFrameShown;
        Runtime.Services.Remove(this);
    }

    private bool IsTheController => Runtime.Services.Get<GameController>() == this;

    protected override void OnStart()
    {
        if (!IsTheController)
            return;
        Log.Info("Игра загружена");
        Events.RaiseLoading();
        Invoke(nameof(WarmFirstLevel), 1f);
        Invoke(nameof(StartGame), 2f);
    }

    /// <summary>Builds the stored level switched off while the load screen shows, so that the start has only to switch it on.</summary>
    public void WarmFirstLevel()
    {
        var count = Config.ListLevels.Count;
        if (count == 0 || _warmLevel is not null)
            return;
        WarmLevel(Mod(Settings.GetInt(Constants.TAG_CURRENT_LEVEL, 0), count));
    }

    /// <summary>Builds the level after the won one switched off while the win panel shows, so that the next button has only to switch it on.</summary>
    public void WarmNextLevel()
    {
        if (CountLevels == 0 || _warmLevel is not null)
            return;
        WarmLevel(Mod(CurrentLevelIndex + 1, CountLevels));
    }

    private void WarmLevel(int entry)
    {
        // Only an entry already read (the others are still the worker's) and not refused: a refused one is said at its load.
        if (Config.ListLevels[entry] is not { } template)
            return;
        var level = Runtime.InstantiateInactive(template);
        _warmLevel = level.GetComponent<Level>();
        _warmEntry = entry;
        // Breakables' hulls too, so that the switch-on at the load builds none.
        foreach (var piece in level.GetComponentsInChildren<IWarmsAhead>(includeInactive: true))
            piece.WarmAhead();
        Runtime.Rendering.Prepare(level);
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!IsTheController)
            return;
        var flag = pauseStatus ? "True" : "False";
        Log.Info("OnApplicationPause = " + flag);
        if (!pauseStatus || !_isEventLevelStart)
            return;
        var progress = CurrentLevel?.GetProgress() ?? 0;
        Log.Info("OnApplicationPause & LevelStart: pauseStatus = " + flag + "  progress =  " + progress);
        Settings.SetInt(Constants.DELAYED_EVENT_FINISH, progress);
    }

    /// <summary>The testers' keys, in this order; several pressed in one frame are all handled.</summary>
    protected override void OnFrameTick()
    {
        if (!IsTheController)
            return;
        if (_isProgressRead)
            PollProgressKeys();
        if (Input.IsKeyPressed(Key.N))
            Time.TimeScale = 1f;
        if (Input.IsKeyPressed(Key.M))
            Time.TimeScale = 0.1f;
    }

    private void PollProgressKeys()
    {
        if (Input.IsKeyPressed(Key.W))
            NextLevel();
        if (Input.IsKeyPressed(Key.R))
            LoadLevel(CurrentLevelIndex);
        if (Input.IsKeyPressed(Key.C))
        {
            CurrentLevelIndex = 0;
            Settings.SetInt(Constants.TAG_CURRENT_LEVEL, 0);
            LoadLevel(0);
        }
        if (Input.IsKeyPressed(Key.S))
            PreviousLevel();
        if (Input.IsKeyPressed(Key.D))
            Character.SetDamage(20f);
        if (Input.IsKeyPressed(Key.E))
            AddCoins(600);
        if (Input.IsKeyPressed(Key.V))
            Finish();
        if (Input.IsKeyPressed(Key.Q))
            Character.ClearUnlockAllLeg();
    }

    public void StartGame()
    {
        _loadStartedAt = Stopwatch.GetTimestamp();
        Log.Info("Старт игры");
        CurrentLevelIndex = Settings.GetInt(Constants.TAG_CURRENT_LEVEL, 0);
        LevelStartsCount = Settings.GetInt(Constants.LEVEL_STARTS_COUNT, 0);
        Balance = Settings.GetInt(Constants.BALANCE, 0);
        _isProgressRead = true;
        Character.ReadLegs();
        if (Settings.GetInt(Constants.DELAYED_EVENT_FINISH, -100) >= -49)
            Invoke(nameof(SentDelayerEvetFinish), 0.5f);
        Config.TakeTheRest(Runtime.Log);
        CountLevels = Config.ListLevels.Count;
        Character.UnlockALegIfNone();
        Events.RaiseStarted(Balance);
        LoadLevel(CurrentLevelIndex);
        IsGame = false;
        Character.SaveDefaultLeg();
    }

    /// <summary>A level load begins, before it picks its entry from the list: what waits for a level start is taken up now.</summary>
    public event Action? LevelLoading;

    public void LoadLevel(int indexLevel)
    {
        LevelLoading?.Invoke();
        if (_loadStartedAt == 0)
            _loadStartedAt = Stopwatch.GetTimestamp();
        if (CurrentLevel is not null)
        {
            // Destruction waits for the end of the frame; switched off now, the old level leaves the physics world
            // before the new one's first step, so its shards and bodies never touch what stands in the new one.
            CurrentLevel.SceneObject.SetActive(false);
            Runtime.Destroy(CurrentLevel.SceneObject);
        }
        CurrentLevel = null;
        CancelInvoke(nameof(WarmNextLevel));
        var entry = CountLevels > 0 ? Mod(indexLevel, CountLevels) : -1;
        if (_warmLevel is not null && entry == _warmEntry)
        {
            CurrentLevel = _warmLevel;
            CurrentLevel.SceneObject.SetActive(true);
        }
        else if (entry >= 0 && PlayableEntry(entry) is { } template)
        {
            CurrentLevel = Runtime.Instantiate(template).GetComponent<Level>();
        }
        if (_warmLevel is not null && _warmLevel != CurrentLevel)
            Runtime.Destroy(_warmLevel.SceneObject);
        _warmLevel = null;
        Events.RaiseLevelLoaded(indexLevel);
        ContinueCount = 0;
        IsGame = false;
        ShowAdsInter("level_start");
    }

    /// <summary>A level read again takes the list's place <paramref name="entry"/>; one built ahead from the old file is let go.</summary>
    public void TakeUpLevel(int entry, Template template)
    {
        Config.ListLevels[entry] = template;
        Config.RefusedEntries.Remove(entry);
        if (_warmEntry == entry)
            DropWarmLevel();
    }

    /// <summary>The list read again (Config.json or the content changed) replaces this one; the next load plays from it.</summary>
    public void TakeUpList(Config config)
    {
        Config.ListLevels.Clear();
        Config.ListLevels.AddRange(config.ListLevels);
        Config.RefusedEntries.Clear();
        foreach (var (entry, written) in config.RefusedEntries)
            Config.RefusedEntries[entry] = written;
        Config.SecondsToShowRateUs = config.SecondsToShowRateUs;
        Config.MinuteBetweenShowingRateUs = config.MinuteBetweenShowingRateUs;
        Config.MaxCountCloseRateUs = config.MaxCountCloseRateUs;
        CountLevels = Config.ListLevels.Count;
        DropWarmLevel();
    }

    /// <summary>
    /// The level in play built again from <paramref name="template"/> at once: the character keeps its distance along the
    /// lane and its health, the fight starts again as at a level start. No level event is sent, no advert asked for.
    /// </summary>
    public void RebuildLevel(Template template)
    {
        if (CurrentLevel is not { StartPositionPlayer: { } start } old)
            return;
        var at = Character.PlayerTransform.Position;
        var resume = new LevelResume(at.Z - start.Position.Z, at.X, Character.CurrentHealth);
        old.SceneObject.SetActive(false);
        Runtime.Destroy(old.SceneObject);
        CurrentLevel = Runtime.Instantiate(template).GetComponent<Level>();
        if (CurrentLevel is not null)
            CurrentLevel.Resume = resume;
    }

    private void DropWarmLevel()
    {
        if (_warmLevel is not null)
            Runtime.Destroy(_warmLevel.SceneObject);
        _warmLevel = null;
        _warmEntry = -1;
    }

    // The first frame shown after a level load says in one line how long the load took.
    private void OnFrameShown()
    {
        if (_loadStartedAt == 0)
            return;
        var took = Stopwatch.GetElapsedTime(_loadStartedAt);
        _loadStartedAt = 0;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level {CurrentLevelId} ({LevelName}) loaded in {took.TotalMilliseconds:0} ms"));
    }

    public void StartLevel()
    {
        IsGame = true;
        _isEventLevelStart = true;
        LevelStartsCount++;
        Settings.SetInt(Constants.LEVEL_STARTS_COUNT, LevelStartsCount);
        IntegrationManager.OnLevelStart(CurrentLevelId, LevelStartsCount, LevelName, LevelDiff, LevelLoop, LevelType);
    }

    public void RestartLevel() => LoadLevel(CurrentLevelIndex);

    public void NextLevel()
    {
        CurrentLevelIndex++;
        Settings.SetInt(Constants.TAG_CURRENT_LEVEL, CurrentLevelIndex);
        LoadLevel(CurrentLevelIndex);
    }

    public void PreviousLevel()
    {
        CurrentLevelIndex--;
        if (CurrentLevelIndex < 0)
            CurrentLevelIndex = CountLevels - 1;
        Settings.SetInt(Constants.TAG_CURRENT_LEVEL, CurrentLevelIndex);
        LoadLevel(CurrentLevelIndex);
    }

    public void Finish()
    {
        Settings.SetInt(Constants.TAG_CURRENT_LEVEL, CurrentLevelIndex + 1);
        if (!IsGame)
            return;
        IsGame = false;
        Character.StopPlayer();
        FinishEffect?.Play();
        Events.RaiseWon(CoinsForWin);
        SendLevelFinishAnalytics("win", 100);
        ShowAdsInter("level_finish");
        // Past the finish effect and the panel's fade, well before its next button shows.
        Invoke(nameof(WarmNextLevel), NextLevelWarmDelay);
    }

    public void Defeat()
    {
        IsGame = false;
        Events.RaiseDefeated();
    }

    public void Resurrect()
    {
        IsGame = true;
        ContinueCount++;
        Character.Resurrect();
    }

    public void SendLevelFinishAnalytics(string result, int progress)
    {
        _isEventLevelStart = false;
        Settings.SetInt(Constants.DELAYED_EVENT_FINISH, -100);
        if (progress < 0)
            progress = CurrentLevel?.GetProgress() ?? 0;
        IntegrationManager.OnLevelFinish(CurrentLevelId, LevelStartsCount, LevelName, LevelDiff, LevelLoop, result, progress,
            ContinueCount, LevelType);
    }

    public void SentDelayerEvetFinish()
    {
        Log.Info("SentDelayerEvetFinish");
        SendLevelFinishAnalytics("game_closed", Settings.GetInt(Constants.DELAYED_EVENT_FINISH, -100));
        Settings.SetInt(Constants.DELAYED_EVENT_FINISH, -100);
    }

    public void ShowAdsInter(string placement) =>
        IntegrationManager.ShowAdsInter(placement, CurrentLevelId, LevelStartsCount, LevelName, LevelDiff, LevelLoop, LevelType);

    public bool ShowAdsReward(string placement, Action rewardCallback) =>
        IntegrationManager.ShowAdsReward(placement, CurrentLevelId, LevelStartsCount, LevelName, LevelDiff, LevelLoop, LevelType,
            rewardCallback);

    public void AddCoins(int coins)
    {
        Balance += coins;
        Settings.SetInt(Constants.BALANCE, Balance);
        Events.RaiseBalanceChanged(Balance);
    }

    public void ClearBalance()
    {
        Balance = 0;
        Settings.SetInt(Constants.BALANCE, Balance);
        Events.RaiseBalanceChanged(Balance);
    }

    public bool BuyLeg(int price)
    {
        if (Balance < price)
            return false;
        AddCoins(-price);
        return true;
    }

    public void ShowDebugMsg(string msg) => Log.Error(msg);

    private string LevelName => CurrentLevel?.GetName() ?? "";
    private string LevelDiff => CurrentLevel?.GetDiff() ?? "normal";
    private string LevelType => CurrentLevel?.GetTypeLevel() ?? "normal";

    /// <summary>
    /// The template at the entry, or, when that entry was refused, at the next playable one after it (wrapping), said in
    /// one line. The index that was asked for stays the level's number, so the numbers of the others never move.
    /// </summary>
    private Template? PlayableEntry(int entry)
    {
        for (var step = 0; step < CountLevels; step++)
        {
            var at = (entry + step) % CountLevels;
            if (Config.ListLevels[at] is not { } template)
                continue;
            if (step > 0)
            {
                var refused = Config.RefusedEntries.TryGetValue(entry, out var written) ? $" ({written})" : "";
                Log.Warning($"ListLevels entry {entry}{refused} was refused; playing entry {at} ({template.Name}) instead");
            }
            return template;
        }
        return null;
    }

    private static int Mod(int index, int count)
    {
        var m = index % count;
        return m < 0 ? m + count : m;
    }
}

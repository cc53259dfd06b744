using System.Buffers;
using System.Globalization;
using System.Text;
using Kicklane.Platform.Analytics;
using Orvex.Client.Integration.Runtime.Analytics;

namespace Kicklane.Report;

/// <summary>
/// Synthetic players' product-analytics exports, written line by line with the game's own event writer and parameter
/// maps laid out as the game's adapter lays them out. A player of some skill plays the looping list of twenty levels
/// (every fifth a boss) in a few sessions: each attempt asks for the level-start interstitial, starts, and ends in a
/// win, a loss (after continues the player may take), a close of the game or a quit; sessions end and players leave
/// after losses. Half the players are in A/B group "1.0.0", half in "1.0.1", whose levels are a little easier.
/// </summary>
public sealed class SyntheticPlayers
{
    public const int LevelsInList = 20;
    public static readonly string[] Groups = ["1.0.0", "1.0.1"];
    private static readonly DateTime FirstDay = new(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly Random _random;
    private readonly string _profile;
    private readonly string _group;
    private readonly double _skill;
    private readonly List<(string Name, List<KeyValuePair<string, object?>> Parameters, DateTime Time, long Session)> _events = new();
    private DateTime _now;
    private long _session;
    private int _starts;

    private SyntheticPlayers(int player, int seed)
    {
        // Not HashCode.Combine: it is seeded afresh in every process, and the same seed must give the same players.
        _random = new Random(unchecked(seed * 1_000_003 + player));
        _profile = $"synthetic-{seed}-{player:D7}";
        _group = Groups[player % Groups.Length];
        _skill = 0.15 + 0.85 * _random.NextDouble();
        _now = FirstDay.AddMinutes(_random.Next(7 * 24 * 60));
    }

    /// <summary>
    /// Writes <paramref name="players"/> players (fewer once <paramref name="events"/> events are written, a file's worth
    /// at a time), <paramref name="playersPerFile"/> to a product.jsonl under FOLDER/export-NNNNN/analytics/; gives the
    /// players and events written.
    /// </summary>
    public static (int Players, long Events) Write(string folder, int players, long events = long.MaxValue, int playersPerFile = 1, int seed = 1)
    {
        long written = 0;
        var playersWritten = 0;
        var files = (players + playersPerFile - 1) / playersPerFile;
        var next = -1;
        Parallel.For(0, Environment.ProcessorCount, _ =>
        {
            var line = new ArrayBufferWriter<byte>(4096);
            int file;
            while ((file = Interlocked.Increment(ref next)) < files && Interlocked.Read(ref written) < events)
            {
                var path = Path.Combine(folder, $"export-{file:D5}", EventStream.FolderName, DesktopProductAnalytics.FileName);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
                var inFile = 0;
                for (var p = file * playersPerFile; p < Math.Min(players, (file + 1) * playersPerFile); p++)
                {
                    var count = new SyntheticPlayers(p, seed).Play(stream, line);
                    Interlocked.Add(ref written, count);
                    inFile++;
                }
                Interlocked.Add(ref playersWritten, inFile);
            }
        });
        return (playersWritten, written);
    }

    /// <summary>Plays the player's whole life with the game and writes its events; gives how many.</summary>
    private int Play(Stream stream, ArrayBufferWriter<byte> line)
    {
        var sessions = 1 + Geometric(0.35);
        var level = 1;
        for (var s = 0; s < sessions; s++)
        {
            _session++;
            _now = _now.AddHours(2 + _random.Next(30));
            level = PlaySession(level);
        }
        long id = 0;
        foreach (var (name, parameters, time, session) in _events)
        {
            line.ResetWrittenCount();
            var body = Encoding.UTF8.GetBytes(EventLine.Body(time, session, name, parameters, _profile));
            EventLine.AppendLine(line, ++id, body);
            stream.Write(line.WrittenSpan);
        }
        return _events.Count;
    }

    /// <summary>One session from <paramref name="level"/> on; gives the level the next one starts at.</summary>
    private int PlaySession(int level)
    {
        Advert("video_ads_watch", "banner", "game", "watched", null);
        var attempts = 3 + _random.Next(15);
        for (var a = 0; a < attempts; a++)
        {
            var info = Level(level);
            Tick(2, 6);
            Interstitial("level_start", info);
            _starts++;
            info.LevelCount = _starts;
            Add("level_start", LevelMap(info, ("game_mode", "classic")));
            var (result, progress, seconds, continues) = Attempt(level);
            if (result == "game_closed")
            {
                // The finish of a closed game goes out at the next start.
                Add("level_finish", LevelMap(info, ("game_mode", "classic"), ("result", result), ("time", -1), ("progress", progress), ("continue", continues)));
                return level;
            }
            Add("level_finish", LevelMap(info, ("game_mode", "classic"), ("result", result), ("time", seconds), ("progress", progress), ("continue", continues)));
            if (result == "win")
            {
                Interstitial("level_finish", info);
                if (_random.NextDouble() < 0.3)
                    Rewarded("double_money", info, watched: _random.NextDouble() < 0.9);
                level++;
            }
            else if (_random.NextDouble() < 0.2)
            {
                return level;
            }
        }
        return level;
    }

    /// <summary>One attempt's end: result, progress, game seconds and continues taken, each continue a rewarded advert.</summary>
    private (string Result, int Progress, int Seconds, int Continues) Attempt(int level)
    {
        var chance = WinChance(level);
        var seconds = 0;
        var continues = 0;
        var length = 25 + 1.5 * ((level - 1) % LevelsInList) + (IsBoss(level) ? 15 : 0);
        while (true)
        {
            if (_random.NextDouble() < 0.02)
                return ("game_closed", _random.Next(100), -1, continues);
            if (_random.NextDouble() < chance)
            {
                seconds += (int)(length * (0.8 + 0.6 * _random.NextDouble() + 0.4 * (1 - _skill)));
                Tick(seconds, seconds + 2);
                return ("win", 100, seconds, continues);
            }
            // A loss comes later on a longer, harder lane: near the boss on a boss level.
            var progress = IsBoss(level) && _random.NextDouble() < 0.6 ? 70 + _random.Next(25) : (int)(100 * Math.Sqrt(_random.NextDouble()) * 0.95);
            seconds += (int)(length * progress / 100.0) + 1;
            Tick(seconds, seconds + 2);
            if (continues < 2 && _random.NextDouble() < 0.35)
            {
                var info = Level(level);
                info.LevelCount = _starts;
                Rewarded("resurrect", info, watched: true);
                continues++;
                chance = Math.Min(0.95, chance + 0.15);
                continue;
            }
            return ("lose", progress, seconds, continues);
        }
    }

    private double WinChance(int level)
    {
        var index = (level - 1) % LevelsInList;
        var difficulty = 0.05 + 0.025 * index + (IsBoss(level) ? 0.2 : 0) + 0.05 * ((level - 1) / LevelsInList);
        if (_group == Groups[1])
            difficulty -= 0.05;
        return Math.Clamp(0.2 + _skill - difficulty, 0.05, 0.97);
    }

    private static bool IsBoss(int level) => level % 5 == 0;

    private static LevelInfo Level(int level) => new()
    {
        LevelNumber = level,
        LevelName = $"level_{(level - 1) % LevelsInList + 1:D2}",
        LevelDiff = "normal",
        LevelLoop = (level - 1) / LevelsInList + 1,
        LevelType = IsBoss(level) ? "boss" : "normal",
    };

    private void Interstitial(string placement, LevelInfo info)
    {
        // The pacing lets about every second one through.
        if (_random.NextDouble() < 0.5)
        {
            Advert("video_ads_available", "interstitial", placement, "not_available", null);
            return;
        }
        Advert("video_ads_available", "interstitial", placement, "success", null);
        Advert("video_ads_started", "interstitial", placement, "start", null);
        Tick(3, 8);
        Advert("video_ads_watch", "interstitial", placement, _random.NextDouble() < 0.03 ? "clicked" : "watched", info);
    }

    private void Rewarded(string placement, LevelInfo info, bool watched)
    {
        Advert("video_ads_available", "rewarded", placement, "success", null);
        Advert("video_ads_started", "rewarded", placement, "start", null);
        Tick(5, 9);
        Advert("video_ads_watch", "rewarded", placement, watched ? "watched" : "canceled", info);
    }

    private void Advert(string name, string adType, string placement, string result, LevelInfo? info)
    {
        var map = Map();
        if (info is not null)
            LevelInfo.ParseAndAddLevelInfo(info, map);
        map.Add(AnalyticsEvents.AD_TYPE, adType);
        map.Add(AnalyticsEvents.PLACEMENT, placement);
        map.Add(AnalyticsEvents.RESULT, result);
        map.Add(AnalyticsEvents.CONNECTION, true);
        Add(name, map);
    }

    private OrderedDictionary<string, object?> LevelMap(LevelInfo info, params (string Key, object Value)[] rest)
    {
        var map = Map();
        LevelInfo.ParseAndAddLevelInfo(info, map);
        foreach (var (key, value) in rest)
            map.Add(key, value);
        return map;
    }

    private OrderedDictionary<string, object?> Map() => new() { [AnalyticsEvents.AB_GROUP_PARAM] = _group };

    private void Add(string name, OrderedDictionary<string, object?> map) => _events.Add((name, map.ToList(), _now, _session));

    private void Tick(int fromSeconds, int toSeconds) =>
        _now = _now.AddSeconds(fromSeconds + _random.NextDouble() * (toSeconds - fromSeconds));

    private int Geometric(double stop)
    {
        var n = 0;
        while (_random.NextDouble() > stop && n < 30)
            n++;
        return n;
    }

    public static string Describe(int players, long events) => string.Create(CultureInfo.InvariantCulture, $"{players} players, {events} events");
}

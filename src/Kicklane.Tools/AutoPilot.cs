using System.Globalization;
using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Ads;
using Kicklane.Platform.Physics;
using Kicklane.Platform.UI;

/// <summary>One level attempt as the pilot saw it: from the tap to start to the win, the restart or the time limit.</summary>
public readonly record struct PilotAttempt(int Number, string Name, string Result, float Seconds, int Kills, int Hearts)
{
    public bool Won => Result == "won";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"Pilot: level {Number} ({Name}) {Result} in {Seconds:0.0} s, {Kills} killed, {Hearts} hearts left");
}

/// <summary>
/// Plays the game through the same input a player gives: taps the panels' buttons, steers with the floating joystick
/// towards the nearest enemy or item ahead, steps out of the way of throws and lifts the finger to kick when something
/// is at the foot. It only reads the scene to decide; every act is a press, a drag or a release.
/// </summary>
public sealed class AutoPilot
{
    private const float KickReach = 1.35f;

    // A release restarts the kick, so the pilot lets each kick play out before pressing again.
    private const int KickFrames = 26;

    // Frames a panel is looked at before its button is tapped: counted in frames, so a seeded headless run repeats.
    private const int PanelWaitFrames = 72;

    // Frames without a metre's headway or a blow at what it fights: something it does not steer round holds it up.
    private const int StallFrames = 300;

    // Frames of the step round it: half backing off to one side, half going on sideways.
    private const int DetourFrames = 60;

    /// <summary>Game seconds in play without a metre's headway or a kill before the pilot gives the attempt up and starts over.</summary>
    public const float GiveUpSeconds = 45f;

    // Room for a crowded level's enemies and items, so that the first look at a crowd does not grow the lists in play.
    private const int Room = 256;

    private readonly List<Transform> _targets = new(Room);
    private readonly List<Item> _threats = new(Room);
    private readonly List<Item> _loose = new(Room);
    private readonly List<Collider> _overlaps = new(Room);
    private Item? _lastLoose;
    private Vector3 _lastLooseAt;
    private readonly List<Enemy> _seenAlive = new(Room);
    private Vector2 _anchor;
    private bool _held;
    private int _panelFrames;
    private int _releaseFrames;
    private bool _inAttempt;
    private double _attemptStart;
    private bool _rewardTaken;
    private bool _shopDone;
    private bool _targetIsHiddenBoss;
    private Vector3 _stallFrom;
    private int _stalledFrames;
    private int _detourFrames;
    private float _detourSide = 1f;
    private float _farthest;
    private double _headwayAt;
    private int _killsAtHeadway;
    private bool _givingUp;
    private bool? _takesContinue;

    /// <summary>The pilot kicks; one that never does shows whether a level can be won by running alone.</summary>
    public bool Kicks { get; init; } = true;

    /// <summary>
    /// The mistakes of a player of some skill: late to throws, aiming off, letting kick windows pass, walking into
    /// throws. Null (skill 1) plays as well as the pilot can.
    /// </summary>
    public PlayerSlips? Slips { get; init; }

    /// <summary>A pilot of skill 0 to 1, its slips drawn from <paramref name="seed"/>; skill 1 has none.</summary>
    public static AutoPilot WithSkill(float skill, int seed) => new() { Slips = skill < 1f ? new PlayerSlips(skill, seed) : null };

    /// <summary>Told of every finished attempt.</summary>
    public Action<PilotAttempt>? AttemptEnded { get; set; }

    public int Attempts { get; private set; }
    public int Wins { get; private set; }
    public int TotalKills { get; private set; }

    /// <summary>The attempt under way, if one is: its level and the game seconds it has lasted.</summary>
    public (int Number, double Seconds)? Current(Runtime runtime) =>
        _inAttempt && GameController.Controller is { } game ? (game.CurrentLevelId, runtime.Clock.FrameTime - _attemptStart) : null;

    /// <summary>A pilot that writes a line to the log for every attempt.</summary>
    public static AutoPilot Logging(Runtime runtime) => new() { AttemptEnded = attempt => runtime.Log.Info(attempt.ToString()) };

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"Pilot: {Attempts} attempts, {Wins} won, {Attempts - Wins} lost, {TotalKills} killed");

    /// <summary>Sets this frame's pointer; call after the host has read the real devices.</summary>
    public void Drive(Runtime runtime, InputState input)
    {
        var game = GameController.Controller;
        var ui = game?.ControllerUI;
        if (game is null || ui is null || game.CurrentLevel is null)
        {
            Release(input);
            return;
        }
        if (game.IsGame && !_inAttempt)
        {
            _inAttempt = true;
            _rewardTaken = false;
            _shopDone = false;
            _seenAlive.Clear();
            _attemptStart = runtime.Clock.FrameTime;
            _stalledFrames = 0;
            _detourFrames = 0;
            _farthest = game.Player.PlayerTransform.Position.Z;
            _headwayAt = _attemptStart;
            _killsAtHeadway = 0;
            _givingUp = false;
        }
        if (_givingUp && !game.IsGame)
        {
            _givingUp = false;
            End(game, "gave up");
        }
        if (AdvertClose(runtime) is { } close && Shows(runtime, close, input.ScreenSize))
        {
            Tap(input, close);
            return;
        }
        if (!game.IsGame)
        {
            DrivePanels(runtime, input, game, ui);
            return;
        }
        _panelFrames = 0;
        _takesContinue = null;
        if (HopelessNow(runtime, game) && ui.Query.Offered(Offer.Home) is { } home)
        {
            if (Shows(runtime, home, input.ScreenSize))
                Tap(input, home);
            else
                Release(input);
            return;
        }
        Steer(runtime, input, game);
    }

    /// <summary>
    /// True once the attempt has gone <see cref="GiveUpSeconds"/> without a metre's headway or a kill: the way is shut
    /// for good (a prop wedged in the only gap), so the pilot goes home and starts over, as a player would.
    /// </summary>
    private bool HopelessNow(Runtime runtime, GameController game)
    {
        if (_givingUp)
            return true;
        var now = runtime.Clock.FrameTime;
        var z = game.Player.PlayerTransform.Position.Z;
        var kills = Kills();
        if (z > _farthest + 1f || kills > _killsAtHeadway)
        {
            _farthest = MathF.Max(_farthest, z);
            _killsAtHeadway = kills;
            _headwayAt = now;
            return false;
        }
        _givingUp = now - _headwayAt > GiveUpSeconds;
        return _givingUp;
    }

    /// <summary>Ends the attempt under way as the caller says (the validation's time limit).</summary>
    public void EndAttempt(string result)
    {
        if (GameController.Controller is { } game)
            End(game, result);
    }

    private void DrivePanels(Runtime runtime, InputState input, GameController game, UIController ui)
    {
        if (_held && _releaseFrames == 0)
        {
            Release(input);
            return;
        }
        if (++_panelFrames < PanelWaitFrames)
        {
            Release(input);
            return;
        }
        var button = PanelButton(runtime, game, ui);
        if (button is null || !Shows(runtime, button, input.ScreenSize))
        {
            Release(input);
            return;
        }
        if (ui.Query.Shows(Screen.Win) && InterfaceQuery.PlaysAdvert(button))
            _rewardTaken = true;
        _panelFrames = PanelWaitFrames / 2;
        Tap(input, button);
    }

    // A button switched on this frame is laid out only in the next one; until then a tap would land on what lay there.
    private static bool Shows(Runtime runtime, Button button, Vector2 screen)
    {
        for (var t = runtime.UI.HitTest(CentreOnScreen(button, screen))?.Transform; t is not null; t = t.Parent)
        {
            if (t == button.Transform)
                return true;
        }
        return false;
    }

    /// <summary>What the pilot taps on the panel in front; may end the attempt it is on.</summary>
    internal Button? PanelButton(Runtime runtime, GameController game, UIController ui)
    {
        var query = ui.Query;
        if (query.Shows(Screen.RateUs))
            return query.Offered(Offer.RateUsClose);
        if (query.Shows(Screen.Defeat))
        {
            // Decided once a defeat: a player takes some continues and not others.
            _takesContinue ??= Slips?.TakesContinue() ?? true;
            if (_takesContinue == true && query.Offered(Offer.Restore) is { } watch)
                return watch;
            if (query.Offered(Offer.Restart) is { } restart)
            {
                End(game, "lost");
                return restart;
            }
            return null;
        }
        if (query.Shows(Screen.Win))
        {
            End(game, "won");
            // The prize leg when it is offered, else the doubled coins.
            if (!_rewardTaken && (query.Offered(Offer.RewardLeg) ?? query.Offered(Offer.RewardCoins)) is { } offer)
                return offer;
            return query.Offered(Offer.Next);
        }
        if (query.Shows(Screen.Skins))
        {
            _shopDone = true;
            for (var page = 0; page < query.SkinPages; page++)
            {
                if (query.UnlockOffered(page) is { } unlock && game.Balance >= PagePrice(game, page))
                    return unlock;
            }
            return query.Offered(Offer.SkinsClose);
        }
        if (!_shopDone && query.Shows(Screen.Menu) && !query.Shows(Screen.Terms) &&
            game.Balance >= game.Player.UnlockPriceGroop_1 && query.Offered(Offer.Shop) is { } shop)
        {
            _shopDone = true;
            return shop;
        }
        return runtime.UI.Focused as Button;
    }

    private static int PagePrice(GameController game, int page) =>
        page == 0 ? game.Player.UnlockPriceGroop_1 : game.Player.UnlockPriceGroop_2;

    /// <summary>The close button of an advert on the simulated network's screen, once it shows: a rewarded one is watched to its end first.</summary>
    private static Button? AdvertClose(Runtime runtime)
    {
        var canvases = runtime.UI.Canvases;
        // The network's canvas sorts over the game's (only the paused sign is above it); an advert is a full screen on it.
        // Indexed: this runs every frame, and an enumerator of the read-only list would be garbage.
        var network = -1;
        for (var i = canvases.Count - 1; i >= 0 && network < 0; i--)
        {
            if (canvases[i].SortOrder == SimulatedAdNetwork.CanvasSortOrder)
                network = i;
        }
        if (network < 0)
            return null;
        var screens = canvases[network].Transform.Children;
        for (var i = 0; i < screens.Count; i++)
        {
            var screen = screens[i];
            if (!screen.SceneObject.ActiveSelf || screen.SceneObject.Name is not ("Rewarded" or "Interstitial"))
                continue;
            var parts = screen.Children;
            for (var j = 0; j < parts.Count; j++)
            {
                if (parts[j].SceneObject is { Name: "AdClose", ActiveSelf: true } close && close.GetComponent<Button>() is { IsInteractable: true } button)
                    return screen.SceneObject.Name == "Rewarded" && !RewardGranted(screen) ? null : button;
            }
        }
        return null;
    }

    private static bool RewardGranted(Transform screen)
    {
        var parts = screen.Children;
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].SceneObject.Name == "AdCountdown" && parts[i].SceneObject.GetComponent<Text>() is { } text)
                return !text.Content.StartsWith("Reward in", StringComparison.Ordinal);
        }
        return true;
    }

    private void End(GameController game, string result)
    {
        if (!_inAttempt)
            return;
        _inAttempt = false;
        var kills = Kills();
        var attempt = new PilotAttempt(game.CurrentLevelId, game.CurrentLevel?.GetName() ?? "", result,
            (float)(game.Runtime.Clock.FrameTime - _attemptStart), kills, game.ControllerUI.Query.HeartsShown);
        Attempts++;
        if (attempt.Won)
            Wins++;
        TotalKills += kills;
        AttemptEnded?.Invoke(attempt);
    }

    // The enemies seen standing in this attempt that stand no more: one not yet started is not a kill.
    private int Kills()
    {
        var kills = 0;
        foreach (var enemy in _seenAlive)
        {
            if (!enemy.IsLife)
                kills++;
        }
        return kills;
    }

    private void Steer(Runtime runtime, InputState input, GameController game)
    {
        var screen = input.ScreenSize;
        if (_releaseFrames > 0)
        {
            _releaseFrames--;
            Release(input);
            return;
        }
        var player = game.Player.PlayerTransform.Position;
        var target = Target(runtime, player);
        var dx = target.X + (Slips?.AimError ?? 0f) - player.X;
        var dz = target.Z - player.Z;
        // Line up first, then walk in: the kick only reaches straight ahead.
        var direction = new Vector2(Math.Clamp(dx * 1.5f, -1f, 1f), MathF.Abs(dx) > 0.5f && dz < 1.5f ? 0.1f : 1f);
        if (!Kicks)
            direction = new Vector2(Math.Clamp((ClearLane(runtime, player) - player.X) * 1.5f, -1f, 1f), 1f);
        var fighting = Kicks && !_targetIsHiddenBoss && ShouldKick(dx, dz) && Slips?.TakesWindow() != false;
        // Kick whatever stands in front first; the step round follows the kick. Lifting the finger is a kick, so the
        // pilot that never kicks steps round at once.
        if (Stalled(player, fighting) && Kicks)
        {
            _releaseFrames = KickFrames;
            Release(input);
            return;
        }
        if (_detourFrames > 0)
            direction = Detour();
        if (Threat(player) is { } threat && Slips?.Dodges(threat) != false)
            direction = Dodge(player, threat);
        direction = AroundWalls(runtime, player, direction);
        if (!_held)
        {
            _anchor = screen * new Vector2(0.5f, 0.86f);
            _held = true;
            input.SetPointer(true, _anchor);
            return;
        }
        var reach = screen.X * 0.14f;
        input.SetPointer(true, _anchor + new Vector2(direction.X, -direction.Y) * reach / direction.Length());
        // A boss takes no harm before its first attack: the pilot walks up to draw it and kicks it only after, but a
        // prop lying between them is kicked away, or it would keep the character out of the boss's reach.
        if (fighting || (Kicks && LooseAtFoot(player)))
        {
            _releaseFrames = KickFrames;
            Slips?.Kicked();
            Release(input);
        }
    }

    /// <summary>
    /// True once it has gone <see cref="StallFrames"/> without a metre's headway while not fighting what is lined up
    /// at its foot: a prop pinned in a gap or a body in front of a boss it has to walk up to. It then steps round to
    /// the other side than last time.
    /// </summary>
    private bool Stalled(Vector3 player, bool fighting)
    {
        var from = new Vector2(player.X - _stallFrom.X, player.Z - _stallFrom.Z);
        if (fighting || _stalledFrames == 0 || from.LengthSquared() > 1f)
        {
            _stallFrom = player;
            _stalledFrames = 1;
            return false;
        }
        if (++_stalledFrames < StallFrames)
            return false;
        _stalledFrames = 0;
        _detourSide = -_detourSide;
        // Towards the roomier side when a step that way would run into the kerb.
        if (MathF.Abs(player.X + _detourSide * 2f) > 2.7f)
            _detourSide = -_detourSide;
        _detourFrames = DetourFrames;
        return true;
    }

    private Vector2 Detour()
    {
        _detourFrames--;
        return new Vector2(_detourSide, _detourFrames >= DetourFrames / 2 ? -1f : 0.2f);
    }

    /// <summary>
    /// A loose prop lined up at the foot: one that came to rest in the way (against an enemy, a wall) is kicked on
    /// rather than pushed, as a player would.
    /// </summary>
    private bool LooseAtFoot(Vector3 player)
    {
        foreach (var item in _loose)
        {
            var p = item.Transform.Position;
            if (!ShouldKick(p.X - player.X, p.Z - player.Z))
                continue;
            // Once more only if the last kick moved it: one pinned against a wall would be kicked for ever.
            if (item == _lastLoose && Vector3.DistanceSquared(p, _lastLooseAt) < 0.25f)
                continue;
            _lastLoose = item;
            _lastLooseAt = p;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The step it means to take, unless a wall stands in its way: then straight on when that is open (out through the
    /// gap it stands in), else along the wall to the nearest opening.
    /// </summary>
    private Vector2 AroundWalls(Runtime runtime, Vector3 player, Vector2 direction)
    {
        if (!WallAhead(runtime, player, direction))
            return direction;
        if (!WallAhead(runtime, player, Vector2.UnitY))
            return Vector2.UnitY;
        for (var offset = 0.25f; offset <= 5f; offset += 0.25f)
        {
            foreach (var side in Sides)
            {
                var at = player + new Vector3(side * offset, 0f, 0f);
                if (!WallAhead(runtime, at, Vector2.UnitY))
                    return new Vector2(side, 0.1f);
            }
        }
        return direction;
    }

    private static ReadOnlySpan<float> Sides => [-1f, 1f];

    // Walls are the level's fixed colliders; enemies and props have bodies and are fought or kicked instead.
    private bool WallAhead(Runtime runtime, Vector3 from, Vector2 direction)
    {
        var step = Vector2.Normalize(direction) * 0.5f;
        _overlaps.Clear();
        // A little wider than the body, so an opening it finds is one the body fits through.
        runtime.Physics.OverlapSphere(from + new Vector3(step.X, 0f, step.Y), PlayerBuilder.Radius + 0.03f, _overlaps);
        foreach (var collider in _overlaps)
        {
            if (collider is { IsTrigger: false, AttachedBody: null })
                return true;
        }
        return false;
    }

    /// <summary>Something to kick is lined up straight ahead within the foot's reach.</summary>
    internal static bool ShouldKick(float dx, float dz) => MathF.Abs(dx) < 0.55f && dz > -0.3f && dz < KickReach;

    /// <summary>Steps across the throw's path, to the side away from where it heads, towards the roomier side of the lane.</summary>
    internal static Vector2 Dodge(Vector3 player, Item threat)
    {
        var p = threat.Transform.Position;
        var v = threat.RigidbodyItem.Velocity;
        // Across the line of flight: the side of that line the character already stands on.
        var across = Vector2.Normalize(new Vector2(-v.Z, v.X));
        var side = Vector2.Dot(new Vector2(player.X - p.X, player.Z - p.Z), across) >= 0f ? across : -across;
        if (MathF.Abs(player.X + side.X * 1.5f) > 3f)
            side = -side;
        return new Vector2(side.X, MathF.Max(side.Y, 0.2f));
    }

    /// <summary>The centre of the widget in window pixels.</summary>
    private static Vector2 CentreOnScreen(Widget widget, Vector2 screen) =>
        widget.Canvas is { } canvas
            ? canvas.MappingFor(screen).ToWindow(Vector2.Transform(widget.Rect.Center, widget.LocalToCanvas))
            : screen * 0.5f;

    // A tap: down on one frame, up on the next.
    private void Tap(InputState input, Widget button)
    {
        if (_held)
        {
            Release(input);
            return;
        }
        _held = true;
        _releaseFrames = 0;
        input.SetPointer(true, CentreOnScreen(button, input.ScreenSize));
    }

    private Vector3 Target(Runtime runtime, Vector3 player)
    {
        var best = player + new Vector3(-player.X, 0, 10f);
        var bestDistance = float.MaxValue;
        _targetIsHiddenBoss = false;
        _targets.Clear();
        _threats.Clear();
        _loose.Clear();
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy)
                continue;
            if (o.GetComponent<Enemy>() is { IsLife: true } enemy)
            {
                _targets.Add(enemy.Transform);
                if (!_seenAlive.Contains(enemy))
                    _seenAlive.Add(enemy);
            }
            else if (o.GetComponent<Item>() is { Enabled: true } item)
            {
                if (item.IsKinematic)
                    _targets.Add(item.Transform);
                else if (item.IsActiveDMG)
                    _threats.Add(item);
                else
                    _loose.Add(item);
            }
        }
        foreach (var target in _targets)
        {
            var p = target.Position;
            var ahead = p.Z - player.Z;
            if (ahead < -0.5f || ahead > 25f)
                continue;
            var d = Vector3.Distance(p, player);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
                _targetIsHiddenBoss = target.SceneObject.GetComponent<Enemy>() is { IsBoss: true, IsVisibleBossHP: false };
            }
        }
        return best;
    }

    private static ReadOnlySpan<float> Lanes => [-2.4f, -1.2f, 0f, 1.2f, 2.4f];

    /// <summary>
    /// For the pilot that never kicks: the lane whose nearest enemy, prop or breakable ahead is farthest off, the
    /// current one when it ties, so that it runs round what it does not fight.
    /// </summary>
    private float ClearLane(Runtime runtime, Vector3 player)
    {
        var best = player.X;
        var bestClear = Clearance(runtime, player, player.X);
        foreach (var lane in Lanes)
        {
            var clear = Clearance(runtime, player, lane) - 0.5f * MathF.Abs(lane - player.X);
            if (clear > bestClear + 0.5f)
            {
                bestClear = clear;
                best = lane;
            }
        }
        return best;
    }

    private float Clearance(Runtime runtime, Vector3 player, float lane)
    {
        var clear = 15f;
        foreach (var target in _targets)
            clear = MathF.Min(clear, Ahead(player, lane, target.Position, 0.9f));
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i] is { ActiveInHierarchy: true } o && o.GetComponent<FragmentGroup>() is { Enabled: true } wall)
                clear = MathF.Min(clear, Ahead(player, lane, wall.Transform.Position, 2.2f));
        }
        return clear;
    }

    private static float Ahead(Vector3 player, float lane, Vector3 thing, float halfWidth)
    {
        var ahead = thing.Z - player.Z;
        return ahead > -0.5f && MathF.Abs(thing.X - lane) < halfWidth ? MathF.Max(ahead, 0f) : float.MaxValue;
    }

    /// <summary>A throw flying towards the character from any side, close enough to need a step aside.</summary>
    private Item? Threat(Vector3 player)
    {
        foreach (var item in _threats)
        {
            if (IsComing(player, item.Transform.Position, item.RigidbodyItem.Velocity))
                return item;
        }
        return null;
    }

    /// <summary>The item's flight passes within a body's width of the character in the next second and a half.</summary>
    internal static bool IsComing(Vector3 player, Vector3 item, Vector3 velocity)
    {
        var to = new Vector2(player.X - item.X, player.Z - item.Z);
        var v = new Vector2(velocity.X, velocity.Z);
        var speed2 = v.LengthSquared();
        if (speed2 < 1f)
            return false;
        var t = Vector2.Dot(to, v) / speed2;
        if (t < 0f || t > 1.5f)
            return false;
        return Vector2.Distance(to, v * t) < 1.2f;
    }

    private void Release(InputState input)
    {
        _held = false;
        input.SetPointer(false, input.PointerPosition);
    }
}

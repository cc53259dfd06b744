using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Audio;
using Kicklane.Platform.Particles;
using Kicklane.Platform.Physics;
using Kicklane.Platform.Rendering;

/// <summary>
/// What a landed kick looks and sounds like, beyond the rules: a short hit-stop, the enemy flashing white, a kick of
/// the camera as strong as the hit, a burst in the colour of what was hit, a trail behind what flies off, a heavy
/// sound, and a slow-motion moment when one kick kills several. The hit-stop and the slow motion slow the game clock
/// through its moment scale, which no pause holds, and are undone as soon as play stops. Everything it plays is made
/// with the scene and used in turn, so a hit allocates nothing.
/// </summary>
public sealed class HitFeedback : Behaviour
{
    private const int BurstSlots = 3;
    private const int TrailSlots = 6;
    private const int TrailParticles = 48;

    // Trail points this far apart at most, in metres; a fast flight fills its gap with up to this many in one frame.
    private const float TrailSpacing = 0.22f;
    private const int MostTrailPointsPerFrame = 6;

    // Real seconds after a hit-stop before another may begin.
    private const float HitStopRest = 0.25f;

    [Tunable("on", Part = "hitStop")] public bool HitStop = true;
    [Tunable("seconds", 0, 0.2f, Part = "hitStop")] public float HitStopSeconds = 0.065f;
    [Tunable("timeScale", 0, 1, Part = "hitStop")] public float HitStopTimeScale = 0.05f;

    [Tunable("on", Part = "flash")] public bool Flash = true;
    [Tunable("seconds", 0, 1, Part = "flash")] public float FlashSeconds = 0.12f;

    [Tunable("on", Part = "cameraKick")] public bool CameraKick = true;
    [Tunable("hurt", 0, 0.5f, Part = "cameraKick")] public float CameraKickHurt = 0.12f;
    [Tunable("kill", 0, 0.5f, Part = "cameraKick")] public float CameraKickKill = 0.22f;
    [Tunable("item", 0, 0.5f, Part = "cameraKick")] public float CameraKickItem = 0.08f;
    [Tunable("seconds", 0.01f, 1, Part = "cameraKick")] public float CameraKickSeconds = 0.22f;

    [Tunable("on", Part = "burst")] public bool Burst = true;
    [Tunable("count", 0, 400, Part = "burst")] public int BurstCount = 42;
    [Tunable("speed", 0, 40, Part = "burst")] public float BurstSpeed = 7f;
    [Tunable("size", 0.01f, 2, Part = "burst")] public float BurstSize = 0.26f;

    [Tunable("on", Part = "trail")] public bool Trail = true;
    [Tunable("seconds", 0, 5, Part = "trail")] public float TrailSeconds = 1.2f;
    [Tunable("lifetime", 0.05f, 2, Part = "trail")] public float TrailLifetime = 0.5f;
    [Tunable("size", 0.01f, 2, Part = "trail")] public float TrailSize = 0.42f;
    // What the player's side sent flying trails the player's colour; what an enemy threw, the warning colour.
    [Tunable("kickColour", Part = "trail")] public Color KickTrailColor = Color.FromHex("#33d6ff");
    [Tunable("throwColour", Part = "trail")] public Color ThrowTrailColor = Color.FromHex("#ff3d00");

    [Tunable("on", Part = "slowMotion")] public bool SlowMotion = true;
    [Tunable("kills", 2, 50, Part = "slowMotion")] public int SlowMotionKills = 2;
    [Tunable("window", 0, 5, Part = "slowMotion")] public float SlowMotionWindow = 0.8f;
    [Tunable("timeScale", 0.05f, 1, Part = "slowMotion")] public float SlowMotionTimeScale = 0.3f;
    [Tunable("seconds", 0, 3, Part = "slowMotion")] public float SlowMotionSeconds = 0.9f;

    [Tunable("on", Part = "landedSound")] public bool LandedSound = true;
    [Tunable("volume", 0, 1, Part = "landedSound")] public float LandedVolume = 1f;

    [Tunable("on", Part = "throwMarker")] public bool ThrowMarker = true;

    // A kick a boss shrugs off before its first attack: a cold spark, a shield's glint on it and a clank, no stop.
    [Tunable("colour", Part = "blocked")] public Color BlockedColor = Color.FromHex("#9fb4c8");
    [Tunable("shieldColour", Part = "blocked")] public Color ShieldColor = Color.FromHex("#6fc3ff");
    [Tunable("shieldSeconds", 0, 1, Part = "blocked")] public float ShieldSeconds = 0.18f;
    public AudioClip? BlockedClip;

    public CameraFollow? Camera;
    public AudioSource? AudioSourceHit;
    public AudioClip? LandedClip;

    private readonly ParticleEffect[] _bursts = new ParticleEffect[BurstSlots];
    private readonly TrailSlot[] _trails = new TrailSlot[TrailSlots];
    private int _nextBurst;
    private int _nextTrail;

    private double _hitStopUntil;
    private double _slowStartedAt = double.NegativeInfinity;
    private double _chainStartedAt = double.NegativeInfinity;
    private double _chainUntil = double.NegativeInfinity;
    private bool _chainSlowed;

    // When the last enemies died, on the game clock: a kick's own kill dies before the kick's landing is told.
    private readonly double[] _deaths = [.. Enumerable.Repeat(double.NegativeInfinity, 16)];
    private int _nextDeath;

    /// <summary>Slow motion is running (real time), for tests and the developer overlay.</summary>
    public bool IsSlowMotion => Now < _slowStartedAt + SlowMotionSeconds;

    public bool IsHitStopped => Now < _hitStopUntil;

    private double Now => Runtime.Clock.RealTimeSinceStart;

    private bool IsReduceMotion => Runtime.Services.Get<PlayerSwitches>()?.IsReduceMotion == true;

    private GameClock? _clock;

    protected override void OnCreated() => _clock = Runtime.Clock;

    protected override void OnStart()
    {
        for (var i = 0; i < _bursts.Length; i++)
        {
            _bursts[i] = Effects.Burst(Transform, "HitBurst", Color.White, Color.White, BurstCount, BurstSpeed);
            _bursts[i].StartSize = BurstSize;
            _bursts[i].EndSize = BurstSize * 0.2f;
            _bursts[i].Shape = ParticleShape.Sphere;
        }
        for (var i = 0; i < _trails.Length; i++)
            _trails[i] = new TrailSlot(Effects.Trail(Transform, TrailParticles, TrailLifetime, TrailSize));
    }

    /// <summary>A kick landed on an enemy (after its damage); <paramref name="at"/> is where the foot met it.</summary>
    public void EnemyKicked(Enemy enemy, Vector3 at)
    {
        // A boss hit before its reveal takes no damage: that is a blocked kick.
        if (enemy.IsBoss && !enemy.IsVisibleBossHP)
        {
            EnemyBlocked(enemy, at);
            return;
        }
        var killed = !enemy.IsLife;
        var flash = enemy.GetComponent<HitFlash>();
        if (Flash)
            flash?.Flash(FlashSeconds);
        // Between the foot and the chest, where the burst shows past the character's own body.
        var chest = enemy.Transform.Position + new Vector3(0f, 1.1f * enemy.Transform.LossyScale.Y, 0f);
        Landed(Vector3.Lerp(at, chest, 0.6f), flash?.Color ?? Color.White, killed ? CameraKickKill : CameraKickHurt);
        // The ragdoll's body that takes the death's fling.
        if (killed && enemy.EnemyRigidbody is { } flung)
            Follow(flung.Transform, flung, KickTrailColor);
    }

    /// <summary>
    /// A kick met a boss that takes no damage yet: it must read as a blow that was stopped, not one that hurt, so none
    /// of a landed kick's weight (hit-stop, camera kick, white flash) comes with it.
    /// </summary>
    public void EnemyBlocked(Enemy enemy, Vector3 at)
    {
        if (Flash)
            enemy.GetComponent<HitFlash>()?.Flash(ShieldSeconds, ShieldColor);
        var chest = enemy.Transform.Position + new Vector3(0f, 1.1f * enemy.Transform.LossyScale.Y, 0f);
        PlayBurst(Vector3.Lerp(at, chest, 0.6f), BlockedColor);
        PlaySound(BlockedClip);
    }

    /// <summary>A kick landed on an item (after it was launched or frozen).</summary>
    public void ItemKicked(Item item, Vector3 at)
    {
        var colour = item.GetComponentInChildren<MeshRenderer>()?.Color ?? Color.White;
        Landed(at, colour, CameraKickItem);
        if (!item.IsDestroyable)
            Follow(item.Transform, item.RigidbodyItem, KickTrailColor);
    }

    /// <summary>An enemy died, by whatever means: counted towards a slow motion when a kick has just landed.</summary>
    public void EnemyDied()
    {
        _deaths[_nextDeath] = Runtime.Clock.FrameTime;
        _nextDeath = (_nextDeath + 1) % _deaths.Length;
        SlowIfSeveralDied();
    }

    private void SlowIfSeveralDied()
    {
        var gameNow = Runtime.Clock.FrameTime;
        if (_chainSlowed || gameNow > _chainUntil || !SlowMotion || IsReduceMotion)
            return;
        var kills = 0;
        foreach (var died in _deaths)
        {
            if (died >= _chainStartedAt && died <= gameNow)
                kills++;
        }
        if (kills < Math.Max(SlowMotionKills, 1))
            return;
        _chainSlowed = true;
        _slowStartedAt = Now;
    }

    /// <summary>An enemy threw the item: it flies with a trail of the warning colour.</summary>
    public void Thrown(Item item) => Follow(item.Transform, item.RigidbodyItem, ThrowTrailColor);

    private void Landed(Vector3 at, Color colour, float cameraKick)
    {
        // One kick's chain: the deaths in the game seconds after its last landing count together.
        var gameNow = Runtime.Clock.FrameTime;
        if (gameNow > _chainUntil)
        {
            _chainStartedAt = gameNow;
            _chainSlowed = false;
        }
        _chainUntil = gameNow + SlowMotionWindow;
        SlowIfSeveralDied();

        // The foot sweeping through again in the same kick lands again; one stop a kick reads as a blow, two as a stutter.
        if (HitStop && HitStopSeconds > 0f && Now > _hitStopUntil + HitStopRest)
            _hitStopUntil = Now + HitStopSeconds;
        if (CameraKick && cameraKick > 0f && Camera is not null)
        {
            var view = Camera.Transform;
            // Towards the hit and a little down, as if the blow shoved the lens.
            Camera.Shake.Kick((view.Forward * 0.8f - view.Up * 0.6f) * (cameraKick * 1.2f), CameraKickSeconds, Now);
        }
        PlayBurst(at, colour);
        PlaySound(LandedClip);
    }

    private void PlayBurst(Vector3 at, Color colour)
    {
        if (!Burst || BurstCount <= 0)
            return;
        var burst = _bursts[_nextBurst];
        _nextBurst = (_nextBurst + 1) % _bursts.Length;
        burst.Transform.Position = at;
        burst.StartColor = Art.Shade(colour.WithAlpha(1f), 0.15f);
        burst.EndColor = colour.WithAlpha(0f);
        burst.Play();
    }

    private void PlaySound(AudioClip? clip)
    {
        if (!LandedSound || AudioSourceHit is null || clip is null)
            return;
        AudioSourceHit.Stop();
        AudioSourceHit.Clip = clip;
        AudioSourceHit.Volume = LandedVolume;
        AudioSourceHit.Play();
    }

    private void Follow(Transform target, Body? body, Color colour)
    {
        if (!Trail || TrailSeconds <= 0f)
            return;
        // Already followed: a second kick on a flying prop starts its trail's time again.
        foreach (var trail in _trails)
        {
            if (trail.Target == target)
            {
                trail.Start(target, body, colour, Runtime.Clock.FrameTime + TrailSeconds);
                return;
            }
        }
        var slot = _trails[_nextTrail];
        _nextTrail = (_nextTrail + 1) % _trails.Length;
        slot.Start(target, body, colour, Runtime.Clock.FrameTime + TrailSeconds);
    }

    protected override void OnFrameTick()
    {
        var clock = Runtime.Clock;
        if (GameController.Controller is not { IsGame: true })
        {
            // A win, a defeat, a level's load: the panels' timings run at the game's own pace.
            Restore();
            return;
        }
        var scale = 1f;
        if (Now < _hitStopUntil)
            scale = HitStopTimeScale;
        if (!IsReduceMotion && IsSlowMotion)
        {
            // Slow at once, back to full speed over the last third.
            var t = (float)((Now - _slowStartedAt) / SlowMotionSeconds);
            var back = Math.Clamp((t - 2f / 3f) * 3f, 0f, 1f);
            scale = Math.Min(scale, SlowMotionTimeScale + (1f - SlowMotionTimeScale) * back * back);
        }
        clock.MomentScale = scale;
    }

    protected override void OnLateFrameTick()
    {
        var now = Runtime.Clock.FrameTime;
        foreach (var trail in _trails)
            trail.Step(now);
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
            Restore();
    }

    protected override void OnDisabled() => Restore();

    protected override void OnDestroyed() => Restore();

    /// <summary>Full speed at once, and no moment left to come back.</summary>
    private void Restore()
    {
        _hitStopUntil = double.NegativeInfinity;
        _slowStartedAt = double.NegativeInfinity;
        if (_clock is not null)
            _clock.MomentScale = 1f;
    }

    /// <summary>A trail laying points behind one flying thing until it slows, goes away or its time is up.</summary>
    private sealed class TrailSlot(ParticleEffect effect)
    {
        // Slower than this, after the first moments, and the thing has landed.
        private const float RestingSpeed = 1.5f;
        private const double Takeoff = 0.15;

        private Body? _body;
        private double _until;
        private double _startedAt;
        private Vector3 _last;

        public Transform? Target { get; private set; }

        public void Start(Transform target, Body? body, Color colour, double until)
        {
            Target = target;
            _body = body;
            _startedAt = Runtime.Current.Clock.FrameTime;
            _until = until;
            _last = target.Position;
            effect.StartColor = Art.Shade(colour.WithAlpha(0.9f), 0.3f);
            effect.EndColor = colour.WithAlpha(0f);
        }

        public void Step(double now)
        {
            if (Target is null)
                return;
            if (Target.SceneObject.IsDestroyed || !Target.SceneObject.ActiveInHierarchy || now > _until ||
                (now - _startedAt > Takeoff && _body is not null && _body.Velocity.LengthSquared() < RestingSpeed * RestingSpeed))
            {
                Target = null;
                return;
            }
            var position = Target.Position;
            var gap = position - _last;
            var distance = gap.Length();
            if (distance < TrailSpacing)
                return;
            var points = Math.Min((int)(distance / TrailSpacing), MostTrailPointsPerFrame);
            for (var k = 1; k <= points; k++)
                effect.Emit(_last + gap * (k / (float)points));
            _last = position;
        }
    }
}

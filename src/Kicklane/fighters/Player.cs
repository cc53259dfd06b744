using System.Numerics;
using Kicklane.Platform.Storage;
using Kicklane.Platform;
using Kicklane.Platform.Animation;
using Kicklane.Platform.Audio;
using Kicklane.Platform.Physics;
using Kicklane.Platform.UI;

/// <summary>
/// The character the user steers: joystick to velocity on the physics tick, a kick on every release of the
/// pointer (or of Space or a gamepad's south button), health and defeat, the continue after an advert, and the
/// leg catalogue.
/// </summary>
public sealed class Player : Behaviour, IRunCharacter
{
    public Body PlayerRigidbody = null!;
    public Transform PlayerTransform = null!;
    public Animator? AnimatorPlayer;
    public Collider? ColliderFoot;
    // The designer's values of player.json.
    [Tunable("speed", 0.1f, 50)] public float Speed = 1f;
    [Tunable("health", 1, 1000000)] public float Health;
    public AudioSource? AudioSourcePlayer;

    public Leg DefaultLeg = null!;
    public List<Leg> ListLegsGroop_1 = new();
    public int UnlockPriceGroop_1 = 600;
    public List<Leg> ListLegsGroop_2 = new();
    public int UnlockPriceGroop_2 = 2100;

    private const float ResurrectRadius = 5f;
    private const float ResurrectDamage = 100000f;

    private float _currentHealth;
    private readonly List<Collider> _overlaps = new();

    public Leg CurrentLeg { get; set; } = null!;
    public int IdCurrentLeg { get; set; }
    public int IdCurrentUnlockLeg { get; set; }

    /// <summary>The floating joystick of the user interface, handed over by the scene's wiring.</summary>
    public FloatingJoystick? JoystickControl;

    /// <summary>Current health; the hearts of the HUD follow it.</summary>
    public float CurrentHealth => _currentHealth;

    private static bool IsGame => GameController.Controller?.IsGame ?? false;

    protected override void OnPhysicsTick()
    {
        if (!IsGame)
            return;
        var joystick = JoystickControl;
        var h = joystick?.Horizontal ?? 0f;
        var v = joystick?.Vertical ?? 0f;
        PlayerRigidbody.Velocity = new Vector3(h * Speed, 0f, v * Speed);
    }

    protected override void OnFrameTick()
    {
        if (!IsGame || !KickReleased())
            return;
        AnimatorPlayer?.SetTrigger(Constants.ANIMATORTAG_HIT);
        PlayRandom(CurrentLeg?.ListAudio);
        if (ColliderFoot is null)
            return;
        ColliderFoot.Enabled = true;
        ColliderFoot.GetComponent<Foot>()?.BeginKick();
    }

    protected override void OnLateFrameTick()
    {
        // The kick clip's event disarms the foot; a kick that another clip cut short or never let start has no
        // event to come, and an armed foot outside a kick would hurt whatever it brushes.
        if (ColliderFoot is { Enabled: true } && AnimatorPlayer is { IsActiveAndEnabled: true } animator &&
            animator.CurrentClip?.Name != Constants.ANIMATORTAG_HIT)
            DisableColliderFoot();
    }

    /// <summary>
    /// The pointer, Space or a gamepad's south button was let go this frame. A press that began on a control is the
    /// control's, not a kick; one on a picture or a label kicks.
    /// </summary>
    private bool KickReleased() =>
        (Input.PointerUp && !Runtime.UI.IsPointerCaptured) || Input.IsKeyReleased(Key.Space) ||
        (Input.GamepadSouthReleased && !Runtime.UI.IsGamepadSouthCaptured);

    public void Init() => Init(Health);

    /// <summary>The start of a level with the health given, not the full one: a level built again in play keeps it.</summary>
    public void Init(float health)
    {
        _currentHealth = MathF.Min(health, Health);
        StopPlayer();
        DisableColliderFoot();
        AnimatorPlayer?.SetTrigger(Constants.ANIMATORTAG_WAIT);
        SelectActiveLeg();
    }

    public void StopPlayer()
    {
        PlayerRigidbody.Velocity = Vector3.Zero;
        PlayerRigidbody.AngularVelocity = Vector3.Zero;
    }

    public void Resurrect()
    {
        _currentHealth = Health;
        DisableColliderFoot();
        AnimatorPlayer?.SetTrigger(Constants.ANIMATORTAG_WAIT);
        _overlaps.Clear();
        Runtime.Physics.OverlapSphere(PlayerTransform.Position, ResurrectRadius, _overlaps);
        foreach (var collider in _overlaps)
        {
            if (collider.CompareTag(Constants.TAG_ENEMY) && collider.GetComponent<Enemy>() is { } enemy)
                enemy.SetDamage(ResurrectDamage);
        }
        _overlaps.Clear();
    }

    public void SetDamage(float dmg)
    {
        var controller = GameController.Controller;
        if (controller is null || !controller.IsGame)
            return;
        _currentHealth -= dmg;
        controller.ControllerVibration?.VibratePattern();
        Runtime.Services.GetOrAdd<PlayerHealth>().TakeHit(Health, _currentHealth);
        if (_currentHealth > 0f)
            return;
        controller.Defeat();
        if (CurrentLeg is { ListAudioDeath.Count: > 0 })
            PlayRandom(CurrentLeg.ListAudioDeath);
    }

    /// <summary>Disarms the kicking foot; the kick animation calls it when the kick is over.</summary>
    public void DisableColliderFoot()
    {
        if (ColliderFoot is not null)
            ColliderFoot.Enabled = false;
    }

    // ---- legs ------------------------------------------------------------------------------------------

    public void SelectActiveLeg()
    {
        CurrentLeg = DefaultLeg;
        foreach (var leg in AllLegs())
        {
            leg.SetActive(false);
            if (leg.IdLeg == IdCurrentLeg)
                CurrentLeg = leg;
        }
        CurrentLeg.SetActive(true);
    }

    public void SelectLeg(int idLeg)
    {
        IdCurrentLeg = idLeg;
        SelectActiveLeg();
        IdCurrentLeg = CurrentLeg.IdLeg;
        Runtime.Settings.SetInt(Constants.ID_CURRENT_LEG, CurrentLeg.IdLeg);
    }

    public void SaveUnlockLegDefault(Leg leg) => leg.UnlockLeg();

    Transform IRunCharacter.PlayerTransform => PlayerTransform;

    void IRunCharacter.ReadLegs()
    {
        DefaultLeg.UnlockLeg();
        IdCurrentLeg = Runtime.Settings.GetInt(Constants.ID_CURRENT_LEG, DefaultLeg.IdLeg);
        IdCurrentUnlockLeg = Runtime.Settings.GetInt(Constants.ID_UNLOCK_LEG, 0);
    }

    void IRunCharacter.UnlockALegIfNone()
    {
        if (IdCurrentUnlockLeg <= 0)
            SetNewUnlockedLeg();
    }

    void IRunCharacter.SaveDefaultLeg() => SaveUnlockLegDefault(DefaultLeg);

    public void SaveUnlockLeg(Leg leg)
    {
        leg.UnlockLeg();
        IdCurrentLeg = leg.IdLeg;
        Runtime.Settings.SetInt(Constants.ID_CURRENT_LEG, IdCurrentLeg);
        if (IdCurrentLeg == IdCurrentUnlockLeg)
            SetNewUnlockedLeg();
        SelectLeg(IdCurrentLeg);
    }

    public List<Leg> GetNoUnlockLegs()
    {
        var locked = new List<Leg>();
        foreach (var leg in AllLegs())
        {
            if (!leg.CheckUnlockLeg())
                locked.Add(leg);
        }
        return locked;
    }

    public void SetNewUnlockedLeg()
    {
        var locked = GetNoUnlockLegs();
        if (locked.Count == 0)
        {
            Log.Error("нет скинов для разблокировки");
            return;
        }
        var target = locked.Count == 1 ? locked[0] : locked[Rng.Range(0, locked.Count)];
        IdCurrentUnlockLeg = target.IdLeg;
        Runtime.Settings.SetInt(Constants.ID_UNLOCK_LEG, IdCurrentUnlockLeg);
        Runtime.Settings.SetFloat(Constants.UNLOCK_PROGRESS_LEG, 0f);
    }

    public Leg? GetUnlockLeg()
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "IdCurrentUnlockLeg {0}", IdCurrentUnlockLeg));
        Leg? found = null;
        foreach (var leg in AllLegs())
        {
            if (leg.IdLeg == IdCurrentUnlockLeg)
                found = leg;
        }
        return found is null || found.CheckUnlockLeg() ? null : found;
    }

    public void ClearUnlockAllLeg()
    {
        foreach (var leg in AllLegs())
            leg.ClearUnlockLeg();
        DefaultLeg.UnlockLeg();
        SelectLeg(DefaultLeg.IdLeg);
    }

    private IEnumerable<Leg> AllLegs()
    {
        foreach (var leg in ListLegsGroop_1)
            yield return leg;
        foreach (var leg in ListLegsGroop_2)
            yield return leg;
    }

    private void PlayRandom(List<AudioClip>? clips)
    {
        if (AudioSourcePlayer is null || clips is null || clips.Count == 0)
            return;
        AudioSourcePlayer.Stop();
        AudioSourcePlayer.Clip = clips[Rng.Range(0, clips.Count)];
        AudioSourcePlayer.Play();
    }
}

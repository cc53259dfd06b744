using System.Collections;
using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Animation;
using Kicklane.Platform.Audio;
using Kicklane.Platform.Physics;

/// <summary>
/// An enemy of a level: it turns to the character, a melee enemy chases it inside its detection band, any enemy
/// in range attacks through its animation's events; it takes damage, dies into a ragdoll, and a boss is immune
/// until its first attack reveals its health bar.
/// </summary>
public sealed class Enemy : Behaviour, IContactListener, IThrower
{
    public enum TypeFightingStyle
    {
        Melee = 0,
        Weapon = 1,
        Throwing = 2,
    }

    // Designer values of enemies.json and of a level file's placed enemy; the files give the impact force last.
    [Tunable("health", 1, 100000)] public float Health;
    [Tunable("impactForce", 0, 2000, Order = 1)] public float ImpactForce = 80f;
    [Tunable("speed", 0, 20)] public float Speed = 5f;
    [Tunable("hitDistance", 0.1f, 30)] public float HitDistance = 1f;
    [Tunable("detectDistance", 0, 60)] public float DetectDistance = 1f;
    public bool IsMelee;
    public bool IsBoss;
    public TypeFightingStyle FightingStyle;
    public Animator? AnimatorEnemy;
    public Collider? ColliderEnemy;
    public Body? EnemyBaseRigidbody;
    public RagdollController? EnemyRagdollController;
    public Body? EnemyRigidbody;
    public Collider? ColliderWeapon;
    public SceneObject? BarrierGO;
    public Transform? TransformHand;
    public List<Template> Items = new();

    bool IThrower.IsMelee => IsMelee;

    IReadOnlyList<Template> IThrower.Items => Items;

    public AudioSource? AudioSourceEnemy;
    public List<AudioClip> ListAudio = new();

    private float _currentHealth;
    private bool _isVisibleBossHP;
    private Transform _transformEnemy = null!;
    private bool _isStartAnimation;
    private bool _isWal;
    private bool _isLife;

    private Transform? PlayerTransform => GameController.Controller?.Player.PlayerTransform;

    public float ForceStartItem => GameController.Controller?.ForceStartItem ?? 1000f;

    public bool IsLife => _isLife;

    private BossHealth BossHealth => Runtime.Services.GetOrAdd<BossHealth>();

    /// <summary>Current health, for the boss bar and tests.</summary>
    public float CurrentHealth => _currentHealth;

    /// <summary>The boss bar has been shown for this enemy.</summary>
    public bool IsVisibleBossHP => _isVisibleBossHP;

    /// <summary>An attack or hurt animation is running.</summary>
    public bool IsBusy => _isStartAnimation;

    protected override void OnStart()
    {
        _currentHealth = Health;
        _transformEnemy = Transform;
        if (IsMelee && ColliderWeapon is not null)
            ColliderWeapon.Enabled = false;
        _isWal = false;
        _isLife = true;
        StartRoutine(IdleAnimation());
    }

    private IEnumerator IdleAnimation()
    {
        yield return new WaitForSeconds(Rng.Range(0f, 1f));
        // A trigger starts its clip at once: an idle chosen during an attack or a hurt would cut that clip before
        // its end event, and the enemy would stay busy for good.
        if (_isWal || _isStartAnimation)
            yield break;
        var trigger = Rng.Range(0, 4) switch
        {
            0 => Constants.ANIMATORTAG_WAIT,
            1 => Constants.ANIMATORTAG_WAIT_1,
            2 => Constants.ANIMATORTAG_WAIT_2,
            _ => Constants.ANIMATORTAG_WAIT_3,
        };
        AnimatorEnemy?.SetTrigger(trigger);
    }

    protected override void OnPhysicsTick()
    {
        var controller = GameController.Controller;
        var player = PlayerTransform;
        if (controller is null || !controller.IsGame || !_isLife || player is null)
            return;

        var own = _transformEnemy.Position;
        var target = player.Position;
        _transformEnemy.LookAt(new Vector3(target.X, own.Y, target.Z));

        var d2 = Vector3.DistanceSquared(own, target);
        var hit2 = HitDistance * HitDistance;
        if (IsMelee && d2 > hit2 && d2 <= DetectDistance * DetectDistance && !_isStartAnimation)
        {
            var step = player.Forward * Speed * Time.FixedDeltaTime;
            _transformEnemy.Position += StepClearOfWalls(own, _transformEnemy.TransformDirection(step));
            if (!_isWal)
            {
                AnimatorEnemy?.SetTrigger(Constants.ANIMATORTAG_WAL);
                _isWal = true;
            }
        }

        if (d2 <= hit2 && !_isStartAnimation)
        {
            var trigger = FightingStyle switch
            {
                TypeFightingStyle.Melee => Rng.Range(0, 2) == 0 ? Constants.ANIMATORTAG_HIT : Constants.ANIMATORTAG_HIT_1,
                TypeFightingStyle.Weapon => Constants.ANIMATORTAG_HIT_MELLE_WEAPON,
                _ => Rng.Range(0, 2) == 0 ? Constants.ANIMATORTAG_THROW_1 : Constants.ANIMATORTAG_THROW_2,
            };
            AnimatorEnemy?.SetTrigger(trigger);
            _isStartAnimation = true;
            _isWal = false;
            if (IsBoss && !_isVisibleBossHP)
                RevealBoss();
        }
    }

    // Fixed scenery (a collider with no body, such as a barricade) stops a walking enemy: it slides along a wall
    // towards the character instead of walking through it, and one that starts inside a wall walks out freely.
    private Vector3 StepClearOfWalls(Vector3 from, Vector3 step)
    {
        if (!InWall(from + step) || InWall(from))
            return step;
        var alongX = new Vector3(step.X, 0f, 0f);
        if (!InWall(from + alongX))
            return alongX;
        var alongZ = new Vector3(0f, 0f, step.Z);
        return InWall(from + alongZ) ? Vector3.Zero : alongZ;
    }

    // Room for what stands about its feet, so that its first steps in play do not grow it.
    private readonly List<Collider> _wallOverlaps = new(16);

    private bool InWall(Vector3 feet)
    {
        var radius = ColliderEnemy is CapsuleCollider capsule ? capsule.Radius * _transformEnemy.LossyScale.X : 0.33f;
        // Clear of the ground the enemy stands on.
        Runtime.Physics.OverlapSphere(feet + new Vector3(0f, radius + 0.1f, 0f), radius, _wallOverlaps);
        foreach (var collider in _wallOverlaps)
        {
            if (collider is { IsTrigger: false, AttachedBody: null })
                return true;
        }
        return false;
    }

    private void RevealBoss()
    {
        BossHealth.Reveal(_currentHealth / Health);
        _isVisibleBossHP = true;
        if (BarrierGO is null)
            return;
        BarrierGO.Transform.SetParent(Transform.Parent);
        BarrierGO.Transform.Rotation = Quaternion.Identity;
        // Not where it stood under the boss: a boss that turned or walked sideways would leave a gap beside it.
        BarrierGO.GetComponent<BossBarrier>()?.StandBehind(Transform);
        BarrierGO.SetActive(true);
    }

    public void StartHit()
    {
        if (IsMelee)
        {
            if (ColliderWeapon is not null)
                ColliderWeapon.Enabled = true;
            return;
        }
        if (Items.Count > 0)
            SpawnItem(Items[Rng.Range(0, Items.Count)]);
    }

    public void EndHit() => SwitchWeaponOff();

    public void EndHitAnimation() => _isStartAnimation = false;

    public void EndAnimDamage() => _isStartAnimation = false;

    public void SpawnItem(Template item)
    {
        var controller = GameController.Controller;
        var level = controller?.CurrentLevel;
        var hand = TransformHand?.Position ?? Transform.Position;
        var copy = level?.Throws?.Take(item, hand) ?? Runtime.Instantiate(item, hand, Quaternion.Identity, level?.TransformLevel);
        var thrown = copy.GetComponent<Item>();
        if (thrown is null)
        {
            Log.Error($"Thrown template \"{item.Name}\" of \"{Name}\" has no Item");
            return;
        }
        thrown.Init();
        copy.Transform.Position = TransformHand?.Position ?? Transform.Position;
        if (PlayerTransform is { } target)
            copy.Transform.LookAt(target.Position);
        thrown.RigidbodyItem.AddForce(copy.Transform.Forward * ForceStartItem, ForceMode.Force);
        GetComponent<ThrowWarning>()?.Thrown(thrown);
    }

    public void SetDamage(float dmg)
    {
        if (!_isLife)
            return;
        if (_isVisibleBossHP)
        {
            _currentHealth -= dmg;
            BossHealth.Change(_currentHealth / Health);
        }
        else if (IsBoss)
        {
            return;
        }
        else
        {
            _currentHealth -= dmg;
        }

        if (_currentHealth > 0f)
        {
            // The hurt clip cuts a strike before its end event would switch the weapon off.
            SwitchWeaponOff();
            _isStartAnimation = true;
            AnimatorEnemy?.SetTrigger(Constants.ANIMATORTAG_DAMAGE);
        }
        else
        {
            Death();
            EnemyRigidbody?.AddForce(new Vector3(0f, ImpactForce / 10f, ImpactForce), ForceMode.Impulse);
        }

        if (AudioSourceEnemy is not null && ListAudio.Count > 0)
        {
            AudioSourceEnemy.Stop();
            AudioSourceEnemy.Clip = ListAudio[Rng.Range(0, ListAudio.Count)];
            AudioSourceEnemy.Play();
        }
    }

    public void Death()
    {
        EnemyRagdollController?.EnableRagDoll();
        if (EnemyBaseRigidbody is not null)
            EnemyBaseRigidbody.IsKinematic = true;
        if (AnimatorEnemy is not null)
            AnimatorEnemy.Enabled = false;
        SwitchWeaponOff();
        _isLife = false;
        if (ColliderEnemy is not null)
            ColliderEnemy.Enabled = false;
        GameController.Controller?.Feedback?.EnemyDied();
        if (IsBoss && _isVisibleBossHP)
        {
            BossHealth.Die();
            BarrierGO?.SetActive(false);
        }
    }

    private void SwitchWeaponOff()
    {
        if (IsMelee && ColliderWeapon is not null)
            ColliderWeapon.Enabled = false;
    }

    void IContactListener.OnContactBegin(Contact contact)
    {
        if (_isLife && contact.OtherBodyTag == Constants.TAG_RAGDOLL && (!IsBoss || _isVisibleBossHP))
            Death();
    }
}

/// <summary>Relays the animation events of an enemy's model to its enemy.</summary>
public sealed class EnemyAnimationTrigers : Behaviour
{
    public Enemy? EnemyController;

    public void StartHit() => EnemyController?.StartHit();

    public void EndHit() => EnemyController?.EndHit();

    public void EndHitAnimation() => EnemyController?.EndHitAnimation();

    /// <summary>The hurt clip's end event: it plays on the model too, so it passes through here like the others.</summary>
    public void EndAnimDamage() => EnemyController?.EndAnimDamage();
}

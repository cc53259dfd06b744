using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Audio;
using Kicklane.Platform.Physics;

/// <summary>
/// An object that can be kicked or thrown. Set in motion, it opens a two-second damage window; from the first
/// frame it moves at 2 units per second it is armed against enemies (player's side) or the player (an enemy's throw),
/// and it loses the charge when it slows down, runs out of time or hits someone.
/// </summary>
public sealed class Item : Behaviour, IContactListener
{
    private const float WindowSeconds = 2f;
    private const float ArmingSpeed = 2f;

    public Body RigidbodyItem = null!;
    public Collider[] ColliderItems = [];
    public bool IsKinematic;
    // A level file's flags for a placed item: an obstacle stays put when other items run into it, only a kick moves it.
    [Tunable("spin")] public bool OsRandomRotate;
    [Tunable("obstacle")] public bool IsObstacle;
    public bool IsDestroyable;
    public bool IsActiveDMG;
    public bool IsActiveDMGPlayer;
    public AudioSource? AudioSourceItem;
    public List<AudioClip> ListAudio = new();

    private float _timeActiveDMG;
    private bool _isActiveVelocity;
    private bool _isPlayerActive;

    /// <summary>Seconds left in the damage window; 0 when it is closed.</summary>
    public float TimeActiveDMG => _timeActiveDMG;

    /// <summary>The item a collider belongs to: on the collider's object or up its hierarchy.</summary>
    public static Item? Of(Collider collider) => collider.GetComponentInParent<Item>();

    public void Init()
    {
        ActiveDMG(false);
        DisableKinematic();
    }

    public void Hit()
    {
        if (ListAudio.Count > 0 && AudioSourceItem is not null)
        {
            AudioSourceItem.Stop();
            AudioSourceItem.Clip = ListAudio[Rng.Range(0, ListAudio.Count)];
            AudioSourceItem.Play();
        }
        if (IsDestroyable)
        {
            Enabled = false;
            foreach (var collider in ColliderItems)
            {
                if (collider is { IsDestroyed: false })
                    collider.Enabled = false;
            }
            IsKinematic = true;
            RigidbodyItem.IsKinematic = true;
            return;
        }
        if (IsKinematic)
            DisableKinematic();
        var controller = GameController.Controller;
        RigidbodyItem.Velocity = Vector3.Zero;
        RigidbodyItem.AddForce(new Vector3(0f, 0f, controller?.ForceHitItem ?? 1000f), ForceMode.Impulse);
        if (OsRandomRotate)
            RigidbodyItem.AddTorque(Rng.InsideUnitSphere * (controller?.RotateItem ?? 1f), ForceMode.Force);
        ActiveDMG(true);
    }

    public void DisableKinematic()
    {
        IsKinematic = false;
        RigidbodyItem.IsKinematic = false;
    }

    private void ActiveDMG(bool isPlayer)
    {
        _isPlayerActive = isPlayer;
        _timeActiveDMG = WindowSeconds;
        _isActiveVelocity = false;
    }

    private void DisableDNG()
    {
        IsActiveDMG = false;
        IsActiveDMGPlayer = false;
        _timeActiveDMG = 0f;
    }

    protected override void OnFrameTick()
    {
        if (_timeActiveDMG <= 0f)
            return;
        _timeActiveDMG -= Time.DeltaTime;
        var speed = RigidbodyItem.Velocity.Length();
        if (_isActiveVelocity)
        {
            if (speed < ArmingSpeed)
            {
                DisableDNG();
                return;
            }
        }
        else if (speed >= ArmingSpeed)
        {
            _isActiveVelocity = true;
            if (_isPlayerActive)
                IsActiveDMGPlayer = true;
            else
                IsActiveDMG = true;
        }
        if (_timeActiveDMG <= 0f)
            DisableDNG();
    }

    void IContactListener.OnContactBegin(Contact contact)
    {
        var otherTag = contact.OtherBodyTag;
        if (!IsKinematic && otherTag == Constants.TAG_ITEM && contact.OtherBody?.GetComponent<Item>() is { IsObstacle: false } other)
        {
            if (other.IsKinematic)
                other.DisableKinematic();
            other.ActiveDMG(true);
        }
        if (otherTag == Constants.TAG_ENEMY && IsActiveDMGPlayer)
        {
            var controller = GameController.Controller;
            if (contact.OtherBodyObject.GetComponent<Enemy>() is { } enemy && controller is not null)
                enemy.SetDamage(controller.ItemDamage);
            DisableDNG();
        }
        if (otherTag == Constants.TAG_PLAYER && IsActiveDMG)
        {
            DisableDNG();
            var controller = GameController.Controller;
            controller?.Player.SetDamage(controller.ItemDamage);
        }
    }
}

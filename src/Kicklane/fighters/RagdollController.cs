using Kicklane.Platform;
using Kicklane.Platform.Physics;

/// <summary>
/// The limb bodies of one enemy: passive while it lives; on death a loose ragdoll tagged "Ragdoll" for a dangerous
/// window that ends when the pelvis, having reached speed 1, slows below it, and never lasts over 2 seconds.
/// </summary>
public sealed class RagdollController : Behaviour
{
    private const float WindowSeconds = 2f;
    private const float DangerSpeed = 1f;

    public Body? RigidbodiPelvis;
    public Body[] rigidbodies = [];

    private float _timeActiveDMG;
    private bool _isActiveVelocity;

    /// <summary>Seconds left in the dangerous window; 0 when closed.</summary>
    public float TimeActiveDMG => _timeActiveDMG;

    protected override void OnCreated()
    {
        foreach (var body in rigidbodies)
            body.DetectCollisions = false;
    }

    public void EnableRagDoll()
    {
        foreach (var body in rigidbodies)
        {
            body.IsKinematic = false;
            body.DetectCollisions = true;
            body.CollisionDetection = CollisionDetectionMode.Continuous;
            body.SceneObject.Tag = Constants.TAG_RAGDOLL;
        }
        _timeActiveDMG = WindowSeconds;
    }

    protected override void OnPhysicsTick()
    {
        if (_timeActiveDMG <= 0f)
            return;
        _timeActiveDMG -= Time.DeltaTime;
        var speed = RigidbodiPelvis?.Velocity.Length() ?? 0f;
        if (_isActiveVelocity)
        {
            if (speed < DangerSpeed)
                DisableDMG();
        }
        else if (speed >= DangerSpeed)
        {
            _isActiveVelocity = true;
        }
        if (_timeActiveDMG <= 0f)
            DisableDMG();
    }

    private void DisableDMG()
    {
        _timeActiveDMG = 0f;
        foreach (var body in rigidbodies)
            body.SceneObject.Tag = Constants.TAG_ENEMY;
    }
}

using System.Numerics;
using Kicklane.Platform.Physics;
using Kicklane.Platform;

/// <summary>
/// A ring on the ground where a thrower's projectile will come down: it shows as the throw winds up, aimed where the
/// throw would land if it left the hand now, and stays under the projectile's flight until it lands. The landing is
/// worked out as the physics will fly it: the throw's push for one step, then gravity and no drag, step by step.
/// </summary>
public sealed class ThrowWarning : Behaviour
{
    // A flight longer than this has been stopped by something, or flies off the lane.
    private const float LongestFlight = 3f;

    // Steps of the physics the landing is looked for in, at most: three seconds of flight.
    private const int MostSteps = (int)(LongestFlight / GameClock.FixedDeltaTime);

    // Where a projectile's centre is when it meets the ground.
    private const float LandingHeight = 0.2f;

    // A moving projectile slower than this has landed.
    private const float RestingSpeed = 1.5f;

    public Enemy Enemy = null!;
    public Transform Marker = null!;

    /// <summary>The projectile's mass, for the speed the throw's push gives it.</summary>
    public float ProjectileMass = 1f;

    // The shorter of the throws' wind-ups (0.73 s and 0.82 s to the release).
    private const float WindUpSeconds = 0.73f;

    private Vector3 _scale;
    private Item? _flight;
    private float _flightTime;
    private bool _thrownThisClip;

    /// <summary>The ring is on the ground.</summary>
    public bool IsShown => Marker.SceneObject.ActiveSelf;

    /// <summary>Where the ring stands now.</summary>
    public Vector3 MarkerPosition => Marker.Position;

    protected override void OnStart()
    {
        _scale = Marker.LocalScale;
        Hide();
    }

    /// <summary>The projectile has left the hand: the ring follows its flight from now on.</summary>
    public void Thrown(Item item)
    {
        _thrownThisClip = true;
        _flight = item;
        _flightTime = 0f;
        Marker.LocalScale = _scale;
        GameController.Controller?.Feedback?.Thrown(item);
        var push = item.Transform.Forward * (Enemy.ForceStartItem * GameClock.FixedDeltaTime / Math.Max(item.RigidbodyItem.Mass, 0.001f));
        Place(Landing(item.Transform.Position, push));
    }

    protected override void OnLateFrameTick()
    {
        var controller = GameController.Controller;
        if (controller is not { IsGame: true } || controller.Feedback is { ThrowMarker: false })
        {
            _flight = null;
            Hide();
            return;
        }
        if (_flight is not null)
        {
            Follow(_flight);
            return;
        }
        var clip = Enemy.AnimatorEnemy?.CurrentClip?.Name;
        var windingUp = clip is Constants.ANIMATORTAG_THROW_1 or Constants.ANIMATORTAG_THROW_2;
        if (!windingUp)
            _thrownThisClip = false;
        if (!windingUp || _thrownThisClip || !Enemy.IsLife || Enemy.Items.Count == 0 || controller.Player.PlayerTransform is not { } target)
        {
            Hide();
            return;
        }
        // Aimed as the throw will aim: from the hand at the character as it stands now.
        var hand = Enemy.TransformHand?.Position ?? Transform.Position;
        var aim = target.Position - hand;
        if (aim.LengthSquared() < 1e-6f)
        {
            Hide();
            return;
        }
        Place(Landing(hand, Vector3.Normalize(aim) * (Enemy.ForceStartItem * GameClock.FixedDeltaTime / ProjectileMass)));
        // Wide at first, drawing in to its size as the release nears: the ring says when as well as where.
        var closing = Math.Clamp((Enemy.AnimatorEnemy?.ClipTime ?? 0f) / WindUpSeconds, 0f, 1f);
        Marker.LocalScale = _scale * (1.6f - 0.6f * closing);
    }

    private void Follow(Item flight)
    {
        _flightTime += Time.DeltaTime;
        var body = flight.RigidbodyItem;
        var position = flight.Transform.Position;
        var velocity = body.Velocity;
        var landed = _flightTime > LongestFlight || !flight.SceneObject.ActiveInHierarchy || flight.SceneObject.IsDestroyed ||
            position.Y <= LandingHeight + 0.05f || (_flightTime > 0.1f && velocity.LengthSquared() < RestingSpeed * RestingSpeed);
        if (landed)
        {
            _flight = null;
            Hide();
            return;
        }
        // Before its first physics step the body has not taken the push yet: the ring stays where the throw aimed it.
        if (velocity.LengthSquared() > 0.01f)
            Place(Landing(position, velocity));
    }

    /// <summary>Where a body leaving the point at that velocity first comes down to the ground, as the physics steps it.</summary>
    public Vector3 Landing(Vector3 from, Vector3 velocity)
    {
        var gravity = Runtime.Physics.Gravity;
        var position = from;
        for (var i = 0; i < MostSteps && position.Y > LandingHeight; i++)
        {
            velocity += gravity * GameClock.FixedDeltaTime;
            position += velocity * GameClock.FixedDeltaTime;
        }
        return new Vector3(position.X, 0f, position.Z);
    }

    private void Place(Vector3 ground)
    {
        Marker.Position = ground + new Vector3(0f, 0.03f, 0f);
        Marker.Rotation = Quaternion.Identity;
        if (!Marker.SceneObject.ActiveSelf)
            Marker.SceneObject.SetActive(true);
    }

    private void Hide()
    {
        if (Marker.SceneObject.ActiveSelf)
            Marker.SceneObject.SetActive(false);
    }
}

using System.Numerics;
using Kicklane.Platform.Physics;

namespace Kicklane.TestScenes;

/// <summary>Sends its bodies flying down the lane, then puts them back where they began and does it again.</summary>
public sealed class Flinger : Behaviour
{
    public float Period = 4f;
    public Vector3 Launch = new(0f, 3f, 22f);

    private readonly List<(Body Body, Vector3 Position, Quaternion Rotation)> _bodies = new();
    private float _nextFling = 0.5f;

    public void Add(IReadOnlyList<Body> bodies)
    {
        foreach (var body in bodies)
            _bodies.Add((body, body.Transform.Position, body.Transform.Rotation));
    }

    protected override void OnPhysicsTick()
    {
        if (Time.GameTime < _nextFling)
            return;
        var first = _nextFling <= Period;
        _nextFling += Period;
        foreach (var (body, position, rotation) in _bodies)
        {
            if (!first)
            {
                body.Transform.SetPositionAndRotation(position, rotation);
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            body.AddForce(Launch, ForceMode.VelocityChange);
        }
    }
}

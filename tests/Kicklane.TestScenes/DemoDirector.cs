using System.Collections;
using System.Numerics;
using Kicklane.Platform.Physics;

namespace Kicklane.TestScenes;

/// <summary>Runs the demo's moments: the kick of the ball and the ragdoll's fling.</summary>
public sealed class DemoDirector : Behaviour
{
    private Body? _ball;
    private Enemy? _enemy;

    public void Setup(Body ball, Enemy enemy)
    {
        _ball = ball;
        _enemy = enemy;
    }

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(0.6f);
        _ball?.AddForce(new Vector3(0f, 4.5f, 17f), ForceMode.VelocityChange);
        yield return new WaitForSeconds(0.5f);
        if (_enemy is not null)
        {
            _enemy.Death();
            _enemy.EnemyRigidbody?.AddForce(new Vector3(0f, 20f, 110f), ForceMode.Impulse);
        }
    }
}

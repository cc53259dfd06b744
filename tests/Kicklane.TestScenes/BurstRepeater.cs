using Kicklane.Platform.Particles;

namespace Kicklane.TestScenes;

/// <summary>Plays the particle effect on its object again and again.</summary>
public sealed class BurstRepeater : Behaviour
{
    public float SecondsBetweenBursts = 1.6f;

    private ParticleEffect? _effect;
    private float _untilNext;

    protected override void OnStart() => _effect = GetComponent<ParticleEffect>();

    protected override void OnFrameTick()
    {
        _untilNext -= Time.DeltaTime;
        if (_untilNext > 0f || _effect is null)
            return;
        _untilNext = SecondsBetweenBursts;
        _effect.Play();
    }
}

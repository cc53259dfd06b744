using System.Numerics;

namespace Kicklane.Platform.Particles;

/// <summary>The runtime's playing particle effects, moved on once per frame by the scaled frame time; renderers draw them from here.</summary>
public sealed class ParticleSystem
{
    // Room for the effects a busy moment plays at once (sparks, dust, trails behind every flying thing): more playing
    // than ever before grew the list in the middle of play.
    private readonly List<ParticleEffect> _playing = new(64);

    /// <summary>The pull on a particle with gravity factor 1, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Effects with living particles, in the order they started.</summary>
    public IReadOnlyList<ParticleEffect> Playing => _playing;

    internal void Add(ParticleEffect effect)
    {
        if (!_playing.Contains(effect))
            _playing.Add(effect);
    }

    internal void Remove(ParticleEffect effect) => _playing.Remove(effect);

    /// <summary>Moves every playing effect on; effects whose last particle died leave the list.</summary>
    internal void Step(float deltaTime)
    {
        if (deltaTime <= 0f)
            return;
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            if (!_playing[i].Step(deltaTime, Gravity))
                _playing.RemoveAt(i);
        }
    }
}

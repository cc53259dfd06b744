using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Particles;

/// <summary>Particle bursts: hit sparks, break dust, trails, the finish confetti.</summary>
public static class Effects
{
    public static ParticleEffect Burst(Transform parent, string name, Color start, Color end, int count, float speed = 4f)
    {
        var o = Art.Node(name, parent, Vector3.Zero);
        var effect = o.AddComponent<ParticleEffect>();
        effect.Count = count;
        effect.SpeedMin = speed * 0.5f;
        effect.SpeedMax = speed;
        effect.Spread = ParticleSpread.Sphere;
        effect.GravityFactor = 0.6f;
        effect.LifetimeMin = 0.3f;
        effect.LifetimeMax = 0.6f;
        effect.StartColor = start;
        effect.EndColor = end.WithAlpha(0f);
        effect.StartSize = 0.16f;
        effect.EndSize = 0.04f;
        return effect;
    }

    /// <summary>A trail's still points, laid one by one behind what flies: each shrinks and fades over its lifetime.</summary>
    public static ParticleEffect Trail(Transform parent, int points, float lifetime, float size)
    {
        var o = Art.Node("Trail", parent, Vector3.Zero);
        var effect = o.AddComponent<ParticleEffect>();
        effect.Count = points;
        effect.GravityFactor = 0f;
        effect.LifetimeMin = lifetime * 0.9f;
        effect.LifetimeMax = lifetime;
        effect.StartSize = size;
        effect.EndSize = size * 0.15f;
        effect.SpinSpeed = 0f;
        effect.Shape = ParticleShape.Sphere;
        return effect;
    }

    public static ParticleEffect Confetti(Transform parent)
    {
        var o = Art.Node("Confetti", parent, new Vector3(0, 1.5f, 0));
        o.Transform.Rotation = Transform.FromEuler(new Vector3(-90, 0, 0));
        var effect = o.AddComponent<ParticleEffect>();
        effect.Count = 160;
        effect.SpeedMin = 5f;
        effect.SpeedMax = 10f;
        effect.Spread = ParticleSpread.Cone;
        effect.ConeAngle = 40f;
        effect.GravityFactor = 0.5f;
        effect.LifetimeMin = 1.4f;
        effect.LifetimeMax = 2.4f;
        effect.StartColor = Art.Hex("#ffbe0b");
        effect.EndColor = Art.Hex("#ff006e");
        effect.StartSize = 0.2f;
        effect.EndSize = 0.12f;
        effect.Shape = ParticleShape.Quad;
        return effect;
    }
}

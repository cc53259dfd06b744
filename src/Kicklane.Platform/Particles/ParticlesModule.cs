namespace Kicklane.Platform.Particles;

/// <summary>The particle system; it steps the effects in the particles stage.</summary>
public sealed class ParticlesModule : IRuntimeModule
{
    public void Install(Runtime runtime)
    {
        var particles = new ParticleSystem();
        runtime.Services.Set(particles);
        runtime.Stages.Particles.Add(particles.Step);
    }
}

public static class ParticlesRuntime
{
    extension(Runtime runtime)
    {
        public ParticleSystem Particles => runtime.Services.Require<ParticleSystem>();
    }
}

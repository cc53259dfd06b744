using System.Numerics;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Particles;
using Kicklane.Tests.Engine;

namespace Kicklane.Tests.Particles;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly Runtime _runtime = ShippedModules.CreateRuntime(new RuntimeOptions { Seed = 7 });
    private readonly HeadlessHost _host;

    public ParticleEffectTests() => _host = new HeadlessHost(_runtime);

    public void Dispose() => _runtime.Dispose();

    private ParticleEffect Effect(Vector3 position, Action<ParticleEffect>? configure = null)
    {
        var o = new SceneObject(_runtime, "Sparks");
        o.Transform.Position = position;
        var effect = o.AddComponent<ParticleEffect>();
        configure?.Invoke(effect);
        return effect;
    }

    [Fact]
    public void ABurstThrowsTheWholeCountFromTheObjectAtOnce()
    {
        var effect = Effect(new Vector3(1f, 2f, 3f), e => e.Count = 40);

        effect.Play();

        Assert.True(effect.IsPlaying);
        Assert.Equal(40, effect.AliveCount);
        Assert.All(effect.Positions.ToArray(), p => Assert.Equal(new Vector3(1f, 2f, 3f), p));
        Assert.Contains(effect, _runtime.Particles.Playing);
        _host.RunFrame();
        Assert.All(effect.Positions.ToArray(), p => Assert.NotEqual(new Vector3(1f, 2f, 3f), p));
    }

    [Fact]
    public void ParticlesDieWhenTheirLifetimeIsOver()
    {
        var effect = Effect(Vector3.Zero, e =>
        {
            e.Count = 50;
            e.LifetimeMin = 0.5f;
            e.LifetimeMax = 1f;
        });
        effect.Play();

        _host.RunSeconds(0.45f);
        Assert.Equal(50, effect.AliveCount);
        Assert.All(effect.Ages.ToArray(), age => Assert.InRange(age, 0.44f, 0.46f));

        _host.RunSeconds(0.3f);
        Assert.InRange(effect.AliveCount, 1, 49);

        _host.RunSeconds(0.3f);
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.AliveCount);
        Assert.DoesNotContain(effect, _runtime.Particles.Playing);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(2f)]
    public void GravityPullsParticlesDownByTheirGravityFactor(float factor)
    {
        var effect = Effect(new Vector3(0f, 5f, 0f), e =>
        {
            e.Count = 10;
            e.SpeedMin = e.SpeedMax = 0f;
            e.GravityFactor = factor;
            e.LifetimeMin = e.LifetimeMax = 10f;
        });
        effect.Play();

        _host.RunSeconds(1f);

        var t = (float)_runtime.Clock.FrameTime;
        Assert.All(effect.Velocities.ToArray(), v => Assert.Equal(-9.81f * factor * t, v.Y, 1e-3f));
        // Stepped fall: within one frame's worth of the exact 5 − g t² / 2.
        Assert.All(effect.Positions.ToArray(), p => Assert.Equal(5f - 0.5f * 9.81f * factor * t * t, p.Y, 0.1f * MathF.Abs(factor) + 1e-4f));
    }

    [Fact]
    public void ATimeScaleOfZeroFreezesTheBurst()
    {
        var effect = Effect(Vector3.Zero, e => e.LifetimeMin = e.LifetimeMax = 1f);
        effect.Play();
        _host.RunFrames(10);
        var positions = effect.Positions.ToArray();
        var ages = effect.Ages.ToArray();

        _runtime.Clock.TimeScale = 0f;
        _host.RunFrames(300);

        Assert.Equal(positions, effect.Positions.ToArray());
        Assert.Equal(ages, effect.Ages.ToArray());
        _runtime.Clock.TimeScale = 1f;
        _host.RunFrame();
        Assert.NotEqual(positions, effect.Positions.ToArray());
    }

    [Fact]
    public void PlayingAgainReplacesTheBurstWithAFreshOneWhereTheObjectIsNow()
    {
        var effect = Effect(Vector3.Zero, e =>
        {
            e.Count = 30;
            e.LifetimeMin = 0.2f;
            e.LifetimeMax = 2f;
        });
        effect.Play();
        _host.RunSeconds(1f);
        Assert.True(effect.AliveCount < 30);

        effect.Transform.Position = new Vector3(0f, 0f, 10f);
        effect.Play();

        Assert.Equal(30, effect.AliveCount);
        Assert.All(effect.Ages.ToArray(), age => Assert.Equal(0f, age));
        Assert.All(effect.Positions.ToArray(), p => Assert.Equal(new Vector3(0f, 0f, 10f), p));
        Assert.Single(_runtime.Particles.Playing, e => e == effect);
    }

    [Fact]
    public void AnEffectOnADestroyedObjectStops()
    {
        var effect = Effect(Vector3.Zero, e => e.LifetimeMin = e.LifetimeMax = 5f);
        effect.Play();
        _host.RunFrame();

        _runtime.Destroy(effect.SceneObject);
        _host.RunFrame();

        Assert.False(effect.IsPlaying);
        Assert.Empty(_runtime.Particles.Playing);
    }

    [Fact]
    public void ADisabledEffectStopsAndDoesNotPlay()
    {
        var effect = Effect(Vector3.Zero, e => e.LifetimeMin = e.LifetimeMax = 5f);
        effect.Play();

        effect.Enabled = false;
        Assert.False(effect.IsPlaying);
        effect.Play();
        Assert.False(effect.IsPlaying);
        Assert.Empty(_runtime.Particles.Playing);

        effect.Enabled = true;
        effect.Play();
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void StopRemovesEveryParticleAtOnce()
    {
        var effect = Effect(Vector3.Zero);
        effect.Play();

        effect.Stop();

        Assert.False(effect.IsPlaying);
        Assert.Empty(_runtime.Particles.Playing);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(15f)]
    [InlineData(90f)]
    public void AConeThrowsWithinItsAngleOfTheObjectsForwardAtTheSetSpeeds(float coneAngle)
    {
        var effect = Effect(Vector3.Zero, e =>
        {
            e.Count = 200;
            e.ConeAngle = coneAngle;
            e.SpeedMin = 3f;
            e.SpeedMax = 6f;
            e.GravityFactor = 0f;
        });
        effect.Transform.Rotation = Transform.FromEuler(new Vector3(-30f, 70f, 0f));
        var forward = effect.Transform.Forward;

        effect.Play();

        var minCos = MathF.Cos(coneAngle * MathF.PI / 180f) - 1e-4f;
        foreach (var v in effect.Velocities)
        {
            Assert.InRange(v.Length(), 3f - 1e-4f, 6f + 1e-4f);
            Assert.True(Vector3.Dot(Vector3.Normalize(v), forward) >= minCos);
        }
    }

    [Fact]
    public void ASphereThrowsEveryWay()
    {
        var effect = Effect(Vector3.Zero, e =>
        {
            e.Count = 300;
            e.Spread = ParticleSpread.Sphere;
        });

        effect.Play();

        var sum = Vector3.Zero;
        foreach (var v in effect.Velocities)
            sum += Vector3.Normalize(v);
        Assert.True((sum / effect.AliveCount).Length() < 0.15f);
        Assert.Contains(effect.Velocities.ToArray(), v => v.Z < -0.5f * v.Length());
        Assert.Contains(effect.Velocities.ToArray(), v => v.Y < -0.5f * v.Length());
    }

    [Fact]
    public void ColourAndSizeGoFromStartToEndOverEachLife()
    {
        var effect = Effect(Vector3.Zero, e =>
        {
            e.Count = 5;
            e.LifetimeMin = e.LifetimeMax = 1f;
            e.StartColor = Color.Yellow;
            e.EndColor = Color.Red.WithAlpha(0f);
            e.StartSize = 0.4f;
            e.EndSize = 0.1f;
        });
        effect.Play();
        Assert.Equal(Color.Yellow, effect.ColorOf(0));
        Assert.Equal(0.4f, effect.SizeOf(0));

        _host.RunSeconds(0.5f);

        var life = effect.LifeFraction(0);
        Assert.InRange(life, 0.49f, 0.52f);
        Assert.Equal(0.4f - 0.3f * life, effect.SizeOf(0), 1e-5f);
        Assert.Equal(1f - life, effect.ColorOf(0).A, 1e-5f);
    }

    [Fact]
    public void TheSameSeedThrowsTheSameBurst()
    {
        using var other = ShippedModules.CreateRuntime(new RuntimeOptions { Seed = 7 });
        var second = new SceneObject(other, "Sparks").AddComponent<ParticleEffect>();
        var first = Effect(Vector3.Zero);

        first.Play();
        second.Play();

        Assert.Equal(first.Velocities.ToArray(), second.Velocities.ToArray());
    }

    [Fact]
    public void ACountAboveTheMostIsCutAndSaidSo()
    {
        var warnings = new List<string>();
        _runtime.Log.MessageReceived += (message, _, kind) =>
        {
            if (kind == LogKind.Warning)
                warnings.Add(message);
        };
        var effect = Effect(Vector3.Zero, e => e.Count = ParticleEffect.MaxCount + 1);

        effect.Play();

        Assert.Equal(ParticleEffect.MaxCount, effect.AliveCount);
        Assert.Equal($"Particle effect on \"Sparks\": {ParticleEffect.MaxCount + 1} particles is more than {ParticleEffect.MaxCount}; {ParticleEffect.MaxCount} are played",
            Assert.Single(warnings));
    }

    [Fact]
    public void PlayingOneBurstAfterAnotherAllocatesNothingOnceThePoolIsFull()
    {
        var effect = Effect(Vector3.Zero, e => e.Count = 64);
        effect.Play();
        _host.RunFrames(120);

        var allocated = SteadyAllocations.Least(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                effect.Play();
                _runtime.RunFrame(1f / 60f);
            }
        });

        Assert.Equal(0, allocated);
    }

    // A heap kicked apart sets many trails and bursts going at once, more than any moment before it.
    [Fact]
    public void MoreEffectsPlayingAtOnceThanEverBeforeAllocatesNothing()
    {
        // Each round plays more effects together than the one before.
        var rounds = new[] { 6, 12, 24 }.Select(n => Enumerable.Range(0, n).Select(i => Effect(new Vector3(i, 0f, 0f), e => e.Count = 4)).ToList()).ToList();
        _host.RunFrames(2);
        var round = 0;

        var allocated = SteadyAllocations.Least(() =>
        {
            foreach (var effect in rounds[round])
                effect.Play();
            round++;
        }, rounds: rounds.Count);

        Assert.Equal(0, allocated);
        Assert.True(rounds[round - 1].Count <= _runtime.Particles.Playing.Count);
    }

    // A breakable's dust plays for the first time when it breaks, in the middle of play.
    [Fact]
    public void TheFirstBurstAfterTheSceneStartedAllocatesNothing()
    {
        Effect(Vector3.Zero, e => e.Count = 64).Play();
        // A fresh effect for each round, so the runtime's one-off work cannot pass for an allocation of the first burst.
        var effects = Enumerable.Range(0, 3).Select(i => Effect(new Vector3(i + 1f), e => e.Count = 64)).ToList();
        _host.RunFrames(2);
        var round = 0;

        var allocated = SteadyAllocations.Least(() => effects[round++].Play(), rounds: effects.Count);

        Assert.Equal(0, allocated);
        Assert.Equal(64, effects[round - 1].AliveCount);
    }
}

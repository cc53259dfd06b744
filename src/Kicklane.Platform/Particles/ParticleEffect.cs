using System.Numerics;

namespace Kicklane.Platform.Particles;

/// <summary>Which way the particles of a burst fly off.</summary>
public enum ParticleSpread
{
    /// <summary>Within <see cref="ParticleEffect.ConeAngle"/> of the object's forward axis.</summary>
    Cone,

    /// <summary>In every direction.</summary>
    Sphere,
}

/// <summary>What one particle looks like on screen.</summary>
public enum ParticleShape
{
    Cube,
    Sphere,

    /// <summary>A square facing the camera.</summary>
    Quad,
}

/// <summary>
/// A burst of small shapes thrown from the object's position: <see cref="Play"/> emits them all at once; each flies,
/// falls, shrinks and changes colour over its own lifetime, in world space, on the game clock. The effect stops
/// when the last particle dies, when it is disabled and when its object is destroyed.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    /// <summary>Most particles one burst may have; larger counts are cut to this.</summary>
    public const int MaxCount = 4096;

    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];
    private Vector3[] _spinAxes = [];
    private float[] _spinSpeeds = [];
    private float[] _ages = [];
    private float[] _lifetimes = [];
    private int _alive;

    /// <summary>Particles per burst.</summary>
    public int Count { get; set; } = 24;

    /// <summary>Starting speed in units per second, random between the two.</summary>
    public float SpeedMin { get; set; } = 2f;
    public float SpeedMax { get; set; } = 5f;

    public ParticleSpread Spread { get; set; } = ParticleSpread.Cone;

    /// <summary>Largest angle in degrees between a particle's direction and the object's forward axis, for a cone.</summary>
    public float ConeAngle { get; set; } = 30f;

    /// <summary>How strongly gravity pulls the particles: 1 falls like a stone, 0 floats, below 0 rises.</summary>
    public float GravityFactor { get; set; } = 1f;

    /// <summary>Seconds each particle lives, random between the two.</summary>
    public float LifetimeMin { get; set; } = 0.5f;
    public float LifetimeMax { get; set; } = 1f;

    /// <summary>Colour at birth, blended to the end colour at death (alpha included).</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Edge length (diameter for spheres) at birth, blended to the end size at death.</summary>
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.05f;

    public ParticleShape Shape { get; set; } = ParticleShape.Cube;

    /// <summary>Fastest tumble in degrees per second; each particle turns about its own random axis.</summary>
    public float SpinSpeed { get; set; } = 360f;

    /// <summary>True while particles of the last burst are alive.</summary>
    public bool IsPlaying => _alive > 0;

    public int AliveCount => _alive;

    /// <summary>World positions of the living particles.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _alive);

    public ReadOnlySpan<Vector3> Velocities => _velocities.AsSpan(0, _alive);

    /// <summary>Seconds the living particles have lived.</summary>
    public ReadOnlySpan<float> Ages => _ages.AsSpan(0, _alive);

    /// <summary>How far through its life living particle i is, 0 at birth to 1 at death.</summary>
    public float LifeFraction(int i) => _lifetimes[i] > 0f ? Math.Min(_ages[i] / _lifetimes[i], 1f) : 1f;

    public Color ColorOf(int i) => Color.Lerp(StartColor, EndColor, LifeFraction(i));

    public float SizeOf(int i) => StartSize + (EndSize - StartSize) * LifeFraction(i);

    public Quaternion RotationOf(int i) => Quaternion.CreateFromAxisAngle(_spinAxes[i], _spinSpeeds[i] * _ages[i]);

    /// <summary>Throws a new burst from where the object is now; a burst still flying is replaced. Does nothing while disabled.</summary>
    public void Play()
    {
        if (!IsEnabledCallbackDone || IsDestroyed)
            return;
        var count = Count;
        if (count > MaxCount)
        {
            Runtime.Log.Warning($"Particle effect on \"{Name}\": {count} particles is more than {MaxCount}; {MaxCount} are played");
            count = MaxCount;
        }
        count = Math.Max(count, 0);
        EnsureCapacity(count);

        var random = Runtime.Random;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var cosCone = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f);
        for (var i = 0; i < count; i++)
        {
            var direction = Spread == ParticleSpread.Sphere
                ? DirectionInCap(-1f, random)
                : Vector3.Transform(DirectionInCap(cosCone, random), rotation);
            _positions[i] = origin;
            _velocities[i] = direction * random.Range(SpeedMin, SpeedMax);
            _spinAxes[i] = DirectionInCap(-1f, random);
            _spinSpeeds[i] = random.Range(-1f, 1f) * SpinSpeed * MathF.PI / 180f;
            _ages[i] = 0f;
            _lifetimes[i] = random.Range(LifetimeMin, LifetimeMax);
        }
        _alive = count;
        if (count > 0)
            Runtime.Particles.Add(this);
        else
            Runtime.Particles.Remove(this);
    }

    /// <summary>
    /// Adds one still particle at the point, beside those alive, for a trail laid down frame by frame; false when
    /// the effect already holds <see cref="Count"/> particles or is disabled.
    /// </summary>
    public bool Emit(Vector3 position)
    {
        if (!IsEnabledCallbackDone || IsDestroyed)
            return false;
        var capacity = Math.Clamp(Count, 0, MaxCount);
        if (_alive >= capacity)
            return false;
        EnsureCapacity(capacity);
        var random = Runtime.Random;
        var i = _alive;
        _positions[i] = position;
        _velocities[i] = Vector3.Zero;
        _spinAxes[i] = DirectionInCap(-1f, random);
        _spinSpeeds[i] = random.Range(-1f, 1f) * SpinSpeed * MathF.PI / 180f;
        _ages[i] = 0f;
        _lifetimes[i] = random.Range(LifetimeMin, LifetimeMax);
        _alive++;
        if (_alive == 1)
            Runtime.Particles.Add(this);
        return true;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Stop()
    {
        _alive = 0;
        if (IsAttached)
            Runtime.Particles.Remove(this);
    }

    // The buffers are made with the scene, not at the first burst in the middle of play.
    protected internal override void OnStart() => EnsureCapacity(Math.Clamp(Count, 0, MaxCount));

    protected internal override void OnDisabled() => Stop();

    /// <summary>Moves the particles on by the seconds of game time and lets the old ones die; false when none is left.</summary>
    internal bool Step(float deltaTime, Vector3 gravity)
    {
        var pull = gravity * (GravityFactor * deltaTime);
        var i = 0;
        while (i < _alive)
        {
            var age = _ages[i] + deltaTime;
            if (age >= _lifetimes[i])
            {
                // The last living particle takes the dead one's slot, so the living stay packed at the front.
                _alive--;
                MoveParticle(_alive, i);
                continue;
            }
            _ages[i] = age;
            _velocities[i] += pull;
            _positions[i] += _velocities[i] * deltaTime;
            i++;
        }
        return _alive > 0;
    }

    private void MoveParticle(int from, int to)
    {
        _positions[to] = _positions[from];
        _velocities[to] = _velocities[from];
        _spinAxes[to] = _spinAxes[from];
        _spinSpeeds[to] = _spinSpeeds[from];
        _ages[to] = _ages[from];
        _lifetimes[to] = _lifetimes[from];
    }

    private void EnsureCapacity(int count)
    {
        if (_positions.Length >= count)
            return;
        _positions = new Vector3[count];
        _velocities = new Vector3[count];
        _spinAxes = new Vector3[count];
        _spinSpeeds = new float[count];
        _ages = new float[count];
        _lifetimes = new float[count];
    }

    /// <summary>A uniformly random direction within the cap of the unit sphere around +Z where z ≥ the given cosine.</summary>
    private static Vector3 DirectionInCap(float minCos, RandomSource random)
    {
        var z = random.Range(minCos, 1f);
        var phi = random.Range(0f, 2f * MathF.PI);
        var r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}

namespace Flipside.Platform;

public enum ParticleShape { Point, Sphere, Cone, Box }
public enum ParticleSpace { World, Local }

/// <summary>One particle as the simulation keeps it.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;
    public float spin;
}

/// <summary>A timed burst: <see cref="count"/> particles at <see cref="time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>
/// Smoke, sparks, blasts and fireworks. Emits over time and in bursts while playing, moves
/// particles under gravity and drag, fades colour and size over each particle's life.
/// The simulation runs headless; the back end only draws <see cref="particles"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    // ---- settings (set by content) ----
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public int maxParticles = 200;
    public float startLifetimeMin = 1f, startLifetimeMax = 1f;
    public float startSpeedMin = 5f, startSpeedMax = 5f;
    public float startSizeMin = 0.3f, startSizeMax = 0.3f;
    public Color startColor = Color.white;
    /// <summary>Colour multiplier at the end of a life (alpha 0 fades out).</summary>
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>Size multiplier at the end of a life.</summary>
    public float endSizeScale = 1f;
    /// <summary>Multiplier of 9.81 m/s² downward.</summary>
    public float gravityModifier;
    /// <summary>Share of speed lost per second.</summary>
    public float drag;
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Cone half angle in degrees (around the object's +z), sphere radius, or box half size.</summary>
    public float shapeAngle = 25f;
    public float shapeRadius = 0.1f;
    public Vector3 shapeBox = new(0.5f);
    public ParticleSpace simulationSpace = ParticleSpace.World;
    /// <summary>Drawn glowing (added to what is behind) rather than blended: sparks and fireworks.</summary>
    public bool additive;
    public bool useUnscaledTime;

    // ---- state ----
    Particle[] pool = Array.Empty<Particle>();
    int count;
    bool playing;
    bool emitting;
    float cycleTime;
    float emitCarry;
    int nextBurst;
    uint rng;
    static uint seedCounter = 0x9E3779B9u;

    public ParticleSystem() => rng = NextSeed();

    static uint NextSeed()
    {
        seedCounter = seedCounter * 1664525u + 1013904223u;
        return seedCounter | 1u;
    }

    /// <summary>Playing: emitting, or a finished cycle whose particles are still alive.</summary>
    public bool isPlaying => playing;
    public bool isEmitting => playing && emitting;
    public bool isStopped => !playing && count == 0;
    public int particleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;
    public ReadOnlySpan<Particle> particles => pool.AsSpan(0, count);

    /// <summary>Reseeds the random stream (reproducible runs and tests).</summary>
    public void SetSeed(uint seed) => rng = seed | 1u;

    public void Play()
    {
        if (!playing || !emitting)
        {
            cycleTime = 0;
            nextBurst = 0;
            emitCarry = 0;
        }
        playing = true;
        emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        for (int i = 0; i < n && count < pool.Length; i++) Spawn();
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        playing = false;
        emitting = false;
        count = 0;
    }

    protected override void Update() => Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Advances emission and particles by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        EnsurePool();
        if (playing && emitting) Emission(dt);
        Move(dt);
        if (playing && !emitting && count == 0) playing = false;
    }

    void Emission(float dt)
    {
        float start = cycleTime;
        float end = cycleTime + dt;
        float span = Math.Min(end, duration) - start;
        if (span > 0 && rateOverTime > 0)
        {
            emitCarry += rateOverTime * span;
            int n = (int)emitCarry;
            emitCarry -= n;
            Emit(n);
        }
        while (nextBurst < bursts.Length && bursts[nextBurst].time < end && bursts[nextBurst].time <= duration)
        {
            if (bursts[nextBurst].time >= start || start == 0) Emit(bursts[nextBurst].count);
            nextBurst++;
        }
        cycleTime = end;
        if (cycleTime >= duration)
        {
            if (loop)
            {
                cycleTime -= duration;
                if (duration <= 0) cycleTime = 0;
                nextBurst = 0;
            }
            else emitting = false;
        }
    }

    void Move(float dt)
    {
        var g = new Vector3(0, -9.81f * gravityModifier * dt, 0);
        float keep = drag > 0 ? MathF.Max(0, 1 - drag * dt) : 1f;
        for (int i = 0; i < count;)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                pool[i] = pool[--count];
                continue;
            }
            p.velocity = (p.velocity + g) * keep;
            p.position += p.velocity * dt;
            i++;
        }
    }

    void EnsurePool()
    {
        int cap = Math.Max(1, maxParticles);
        if (pool.Length != cap)
        {
            var next = new Particle[cap];
            count = Math.Min(count, cap);
            Array.Copy(pool, next, count);
            pool = next;
        }
    }

    void Spawn()
    {
        var dir = ShapeDirection(out var offset);
        var speed = Range(startSpeedMin, startSpeedMax);
        Vector3 pos, vel;
        if (simulationSpace == ParticleSpace.World)
        {
            var t = transform;
            pos = t.TransformPoint(offset);
            vel = t.TransformDirection(dir) * speed;
        }
        else
        {
            pos = offset;
            vel = dir * speed;
        }
        pool[count++] = new Particle
        {
            position = pos,
            velocity = vel,
            lifetime = MathF.Max(0.01f, Range(startLifetimeMin, startLifetimeMax)),
            startSize = Range(startSizeMin, startSizeMax),
            startColor = startColor,
            spin = Range(-3f, 3f),
        };
    }

    Vector3 ShapeDirection(out Vector3 offset)
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
            {
                var d = RandomUnit();
                offset = d * shapeRadius * Next01();
                return d;
            }
            case ParticleShape.Box:
                offset = new Vector3(Range(-1, 1) * shapeBox.X, Range(-1, 1) * shapeBox.Y, Range(-1, 1) * shapeBox.Z);
                return Vector3.UnitZ;
            case ParticleShape.Cone:
            {
                float a = shapeAngle * Mathf.Deg2Rad * MathF.Sqrt(Next01());
                float phi = Next01() * MathF.Tau;
                var d = new Vector3(GameMath.Sin(a) * GameMath.Cos(phi), GameMath.Sin(a) * GameMath.Sin(phi), GameMath.Cos(a));
                offset = new Vector3(d.X, d.Y, 0) * shapeRadius;
                return d;
            }
            default:
                offset = Vector3.Zero;
                return Vector3.UnitZ;
        }
    }

    /// <summary>Colour of a particle now: start colour towards the end multiplier over its life.</summary>
    public Color ColorOf(in Particle p)
    {
        float t = p.age / p.lifetime;
        return p.startColor * Color.Lerp(Color.white, endColor, t);
    }

    public float SizeOf(in Particle p) => p.startSize * Mathf.LerpUnclamped(1f, endSizeScale, p.age / p.lifetime);

    Vector3 RandomUnit()
    {
        float z = Range(-1, 1), phi = Next01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * GameMath.Cos(phi), r * GameMath.Sin(phi), z);
    }

    float Range(float a, float b) => a + (b - a) * Next01();

    float Next01()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        PresentationWorld.Current.particleSystems.Add(this);
    }

    internal override void EngineDisable()
    {
        PresentationWorld.Current.particleSystems.Remove(this);
        base.EngineDisable();
    }
}

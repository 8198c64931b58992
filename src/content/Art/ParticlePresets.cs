namespace Flipside.Content;

/// <summary>How a particle effect looks and moves; unset values are the particle system's own defaults.</summary>
public sealed record ParticlePreset
{
    public float duration { get; init; } = 5f;
    public bool loop { get; init; } = true;
    public bool playOnAwake { get; init; } = true;
    public int maxParticles { get; init; } = 200;
    public float rate { get; init; } = 10f;
    public ParticleBurst[] bursts { get; init; } = [];
    public ParticleShape shape { get; init; } = ParticleShape.Cone;
    public float shapeAngle { get; init; } = 25f;
    public float shapeRadius { get; init; } = 0.1f;
    public Vector3 shapeBox { get; init; } = new(0.5f);
    public (float min, float max) lifetime { get; init; } = (1f, 1f);
    public (float min, float max) speed { get; init; } = (5f, 5f);
    public (float min, float max) size { get; init; } = (0.3f, 0.3f);
    public float endSizeScale { get; init; } = 1f;
    public float gravity { get; init; }
    public float drag { get; init; }
    public Color startColor { get; init; } = Color.white;
    public Color endColor { get; init; } = new(1, 1, 1, 0);
    public bool additive { get; init; }

    /// <summary>Adds a particle system with these settings to <paramref name="go"/>.</summary>
    public ParticleSystem AddTo(GameObject go)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.duration = duration;
        p.loop = loop;
        p.playOnAwake = playOnAwake;
        p.maxParticles = maxParticles;
        p.rateOverTime = rate;
        p.bursts = bursts;
        p.shape = shape;
        p.shapeAngle = shapeAngle;
        p.shapeRadius = shapeRadius;
        p.shapeBox = shapeBox;
        (p.startLifetimeMin, p.startLifetimeMax) = lifetime;
        (p.startSpeedMin, p.startSpeedMax) = speed;
        (p.startSizeMin, p.startSizeMax) = size;
        p.endSizeScale = endSizeScale;
        p.gravityModifier = gravity;
        p.drag = drag;
        p.startColor = startColor;
        p.endColor = endColor;
        p.additive = additive;
        return p;
    }
}

/// <summary>
/// Every particle effect of the game, in one place: the level, the kit, the scenery, the bike
/// and the developer scene all take theirs from here, so the developer scene shows the game's own.
/// </summary>
public static class ParticlePresets
{
    /// <summary>The bike's exhaust: a thin grey puff that widens as it fades.</summary>
    public static readonly ParticlePreset Exhaust = new()
    {
        playOnAwake = false, rate = 30f, lifetime = (0.4f, 0.8f), speed = (0.8f, 1.6f), size = (0.08f, 0.14f), endSizeScale = 4f,
        startColor = new Color(0.55f, 0.55f, 0.58f, 0.6f), endColor = new Color(1, 1, 1, 0), gravity = -0.05f, drag = 1.5f,
        shapeAngle = 12f, maxParticles = 60,
    };

    /// <summary>The classic finish's fireworks: two bursts a cycle, pink fading to blue.</summary>
    public static readonly ParticlePreset Fireworks = new()
    {
        duration = 1.6f, rate = 0, bursts = [new ParticleBurst(0f, 70), new ParticleBurst(0.8f, 50)],
        shape = ParticleShape.Sphere, shapeRadius = 0.1f, lifetime = (1f, 1.5f), speed = (5f, 7f), size = (0.15f, 0.25f),
        gravity = 0.4f, drag = 1.2f, startColor = new Color(1f, 0.45f, 0.85f), endColor = new Color(0.6f, 0.85f, 1f, 0f), additive = true,
    };

    /// <summary>A coin's sparkle when it is picked up.</summary>
    public static readonly ParticlePreset CoinSparkle = new()
    {
        duration = 0.6f, loop = false, rate = 0, bursts = [new ParticleBurst(0f, 24)], shape = ParticleShape.Sphere, shapeRadius = 0.2f,
        lifetime = (0.4f, 0.8f), speed = (1.5f, 3f), size = (0.08f, 0.16f), drag = 2f,
        startColor = new Color(1f, 0.9f, 0.3f), endColor = new Color(1f, 0.6f, 0.1f, 0f), additive = true,
    };

    /// <summary>The sparks that spray from the level's finish.</summary>
    public static readonly ParticlePreset FinishSparks = new()
    {
        duration = 1.2f, rate = 40, lifetime = (0.6f, 1.1f), speed = (4f, 6f), size = (0.05f, 0.1f), gravity = 0.8f, shapeAngle = 20f,
        startColor = new Color(1f, 0.85f, 0.3f), endColor = new Color(1f, 0.4f, 0.1f, 0f), additive = true,
    };

    /// <summary>A bomb's fuse, fizzing while it waits.</summary>
    public static readonly ParticlePreset FuseSparks = new()
    {
        rate = 25f, shape = ParticleShape.Sphere, shapeRadius = 0.03f, speed = (0.5f, 1.4f), lifetime = (0.15f, 0.35f), size = (0.03f, 0.06f),
        startColor = new Color(1f, 0.85f, 0.4f), endColor = new Color(1f, 0.3f, 0.1f, 0f), additive = true,
    };

    /// <summary>A blast: one burst of <paramref name="count"/> puffs of <paramref name="colour"/> thrown out at up to <paramref name="speed"/>.</summary>
    public static ParticlePreset Blast(Color colour, int count, float speed, float life, bool additive) => new()
    {
        loop = false, rate = 0, bursts = [new ParticleBurst(0f, count)], shape = ParticleShape.Sphere, shapeRadius = 0.3f,
        speed = (speed * 0.4f, speed), lifetime = (life * 0.6f, life), size = (0.25f, 0.6f), endSizeScale = 2.5f,
        startColor = colour, endColor = colour.WithAlpha(0f), drag = 2f, gravity = 0.2f, additive = additive,
    };

    /// <summary>A bomb going off.</summary>
    public static readonly ParticlePreset BombBlast = Blast(Color.Hex("#ffb030"), 60, 9f, life: 0.7f, additive: true);

    /// <summary>An intro's gift box going up: the fireball.</summary>
    public static readonly ParticlePreset IntroFire = new()
    {
        loop = false, duration = 1.2f, rate = 0, bursts = [new ParticleBurst(0f, 90)], shape = ParticleShape.Sphere, shapeRadius = 0.3f,
        speed = (3f, 9f), lifetime = (0.5f, 1.1f), size = (0.25f, 0.6f), endSizeScale = 2.2f, drag = 2.5f,
        startColor = Color.Hex("#ffd25a"), endColor = Color.Hex("#ff4a12").WithAlpha(0), additive = true,
    };

    /// <summary>The smoke after it.</summary>
    public static readonly ParticlePreset IntroSmoke = new()
    {
        loop = false, duration = 2f, rate = 0, bursts = [new ParticleBurst(0.05f, 40)], shape = ParticleShape.Sphere, shapeRadius = 0.4f,
        speed = (1f, 3f), lifetime = (1.2f, 2.2f), size = (0.6f, 1.1f), endSizeScale = 2.5f, gravity = -0.15f, drag = 1.5f,
        startColor = Color.Hex("#3a3a3a").WithAlpha(0.8f), endColor = Color.Hex("#8a8a8a").WithAlpha(0),
    };

    /// <summary>A fan pit's rising air, over a pit <paramref name="length"/> m long.</summary>
    public static ParticlePreset FanStream(float length) => new()
    {
        shape = ParticleShape.Box, shapeBox = new Vector3(length * 0.45f, 1.3f, 0.05f), rate = 12f * length,
        maxParticles = 40 + (int)(length * 20f), lifetime = (0.9f, 1.5f), speed = (5f, 9f), size = (0.1f, 0.2f), endSizeScale = 3f,
        drag = 0.5f, startColor = new Color(0.95f, 0.98f, 1f, 0.7f), endColor = new Color(1f, 1f, 1f, 0f),
    };

    /// <summary>Smoke from a chimney or stack, <paramref name="scale"/> times its usual size.</summary>
    public static ParticlePreset ChimneySmoke(float scale) => new()
    {
        rate = 6f * scale, lifetime = (4f, 6f), speed = (1.5f * scale, 2.5f * scale), size = (1.2f * scale, 2f * scale), endSizeScale = 3.5f,
        startColor = new Color(0.75f, 0.72f, 0.7f, 0.55f), endColor = new Color(0.85f, 0.85f, 0.85f, 0f), gravity = -0.02f, shapeAngle = 10f,
        maxParticles = 40,
    };

    /// <summary>Flakes drifting down through a box of <paramref name="halfSize"/>, <paramref name="rate"/> a second.</summary>
    public static ParticlePreset Snowfall(Vector3 halfSize, float rate) => new()
    {
        shape = ParticleShape.Box, shapeBox = halfSize, rate = rate, lifetime = (6f, 9f), speed = (0f, 0.4f), size = (0.08f, 0.18f),
        startColor = new Color(1f, 1f, 1f, 0.9f), endColor = new Color(1f, 1f, 1f, 0.6f), gravity = 0.06f, drag = 0.5f,
        maxParticles = (int)(rate * 9f),
    };
}

namespace Flipside.Game;

/// <summary>
/// What the rider hears of the engine. The controller keeps its own engine pitch and writes it
/// to the engine source (that value steps up on a press and sits at its ceiling once the wheel
/// spins); the ear gets revs that follow the rear wheel's speed and the throttle smoothly
/// instead, through the source's heard pitch, and two layers crossfaded by the throttle: the
/// controller's source carries the engine coasting, a second one the engine pulling. The
/// engine goes quiet while the ride is frozen (a panel, a hint) and after a crash.
/// </summary>
public class EngineVoice : Behaviour
{
    public Motorcycle_Controller? controller;
    /// <summary>The controller's engine source: the engine off load.</summary>
    public AudioSource? offLoad;
    /// <summary>The engine on load; switched on and off with the controller's source.</summary>
    public AudioSource? onLoad;
    public float wheelRadius = 0.33f;
    /// <summary>Heard pitch with the rear wheel still, and at <see cref="topSpeed"/> (m/s at the rim) and over.</summary>
    public float idlePitch = 0.62f, topPitch = 1.7f, topSpeed = 22f;
    /// <summary>How much higher the engine sounds pulling than coasting at the same wheel speed.</summary>
    public float loadLift = 0.1f;
    /// <summary>The revs glide toward what the wheel asks over about this, never faster than the cap.</summary>
    public float pitchSeconds = 0.12f;
    public float maxSemitonesPerSecond = 60f;
    /// <summary>Crossfade time between the two layers when the throttle changes.</summary>
    public float loadSeconds = 0.09f;
    public float frozenFadeSeconds = 0.2f;
    public float crashFadeSeconds = 0.8f;

    float heard, load, level;
    bool primed;

    public float heardPitch => heard;
    public float onLoadShare => load;
    public float loudness => level;

    protected override void LateUpdate()
    {
        if (!controller.IsAlive() || !offLoad.IsAlive()) return;
        float dt = Time.unscaledDeltaTime;
        bool pulling = Motorcycle_Controller.accelerate && Motorcycle_Controller.isControllable && !Motorcycle_Controller.crash;
        float rim = controller!.rearWheel.IsAlive() ? controller.rearWheel.angularVelocity.Length() * wheelRadius : 0f;
        float revs = Math.Clamp(rim / MathF.Max(0.1f, topSpeed), 0f, 1f);
        if (!primed)
        {
            primed = true;
            heard = idlePitch;
            level = Time.timeScale == 0f || Motorcycle_Controller.crash ? 0f : 1f;
        }
        if (dt > 0f)
        {
            load = Approach(load, pulling ? 1f : 0f, dt / MathF.Max(1e-3f, loadSeconds));
            float target = idlePitch + (topPitch - idlePitch) * revs + loadLift * load;
            // glide in semitones, at most so many a second: a press is a rise, not a jump
            float semis = 12f * MathF.Log2(target / heard) * (1f - MathF.Exp(-dt / MathF.Max(1e-3f, pitchSeconds)));
            float cap = maxSemitonesPerSecond * dt;
            heard *= MathF.Pow(2f, Math.Clamp(semis, -cap, cap) / 12f);
            float wantLevel = Time.timeScale == 0f || Motorcycle_Controller.crash ? 0f : 1f;
            float fade = Motorcycle_Controller.crash ? crashFadeSeconds : frozenFadeSeconds;
            level = Approach(level, wantLevel, dt / MathF.Max(1e-3f, fade));
        }
        offLoad!.heardPitch = heard;
        offLoad.volume = level * MathF.Sqrt(1f - load);
        if (!onLoad.IsAlive()) return;
        // the sound switch reaches the controller's source; the second layer follows it
        if (onLoad!.enabled != offLoad.enabled) onLoad.enabled = offLoad.enabled;
        onLoad.heardPitch = heard;
        onLoad.volume = level * MathF.Sqrt(load);
    }

    static float Approach(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}

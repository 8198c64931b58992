using System.Globalization;
using System.Text;
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Desktop.Proof;

/// <summary>
/// A rider with a person's limits, the proof that a level can be won at a keyboard. It rides
/// closed loop on what it sees: the bike as it was <see cref="LagFrames"/> frames ago (its
/// pose, velocity and the spin read off the frames before), carried forward to now by that
/// velocity and spin (never by stepping the physics), and the course as it stands. Every key
/// it presses or lets go stays so for at least <see cref="MinHoldFrames"/> frames, and each
/// jump lands up to <see cref="JumpErrorFrames"/> frames early or late, as its seed rolls.
/// One set of these numbers rides every level.
/// </summary>
public sealed class Rider
{
    /// <summary>How late the rider sees the bike: 0.2 s.</summary>
    public const int LagFrames = 12;
    /// <summary>The shortest press or release of a key: 0.15 s.</summary>
    public const int MinHoldFrames = 9;
    /// <summary>A jump's timing error, each way.</summary>
    public const int JumpErrorFrames = 3;

    /// <summary>Jump this long (seconds of travel) before the front wheel meets a wall or a bomb.</summary>
    const float JumpLead = 0.3f;
    /// <summary>Frames the spin is read over in the late view.</summary>
    const int SpinFrames = 6;
    /// <summary>On the ground, the nose this far over the slope (degrees) is a wheelie to push down.</summary>
    const float WheelieUp = 15f;
    /// <summary>... and this far under it a dive to pull up.</summary>
    const float DiveDown = -22f;
    /// <summary>In the air, aim to meet the ground this much nose down of its slope.</summary>
    const float LandNoseDown = 4f;
    /// <summary>Close enough to the landing attitude (degrees) to want no spin.</summary>
    const float AirDeadband = 4f;
    /// <summary>How fast a lean in the air changes the bike's spin, degrees a frame each frame.</summary>
    const float SpinPerFrame = 0.2f;
    /// <summary>Whether the rider carries its late view of the spin forward by the leans it held since.</summary>
    const bool Efference = true;
    /// <summary>The share of that the rider counts on to stop a spin in time (it sees it late).</summary>
    const float StopMargin = 0.5f;
    /// <summary>The fastest spin (degrees a frame) the rider brings about on purpose.</summary>
    const float MaxSpin = 4f;
    /// <summary>How far the spin may be off what the rider wants before it leans.</summary>
    const float SpinBand = 0.8f;
    /// <summary>The longest a planned jump waits for the wheels to come down.</summary>
    const int JumpWait = 12;
    /// <summary>Frames between jumps.</summary>
    const int JumpRest = 40;
    /// <summary>Half the width of a bomb's volume.</summary>
    const float BombHalf = 0.4f;
    /// <summary>A fan pit's lip wants 11-16 m/s: aim at the middle.</summary>
    const float FanLipSpeed = 13.5f;
    /// <summary>Slow enough that no crest before a roofed piece throws the bike into its roof; a press wants 8 m/s or more.</summary>
    const float RoofSpeed = 14f;

    enum Key { Throttle, Brake, Left, Right, Jump }
    static readonly string[] KeyNames = ["throttle", "brake", "left", "right", "jump"];
    static readonly KeyCode[] KeyCodes = [KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Space];

    struct View
    {
        public bool valid;
        public float x, y, vx, vy, pitch;
        public float frontX, frontY, rearX, rearY;
        public bool air, rearUp;
    }

    readonly RiderRandom dice;
    readonly View[] seen = new View[64];
    readonly bool[] held = new bool[5];
    /// <summary>The lean held on each recent frame: +1 back, −1 forward.</summary>
    readonly sbyte[] leaned = new sbyte[64];
    readonly int[] changed = new int[5];
    readonly StringBuilder script = new("# ridden by the proof rider\n");
    Motorcycle_Controller? bike;
    int seenFrames;
    int jumpAt = -1, lastJump = -1000;
    readonly int mask = ~((1 << BikeLayers.MotorcycleLayer) | (1 << BikeLayers.RagdollLayer) | (1 << Hazards.IgnoreRaycastLayer) | (1 << Hazards.DebrisLayer));

    // what the rider knows of the course, read once off the built level
    readonly List<float> bombs = new();
    readonly List<(float from, float to)> handsOff = new();
    readonly List<(float from, float to)> loopRunIns = new();
    readonly List<(float from, float to)> levelInAir = new();
    readonly List<(float from, float to, float speed)> speedZones = new();
    bool courseRead;
    string note = "";
    bool seemsInAir, measured, waited;
    float wheelRadius = 0.35f;

    public Rider(int seed)
    {
        dice = new RiderRandom((ulong)(uint)seed * 0x2545F4914F6CDD1DUL + 1);
        for (int i = 0; i < changed.Length; i++) changed[i] = -1000;
    }

    /// <summary>Where the rider says what it saw and chose each frame (for looking into a lost ride).</summary>
    public TextWriter? trace;

    /// <summary>What the rider pressed, as a ride script.</summary>
    public string Script => script.ToString();

    /// <summary>Before script frame <paramref name="frame"/>'s step: look, decide, press.</summary>
    public void Act(InputState input, int frame)
    {
        var b = Motorcycle_Controller.instance;
        if (!ReferenceEquals(b, bike)) { bike = b; seenFrames = 0; }
        if (b.IsAlive() && !Motorcycle_Controller.crashed) Look(b!);
        else seenFrames = 0;

        Span<bool> want = stackalloc bool[5];
        // until it has a late view, a rider just opens the throttle
        want[(int)Key.Throttle] = true;
        if (seenFrames > LagFrames + SpinFrames) Decide(frame, want);

        // a jump is pressed with the wheels down, as far as the rider can tell: on a landing it waits for them
        if (jumpAt >= 0 && frame >= jumpAt && seemsInAir && frame - jumpAt < JumpWait) waited = true;
        else if (jumpAt >= 0 && waited)
        {
            // the wheels seem down: the press comes a moment later, off by as much as any other
            waited = false;
            jumpAt = frame + JumpErrorFrames + dice.Between(-JumpErrorFrames, JumpErrorFrames);
        }
        if (jumpAt >= 0 && frame >= jumpAt && !waited && Press(Key.Jump, true, frame, input))
        {
            jumpAt = -1;
            lastJump = frame;
        }
        if (held[(int)Key.Jump]) Press(Key.Jump, false, frame, input);
        // a lean is let go before the other is pressed
        if (want[(int)Key.Left] && held[(int)Key.Right]) want[(int)Key.Right] = false;
        if (want[(int)Key.Right] && held[(int)Key.Left]) want[(int)Key.Left] = false;
        for (int k = 0; k < 4; k++) Press((Key)k, want[k], frame, input);
        leaned[frame & (leaned.Length - 1)] = (sbyte)(held[(int)Key.Left] ? 1 : held[(int)Key.Right] ? -1 : 0);
        if (trace != null && b.IsAlive())
        {
            var p = b!.body.transform.position;
            trace.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{frame} x {p.X:0.00} y {p.Y:0.00} v {b.body.velocity.X:0.0},{b.body.velocity.Y:0.0} pitch {Mathf.DeltaAngle(0, b.body.transform.eulerAngles.Z):0} air {(b.inAir ? 1 : 0)}{(b._is_front_wheel_on_ground ? 1 : 0)}{(b._is_rear_wheel_on_ground ? 1 : 0)} keys {(held[0] ? "T" : "")}{(held[1] ? "B" : "")}{(held[2] ? "L" : "")}{(held[3] ? "R" : "")}{(held[4] ? "J" : "")} {note}"));
        }
        note = "";
    }

    /// <summary>Changes a key if it has been as it is for long enough; whether it now is as asked.</summary>
    bool Press(Key key, bool down, int frame, InputState input)
    {
        int k = (int)key;
        if (held[k] == down) return true;
        if (frame - changed[k] < MinHoldFrames) return false;
        if (down && key is Key.Left && held[(int)Key.Right]) return false;
        if (down && key is Key.Right && held[(int)Key.Left]) return false;
        held[k] = down;
        changed[k] = frame;
        input.SetKey(KeyCodes[k], down);
        script.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(KeyNames[k]).Append(down ? " down\n" : " up\n");
        return true;
    }

    void Look(Motorcycle_Controller b)
    {
        var p = b.body.transform.position;
        var v = b.body.velocity;
        ref var s = ref seen[seenFrames % seen.Length];
        s.valid = true;
        s.x = p.X; s.y = p.Y; s.vx = v.X; s.vy = v.Y;
        s.pitch = Mathf.DeltaAngle(0, b.body.transform.eulerAngles.Z);
        s.frontX = b.frontWheel.position.X; s.frontY = b.frontWheel.position.Y;
        s.rearX = b.rearWheel.position.X; s.rearY = b.rearWheel.position.Y;
        s.air = b.inAir && !b._is_front_wheel_on_ground && !b._is_rear_wheel_on_ground;
        s.rearUp = b.inAir;
        if (seenFrames == 0 && !measured)
        {
            // the wheels' size, off the bike standing at the start
            measured = true;
            bool hitTriggers = Physics.queriesHitTriggers;
            Physics.queriesHitTriggers = false;
            if (Physics.Raycast(b.rearWheel.position, -Vector3.UnitY, out var hit, 1.5f, mask)) wheelRadius = hit.distance;
            Physics.queriesHitTriggers = hitTriggers;
        }
        seenFrames++;
    }

    ref View Seen(int framesAgo) => ref seen[(seenFrames - 1 - framesAgo) % seen.Length];

    void Decide(int frame, Span<bool> want)
    {
        if (!courseRead) ReadCourse();
        ref var late = ref Seen(LagFrames);
        ref var before = ref Seen(LagFrames + SpinFrames);
        float spin = Mathf.DeltaAngle(before.pitch, late.pitch) / SpinFrames; // degrees a frame
        const float g = 9.81f;
        float lag = LagFrames / 60f;
        // the late view carried forward to now
        float x = late.x + late.vx * lag;
        float vx = late.vx;
        float vy = late.air ? late.vy - g * lag : late.vy;
        float y = late.y + late.vy * lag - (late.air ? 0.5f * g * lag * lag : 0f);
        float pitch = late.pitch + spin * LagFrames;
        if (late.air && Efference)
        {
            // in the air the rider also knows which lean it has held since that view
            pitch = late.pitch;
            for (int i = LagFrames; i >= 1; i--)
            {
                spin += SpinPerFrame * leaned[(frame - i) & (leaned.Length - 1)];
                pitch += spin;
            }
        }
        float wheelDrop = MathF.Min(late.frontY, late.rearY) - late.y - wheelRadius;
        float rearX = late.rearX + late.vx * lag, rearY = late.rearY + (y - late.y);
        float frontX = late.frontX + late.vx * lag, frontY = late.frontY + (y - late.y);

        bool hitTriggers = Physics.queriesHitTriggers;
        Physics.queriesHitTriggers = false;
        try
        {
            float groundGap = GroundBelow(x, y + wheelDrop, out float slope);
            bool air = late.air && groundGap > 0.15f || groundGap > 0.6f;
            // the jump pushes off the rear wheel: it waits while that seems off the ground, or still coming down fast
            seemsInAir = GroundBelow(rearX, rearY, out _) - wheelRadius > 0.2f || late.rearUp && vy < -2f;

            // a loop wants all the speed there is: no piece after it slows the way in
            bool loop = In(loopRunIns, x);
            foreach (var (from, to, cap) in speedZones)
                if (!loop && x >= from && x <= to && vx > cap)
                {
                    want[(int)Key.Throttle] = false;
                    if (vx > cap + 1.5f) want[(int)Key.Brake] = true;
                }

            if (In(handsOff, x)) return;
            if (air)
            {
                float target = 0f;
                if (!In(levelInAir, x))
                {
                    Landing(x, y + wheelDrop, vx, vy, out float landSlope);
                    target = landSlope - LandNoseDown;
                }
                // a lean turns the spin at about SpinPerFrame a frame, and the spin keeps on when it is let go:
                // spin towards the landing attitude no faster than a lean can stop in time
                float miss = Mathf.DeltaAngle(pitch, target);
                float wanted = MathF.Sign(miss) * MathF.Min(MathF.Sqrt(2f * SpinPerFrame * StopMargin * MathF.Abs(miss)), MaxSpin);
                if (MathF.Abs(miss) < AirDeadband) wanted = 0;
                if (wanted - spin > SpinBand) want[(int)Key.Left] = true;
                else if (wanted - spin < -SpinBand) want[(int)Key.Right] = true;
                return;
            }

            float rel = Mathf.DeltaAngle(slope, pitch);
            if (rel > WheelieUp) want[(int)Key.Right] = true;
            else if (rel < DiveDown) want[(int)Key.Left] = true;

            // a wall or a bomb ahead: jump so the wheels are over it when they get there
            if (jumpAt < 0 && frame - lastJump > JumpRest)
            {
                // stopped at a wall, a rider jumps from where it stands
                float reach = MathF.Max(vx * (JumpLead + JumpErrorFrames / 60f), 1.2f);
                float? toWall = null;
                if (Physics.Raycast(new Vector3(frontX, frontY - 0.05f, 0), Vector3.UnitX, out var hit, reach + 0.4f, mask)
                    && IsWall(hit.collider.gameObject.name))
                    toWall = hit.distance;
                foreach (var bx in bombs)
                {
                    float d = bx - BombHalf - frontX;
                    if (d > -0.2f && d <= reach) { toWall = MathF.Min(toWall ?? d, d); break; }
                }
                if (toWall is { } dist && dist <= reach)
                {
                    // the ideal press is JumpErrorFrames from now; the hand is off by up to that either way
                    int ideal = vx > 1f ? frame + (int)MathF.Round((dist / vx - JumpLead) * 60f) : frame + JumpErrorFrames;
                    jumpAt = Math.Max(frame, ideal + dice.Between(-JumpErrorFrames, JumpErrorFrames));
                    note = string.Create(CultureInfo.InvariantCulture, $"jump planned at {jumpAt} (wall {dist:0.0} m at {vx:0.0} m/s)");
                }
            }
        }
        finally { Physics.queriesHitTriggers = hitTriggers; }
    }

    static bool IsWall(string name) => name.StartsWith("Wall", StringComparison.Ordinal) && !name.StartsWith("Walls", StringComparison.Ordinal);

    static bool In(List<(float from, float to)> zones, float x)
    {
        foreach (var (from, to) in zones) if (x >= from && x <= to) return true;
        return false;
    }

    /// <summary>How far the ground is below a point, and its slope there in degrees (0 when none is near).</summary>
    float GroundBelow(float x, float y, out float slope)
    {
        slope = 0;
        if (!Physics.Raycast(new Vector3(x, y + 0.3f, 0), -Vector3.UnitY, out var hit, 30f, mask)) return 30f;
        slope = SlopeOf(hit.normal);
        return hit.distance - 0.3f;
    }

    static float SlopeOf(Vector3 normal) => MathF.Atan2(-normal.X, normal.Y) * (180f / MathF.PI);

    /// <summary>Where the wheels' flight from here meets the ground: seconds to it, and its slope.</summary>
    float Landing(float x, float y, float vx, float vy, out float slope)
    {
        const float step = 1f / 30f, g = 9.81f;
        slope = 0;
        var a = new Vector3(x, y, 0);
        for (float t = 0; t < 3f; t += step)
        {
            var next = new Vector3(x + vx * (t + step), y + vy * (t + step) - 0.5f * g * (t + step) * (t + step), 0);
            var d = next - a;
            float len = d.Length();
            if (len > 1e-4f && Physics.Raycast(a, d / len, out var hit, len, mask))
            {
                slope = SlopeOf(hit.normal);
                // a face met nearly head on is no landing to square up to
                if (MathF.Abs(slope) > 60f) slope = 0;
                return t + step * (hit.distance / len);
            }
            a = next;
        }
        return 3f;
    }

    /// <summary>The pieces that ask something of the rider, by their names in the built level.</summary>
    void ReadCourse()
    {
        courseRead = true;
        var level = BeforeGM.instance.IsAlive() ? BeforeGM.instance!.gameplaylevelobjshide3 : null;
        if (level == null) return;
        foreach (var child in level.transform.children)
        {
            var name = child.gameObject.name;
            float x = child.position.X;
            if (name.StartsWith("Bomb", StringComparison.Ordinal)) bombs.Add(x);
            else if (name.StartsWith("Container", StringComparison.Ordinal) || name.StartsWith("House", StringComparison.Ordinal)
                || name.StartsWith("Press", StringComparison.Ordinal))
                // under a roof: arrive with the wheels down, not flying off the last crest
                speedZones.Add((x - 24f, x + 8f, RoofSpeed));
            else if (name.StartsWith("Loop", StringComparison.Ordinal))
            {
                handsOff.Add((x - 11f, x + 11f));
                loopRunIns.Add((x - 30f, x + 11f));
            }
            else if (name.StartsWith("FanPit", StringComparison.Ordinal))
            {
                var updraft = child.Find("Updraft")?.gameObject.GetComponent<BoxCollider>();
                float length = updraft != null ? updraft.size.X : 14f;
                speedZones.Add((x - 32f, x - 2.5f, FanLipSpeed));
                levelInAir.Add((x - 3f, x + length + 10f));
            }
        }
        bombs.Sort();
    }
}

using System.Numerics;
using System.Globalization;
using System.Text;
using Flipside.Content;
using Flipside.Desktop;
using Flipside.Game;
using Flipside.Platform;

namespace Flipside.Courses;

/// <summary>Rides a level headless, by a script or by the autopilot, from a store where the tutorial is done.</summary>
public static class Autopilot
{
    public sealed record Outcome(bool won, float reach, int frames, string script, int frontFlips = 0, int backFlips = 0, string near = "");

    /// <summary>Jump this long before the front wheel meets a wall, in seconds of travel.</summary>
    const float JumpLead = 0.3f;

    /// <summary>Half the width of a bomb's volume.</summary>
    const float BombHalf = 0.4f;

    static (HeadlessHost host, PlayRun run) Start(PlayId id, int bike = 0)
    {
        GameStatics.ResetAll();
        var prefs = new PrefFile();
        prefs.Set(PrefKeys.demoHogaya, 1);
        var host = new HeadlessHost(prefs);
        ContentRegistry.RegisterAll(host);
        PlayRun.Select(id, bike);
        host.LoadSceneNow(GamePlayScene.SceneName);
        var run = new PlayRun(new Options { Play = id, Frames = Options.PlayFrames, UntilResult = true }, Options.PlayFrames);
        return (host, run);
    }

    static bool Won() => LevelReport.ResultShown() && GameManager.instance.IsAlive() && GameManager.instance!.resultShown == "win";

    /// <summary>Rides a script as the level test does.</summary>
    public static Outcome Ride(PlayId id, string script)
    {
        var (host, run) = Start(id);
        using (host)
        {
            var input = InputScript.Parse(script);
            float reach = 0;
            while (true)
            {
                int f = run.NextFrame();
                if (f > 0) input.Apply(host.Input, f);
                host.Step();
                Reach(ref reach);
                if (run.Finished() || Motorcycle_Controller.crashed) break;
            }
            return new Outcome(Won(), reach, run.scriptFrames, script, GameManager.front_flips, GameManager.back_flips);
        }
    }

    /// <summary>Holds the throttle on a level and samples the bike's speed along x every step: (time, x, speed).</summary>
    public static List<(float t, float x, float v)> Throttle(PlayId id, int bike, int frames)
    {
        var (host, run) = Start(id, bike);
        using (host)
        {
            var samples = new List<(float, float, float)>();
            for (int i = 0; i < frames * 4 && samples.Count < frames; i++)
            {
                int f = run.NextFrame();
                if (f == 1) host.Input.SetKey(InputScript.Controls["throttle"], true);
                host.Step();
                var b = Motorcycle_Controller.instance;
                if (f > 0 && b.IsAlive()) samples.Add((f / 60f, b.body.transform.position.X, b.body.velocity.X));
                if (run.Finished() || Motorcycle_Controller.crashed) break;
            }
            return samples;
        }
    }

    /// <summary>The level's pieces nearest a place along the course, for telling where a ride went wrong.</summary>
    static string Near(float x)
    {
        var level = BeforeGM.instance.IsAlive() ? BeforeGM.instance!.gameplaylevelobjshide3 : null;
        if (level == null) return "";
        return string.Join(" ", level.transform.children.Where(c => c.position.X <= x + 2f).OrderByDescending(c => c.position.X)
            .Take(3).Select(c => c.gameObject.name));
    }

    static void Reach(ref float reach)
    {
        var b = Motorcycle_Controller.instance;
        if (b.IsAlive() && !Motorcycle_Controller.crashed) reach = MathF.Max(reach, b.body.transform.position.X);
    }

    /// <summary>
    /// What the autopilot knows of the course ahead, read off the built level's pieces by name:
    /// bombs to jump, stretches with hands off the lean (a loop), flights to hold level (over a
    /// fan pit) and approaches to take at a speed (a fan pit's lip).
    /// </summary>
    sealed class Course
    {
        public readonly List<float> bombs = new();
        public readonly List<(float from, float to)> noLean = new();
        public readonly List<(float from, float to)> levelInAir = new();
        public readonly List<(float from, float to, float speed)> speed = new();

        /// <summary>The fan pit's lip wants 11-16 m/s: aim at the middle.</summary>
        const float FanLipSpeed = 13.5f;

        /// <summary>Slow enough that no crest before a roofed piece throws the bike into its roof; the press wants 8 m/s or more.</summary>
        const float RoofSpeed = 14f;

        public static Course Read()
        {
            var c = new Course();
            var level = BeforeGM.instance.IsAlive() ? BeforeGM.instance!.gameplaylevelobjshide3 : null;
            if (level == null) return c;
            foreach (var child in level.transform.children)
            {
                var name = child.gameObject.name;
                float x = child.position.X;
                if (name.StartsWith("Bomb", StringComparison.Ordinal)) c.bombs.Add(x);
                else if (name.StartsWith("Container", StringComparison.Ordinal) || name.StartsWith("House", StringComparison.Ordinal)
                    || name.StartsWith("Press", StringComparison.Ordinal))
                    // under a roof: arrive with the wheels down, not flying off the last crest
                    c.speed.Add((x - 24f, x + 8f, RoofSpeed));
                else if (name.StartsWith("Loop", StringComparison.Ordinal)) c.noLean.Add((x - 11f, x + 11f));
                else if (name.StartsWith("FanPit", StringComparison.Ordinal))
                {
                    var air = child.Find("Updraft")?.gameObject.GetComponent<BoxCollider>();
                    float length = air != null ? air.size.X : 14f;
                    c.speed.Add((x - 32f, x - 2.5f, FanLipSpeed));
                    c.levelInAir.Add((x - 3f, x + length + 10f));
                }
            }
            c.bombs.Sort();
            return c;
        }

        public static bool In(List<(float from, float to)> zones, float x) => zones.Any(z => x >= z.from && x <= z.to);
    }

    /// <summary>One time the bike left the ground going up: when, and how long it stayed up in this ride.</summary>
    public sealed record Takeoff(int frame, int airFrames, int flip);

    /// <summary>
    /// The autopilot's ride, and the script of what it pressed. <paramref name="flips"/> says which
    /// take-offs (counted from 0 along the ride) it flips on: +1 a back flip, −1 a front flip.
    /// </summary>
    public static Outcome Record(PlayId id, IReadOnlyDictionary<int, int>? flips = null) => Record(id, flips, out _);

    public static Outcome Record(PlayId id, IReadOnlyDictionary<int, int>? flips, out List<Takeoff> takeoffs)
    {
        takeoffs = new List<Takeoff>();
        var (host, run) = Start(id);
        using (host)
        {
            var script = new StringBuilder("# recorded by tools/Flipside.Courses\n");
            var held = new Dictionary<string, bool> { ["throttle"] = false, ["brake"] = false, ["left"] = false, ["right"] = false, ["jump"] = false };
            float reach = 0;
            int jumpFrame = -100;
            int mask = ~((1 << BikeLayers.MotorcycleLayer) | (1 << BikeLayers.RagdollLayer) | (1 << 2));
            bool wasAir = false;
            int grounded = 0, takeoffFrame = 0, flipDir = 0;
            float turned = 0, lastPitch = 0;
            Course? course = null;
            while (true)
            {
                int f = run.NextFrame();
                if (f > 0)
                {
                    var want = new Dictionary<string, bool>(held) { ["throttle"] = true, ["brake"] = false, ["left"] = false, ["right"] = false, ["jump"] = false };
                    var b = Motorcycle_Controller.instance;
                    if (b.IsAlive() && !Motorcycle_Controller.crashed)
                    {
                        course ??= Course.Read();
                        float pitch = Mathf.DeltaAngle(0, b.body.transform.eulerAngles.Z);
                        float v = MathF.Max(1f, b.body.velocity.X);
                        float x = b.body.transform.position.X;
                        bool air = b.inAir && !b._is_front_wheel_on_ground && !b._is_rear_wheel_on_ground;
                        if (air && !wasAir && b.body.velocity.Y > 1.5f)
                        {
                            // a take-off: flip on it if the plan says so
                            takeoffFrame = f;
                            flipDir = flips != null && flips.TryGetValue(takeoffs.Count, out var d) ? d : 0;
                            takeoffs.Add(new Takeoff(f, 0, flipDir));
                            turned = 0;
                        }
                        if (air) grounded = 0; else grounded++;
                        if (wasAir && grounded >= 3)
                        {
                            if (takeoffs.Count > 0 && takeoffs[^1].airFrames == 0) takeoffs[^1] = takeoffs[^1] with { airFrames = f - takeoffFrame };
                            flipDir = 0;
                        }
                        wasAir = air || (wasAir && grounded < 3);
                        turned += Mathf.DeltaAngle(lastPitch, pitch);
                        lastPitch = pitch;

                        bool handsOff = Course.In(course.noLean, x);
                        // over a fan pit the updraft tips the bike: hold it level, and no flips there
                        bool level = b.inAir && Course.In(course.levelInAir, x);
                        if (handsOff || level) flipDir = 0;
                        foreach (var (from0, to0, cap) in course.speed)
                            if (x >= from0 && x <= to0 && b.body.velocity.X > cap)
                            {
                                // ease off for a piece that wants a speed: coast, and brake when well over
                                want["throttle"] = false;
                                if (b.body.velocity.X > cap + 1.5f) want["brake"] = true;
                            }
                        if (handsOff) { }
                        else if (level)
                        {
                            if (pitch > 4f) want["right"] = true;
                            else if (pitch < -8f) want["left"] = true;
                        }
                        else if (flipDir != 0 && b.inAir)
                        {
                            // round once, then let go a little nose down, ready for the landing
                            bool done = flipDir > 0 ? turned > 250f && pitch >= -14f && pitch < 0f : turned < -250f && pitch <= 4f && pitch > -20f;
                            if (done) flipDir = 0;
                            else want[flipDir > 0 ? "left" : "right"] = true;
                        }
                        else if (b.inAir)
                        {
                            if (pitch > 8f) want["right"] = true;
                            else if (pitch < -28f) want["left"] = true;
                        }
                        else
                        {
                            if (pitch > 18f) want["right"] = true;
                            // a wall ahead of the front wheel: jump so the wheels are over it when they get there
                            var from = new Vector3(b.frontWheel.position.X, b.frontWheel.position.Y - 0.05f, 0);
                            bool wall = Physics.Raycast(from, Vector3.UnitX, out var hit, v * JumpLead + 0.4f, mask)
                                && hit.collider.gameObject.name.StartsWith("Wall", StringComparison.Ordinal)
                                && hit.distance > v * JumpLead - 0.3f;
                            // a bomb ahead: the same jump, timed to its volume's near edge
                            bool bomb = course.bombs.Any(bx => bx - BombHalf - from.X is var d && d > v * JumpLead - 1f && d <= v * JumpLead + 0.4f);
                            if (f - jumpFrame > 40 && b.onGround && (wall || bomb))
                            {
                                want["jump"] = true;
                                jumpFrame = f;
                            }
                        }
                    }
                    if (f == jumpFrame + 2) want["jump"] = false;
                    foreach (var (control, down) in want)
                    {
                        if (held[control] == down) continue;
                        held[control] = down;
                        script.Append(CultureInfo.InvariantCulture, $"{f} {control} {(down ? "down" : "up")}\n");
                        host.Input.SetKey(InputScript.Controls[control], down);
                    }
                }
                host.Step();
                Reach(ref reach);
                if (run.Finished() || Motorcycle_Controller.crashed) break;
            }
            return new Outcome(Won(), reach, run.scriptFrames, script.ToString(), GameManager.front_flips, GameManager.back_flips, Near(reach));
        }
    }
}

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
    public sealed record Outcome(bool won, float reach, int frames, string script);

    /// <summary>Jump this long before the front wheel meets a wall, in seconds of travel.</summary>
    const float JumpLead = 0.3f;

    static (HeadlessHost host, PlayRun run) Start(PlayId id)
    {
        GameStatics.ResetAll();
        var prefs = new PrefFile();
        prefs.Set(PrefKeys.demoHogaya, 1);
        var host = new HeadlessHost(prefs);
        ContentRegistry.RegisterAll(host);
        PlayRun.Select(id, 0);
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
            return new Outcome(Won(), reach, run.scriptFrames, script);
        }
    }

    static void Reach(ref float reach)
    {
        var b = Motorcycle_Controller.instance;
        if (b.IsAlive() && !Motorcycle_Controller.crashed) reach = MathF.Max(reach, b.body.transform.position.X);
    }

    /// <summary>The autopilot's ride, and the script of what it pressed.</summary>
    public static Outcome Record(PlayId id)
    {
        var (host, run) = Start(id);
        using (host)
        {
            var script = new StringBuilder("# recorded by tools/Flipside.Courses\n");
            var held = new Dictionary<string, bool> { ["throttle"] = false, ["left"] = false, ["right"] = false, ["jump"] = false };
            float reach = 0;
            int jumpFrame = -100;
            int mask = ~((1 << BikeLayers.MotorcycleLayer) | (1 << BikeLayers.RagdollLayer) | (1 << 2));
            while (true)
            {
                int f = run.NextFrame();
                if (f > 0)
                {
                    var want = new Dictionary<string, bool>(held) { ["throttle"] = true, ["left"] = false, ["right"] = false, ["jump"] = false };
                    var b = Motorcycle_Controller.instance;
                    if (b.IsAlive() && !Motorcycle_Controller.crashed)
                    {
                        float pitch = Mathf.DeltaAngle(0, b.body.transform.eulerAngles.Z);
                        float v = MathF.Max(1f, b.body.velocity.X);
                        if (b.inAir)
                        {
                            if (pitch > 8f) want["right"] = true;
                            else if (pitch < -28f) want["left"] = true;
                        }
                        else
                        {
                            if (pitch > 18f) want["right"] = true;
                            // a wall ahead of the front wheel: jump so the wheels are over it when they get there
                            var from = new Vector3(b.frontWheel.position.X, b.frontWheel.position.Y - 0.05f, 0);
                            if (f - jumpFrame > 40 && b.onGround
                                && Physics.Raycast(from, Vector3.UnitX, out var hit, v * JumpLead + 0.4f, mask)
                                && hit.collider.gameObject.name.StartsWith("Wall", StringComparison.Ordinal)
                                && hit.distance > v * JumpLead - 0.3f)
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
            return new Outcome(Won(), reach, run.scriptFrames, script.ToString());
        }
    }
}

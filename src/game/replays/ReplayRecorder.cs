using System.Globalization;
using System.Text;

namespace Flipside.Game;

/// <summary>
/// Records what the player holds from each level start, as input-script events, and keeps
/// the run as a replay when it is won. It reads the host's input snapshot right after it is
/// taken (the same one the bike and the UI read that frame), so playing the script back gives
/// the same snapshots frame for frame. Watching a replay and practice runs are not recorded.
/// </summary>
public static class ReplayRecorder
{
    /// <summary>What the level is being played as: a normal run is recorded and pays; the others neither.</summary>
    public enum RunKind { Normal, Watching, Practice }

    public static RunKind kind { get; private set; } = RunKind.Normal;

    /// <summary>
    /// Switches what the run is. Watching and practice open a scratch on the store, so the
    /// result's cash and progress are read back as usual but never saved; a normal run drops it.
    /// </summary>
    public static void SetKind(Host host, RunKind to)
    {
        kind = to;
        if (to == RunKind.Normal) host.Store.EndScratch();
        else
        {
            host.Store.BeginScratch();
            recording = false;
        }
    }

    /// <summary>The last replay kept (tests, the win panel's "watch replay").</summary>
    public static Replay? lastKept;
    public static string? lastKeptPath;
    public static bool lastWasBest;

    /// <summary>Where wins are kept (null while nothing is recorded on this host).</summary>
    public static ReplayLibrary? keptIn => library;

    /// <summary>Whether this level's run is being recorded (a win is kept at the end of the frame its panel shows).</summary>
    public static bool isRecording => recording && attached != null;

    /// <summary>Raised when a won run has been kept.</summary>
    public static event Action<Replay>? kept;

    enum EventKind : byte { Key, Tilt, Pointer }

    struct Recorded
    {
        public int frame;
        public EventKind kind;
        public KeyCode key;
        public bool down;
        public float x, y;
    }

    static readonly (KeyCode code, string name)[] Keys = BuildKeys();
    static readonly bool[] held = new bool[Keys.Length];
    static readonly int[] settingsAtStart = new int[Replay.SettingKeys.Length];

    static Recorded[] events = new Recorded[1024];
    static int count;
    static (int first, int last)[] still = new (int, int)[64];
    static int stillCount;
    static int frame;
    static bool recording;
    static float tilt;
    static bool pointerDown;
    static Vector2 pointerAt;
    static GameManager? level;
    static int levelRun;
    static Host? attached;
    static ReplayLibrary? library;
    static Func<string>? poseHash;

    static (KeyCode, string)[] BuildKeys()
    {
        var seen = new HashSet<KeyCode>();
        var list = new List<(KeyCode, string)>();
        // the restart key is not part of a ride: held into the run it starts, it would restart the watch
        seen.Add(KeyCode.R);
        foreach (var (name, code) in InputScript.KeyNames)
            if (seen.Add(code)) list.Add((code, name.ToUpperInvariant()));
        return list.ToArray();
    }

    /// <summary>Starts recording on this host: wins are kept in <paramref name="into"/>; the pose hash names the finish exactly.</summary>
    public static void Attach(Host host, ReplayLibrary into, Func<string>? finishPose = null)
    {
        if (attached != null) Detach();
        attached = host;
        library = into;
        poseHash = finishPose;
        host.InputReady += OnInput;
        host.FrameEnded += OnFrameEnded;
    }

    public static void Detach()
    {
        if (attached != null)
        {
            attached.InputReady -= OnInput;
            attached.FrameEnded -= OnFrameEnded;
        }
        attached = null;
        library = null;
        poseHash = null;
        recording = false;
        level = null;
    }

    static void OnInput()
    {
        var gm = GameManager.instance;
        if (gm.IsAlive() && (!ReferenceEquals(gm, level) || gm!.run != levelRun))
        {
            // a level start (a new level controller, or a restart) came this frame: script frame 1
            level = gm;
            levelRun = gm!.run;
            recording = kind == RunKind.Normal;
            frame = 0;
            count = 0;
            stillCount = 0;
            tilt = 0;
            pointerDown = false;
            Array.Clear(held);
            if (recording)
                for (int i = 0; i < Replay.SettingKeys.Length; i++) settingsAtStart[i] = PrefStore.GetInt(Replay.SettingKeys[i]);
        }
        if (!recording) return;
        if (!gm.IsAlive())
        {
            recording = false;
            return;
        }
        frame++;
        // a frame that began with time stopped (paused, a hint waiting, the settings open) is no part of the ride
        if (Time.deltaTime <= 0f)
        {
            if (stillCount > 0 && still[stillCount - 1].last == frame - 1) still[stillCount - 1].last = frame;
            else
            {
                if (stillCount == still.Length) Array.Resize(ref still, still.Length * 2);
                still[stillCount++] = (frame, frame);
            }
        }
        var input = Host.Current.Input;
        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = input.GetKey(Keys[i].code);
            if (down == held[i]) continue;
            held[i] = down;
            Add(new Recorded { frame = frame, kind = EventKind.Key, key = Keys[i].code, down = down });
        }
        float t = input.acceleration.X;
        if (t != tilt)
        {
            tilt = t;
            Add(new Recorded { frame = frame, kind = EventKind.Tilt, x = t });
        }
        bool mouse = input.MouseHeld;
        if (mouse || pointerDown)
        {
            var at = ToCanvas(input.mousePosition);
            if (mouse != pointerDown || (mouse && at != pointerAt))
            {
                pointerDown = mouse;
                pointerAt = at;
                Add(new Recorded { frame = frame, kind = EventKind.Pointer, down = mouse, x = at.X, y = at.Y });
            }
        }
    }

    static void Add(in Recorded e)
    {
        if (count == events.Length) Array.Resize(ref events, events.Length * 2);
        events[count++] = e;
    }

    /// <summary>Window pixels (origin bottom left) to the 1280×720 script canvas (origin top left), kept inside it.</summary>
    static Vector2 ToCanvas(Vector2 screen)
    {
        var display = PresentationWorld.Current.display;
        float scale = Canvas.ScaleFor(display);
        float height = Canvas.SizeFor(display).Y;
        var p = new Vector2(screen.X / scale, height - screen.Y / scale);
        var max = Canvas.referenceResolution;
        return new Vector2(MathF.Round(Math.Clamp(p.X, 0, max.X), 2), MathF.Round(Math.Clamp(p.Y, 0, max.Y), 2));
    }

    static void OnFrameEnded()
    {
        if (!recording) return;
        var gm = GameManager.instance;
        if (!gm.IsAlive() || gm.resultShown != "win") return;
        recording = false;
        if (gm.raceTime is not float race) return;
        var replay = new Replay
        {
            level = LevelRows.CurrentLevelId(),
            bike = MainMenuScript.carSelected,
            build = BuildInfo.versionLine,
            finishFrame = frame,
            raceTime = RideReport.Round(race, 3),
            pose = poseHash?.Invoke() ?? "",
            events = EventText(),
        };
        for (int i = 0; i < Replay.SettingKeys.Length; i++) replay.settings[Replay.SettingKeys[i]] = settingsAtStart[i];
        for (int i = 0; i < stillCount; i++) replay.still.Add(still[i]);
        lastKept = replay;
        if (library != null)
        {
            lastWasBest = library.Keep(replay);
            lastKeptPath = library.BestPath(replay.level);
        }
        kept?.Invoke(replay);
    }

    /// <summary>The recorded events as script lines.</summary>
    static string EventText()
    {
        var sb = new StringBuilder(count * 20);
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref events[i];
            sb.Append(e.frame.ToString(inv)).Append(' ');
            switch (e.kind)
            {
                case EventKind.Key:
                    sb.Append("key ").Append(NameOf(e.key)).Append(e.down ? " down" : " up");
                    break;
                case EventKind.Tilt:
                    sb.Append("tilt ").Append(e.x.ToString("R", inv));
                    break;
                case EventKind.Pointer:
                    sb.Append("pointer ").Append(e.x.ToString("R", inv)).Append(' ').Append(e.y.ToString("R", inv)).Append(e.down ? " down" : " up");
                    break;
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    static string NameOf(KeyCode code)
    {
        foreach (var (c, name) in Keys)
            if (c == code) return name;
        return code.ToString();
    }

    public static void ResetStatics()
    {
        Detach();
        kind = RunKind.Normal;
        lastKept = null;
        lastKeptPath = null;
        lastWasBest = false;
        kept = null;
        count = 0;
        frame = 0;
        tilt = 0;
        pointerDown = false;
        pointerAt = default;
        Array.Clear(held);
        Array.Clear(settingsAtStart);
        if (events.Length != 1024) events = new Recorded[1024];
        stillCount = 0;
        levelRun = 0;
        if (still.Length != 64) still = new (int, int)[64];
        Array.Clear(still);
    }
}

using System.Globalization;
using System.Numerics;
using Flipside.Desktop.Windowing;
using Flipside.Game;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Flipside.Desktop;

/// <summary>
/// A replay watched in the window: from the level start the replay's script rides in place of
/// the keyboard and mouse; Space pauses, Left and Right change the speed (×0.25 to ×4), T
/// takes over (a practice run on from this very frame) and Escape goes home. The timeline
/// seeks: a click or a drag on its bar, [ and ] for five seconds back or on, Home and End
/// for the start and the finish. A replay is input only, so seeking re-simulates: on means
/// running the frames to the target without waiting for real time, back means the level
/// again from its start and on from there. Once the result shows, the panel's buttons are
/// the player's again (the timeline still seeks back).
/// </summary>
public sealed class WindowReplayWatch
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };

    /// <summary>The frames [ and ] seek by: five seconds of steady frames.</summary>
    public const int SkipFrames = 300;


    readonly WindowOptions window;
    readonly Func<int> original;
    Replay? watching;
    int frame;
    int speedIndex = 2;
    bool paused;
    int? seekTarget;
    // the level is being started again for a seek back: the watch goes on once it starts
    bool rewinding;
    int rewindFrom;
    bool dragging;
    int dragFrame;

    /// <param name="hostFrame">The frame a script counts without a level start to count from (the host's next frame).</param>
    public WindowReplayWatch(WindowOptions window, Func<int> hostFrame)
    {
        this.window = window;
        original = window.scriptFrame ?? hostFrame;
        window.scriptFrame = NextFrame;
        window.inputHeld = () => Holding;
        window.speed = () => watching == null ? 1f : paused ? 0f : Speeds[speedIndex];
        window.fastForward = FastForward;
        // the frames the run stood still in (a pause, a hint, the settings) run unseen: the timeline is the ride's
        var before = window.catchUp;
        window.catchUp = () => before?.Invoke() == true || StillAhead;
        window.overlay = Draw;
    }

    /// <summary>While the replay rides (or seeks) and no result shows, the window's input stays away from the game.</summary>
    public bool Holding => watching != null && (Seeking || !LevelReport.ResultShown());

    public bool Active => watching != null;
    /// <summary>The replay frame reached (1 is the level start).</summary>
    public int Frame => frame;
    /// <summary>The replay's length in frames: its finish.</summary>
    public int TotalFrames => watching?.finishFrame ?? 0;
    /// <summary>Whether a seek is still on its way to its frame.</summary>
    public bool Seeking => watching != null && seekTarget is int target && (rewinding || (frame < target && !LevelReport.ResultShown()));
    public bool Paused => paused;
    /// <summary>The coming frame is one the recorded run stood still in.</summary>
    public bool StillAhead => watching != null && !paused && !LevelReport.ResultShown() && watching.IsStill(frame + 1);
    /// <summary>Whether a seek back is starting the level again (the frames run now are not the replay's).</summary>
    public bool Rewinding => rewinding;

    int NextFrame()
    {
        // the run's own count goes on (a timed run ends on it), whatever rides now
        int own = original();
        if (ReplayWatch.pending is { } asked && GameManager.levelStartPending)
        {
            watching = asked;
            ReplayWatch.pending = null;
            window.script = InputScript.Parse(asked.events);
            frame = 0;
            // a seek back keeps its target, the speed and the pause; a new watch starts afresh
            if (!rewinding)
            {
                paused = false;
                speedIndex = 2;
                seekTarget = null;
            }
            rewinding = false;
        }
        bool inLevel = GameManager.instance.IsAlive() || GameManager.levelStartPending;
        if (watching != null)
        {
            // a seek back passes through the scene's reload: the watch waits for its level start
            bool reloading = rewinding && ReplayWatch.pending != null && frame - rewindFrom < PlayRun.MaxFramesBeforeStart;
            if (inLevel || frame == 0 || reloading) return ++frame;
            Stop();
        }
        // a watched or practised level was left: the next run is a normal one again
        if (!inLevel && ReplayWatch.pending == null && ReplayRecorder.kind != ReplayRecorder.RunKind.Normal) ReplayWatch.End();
        return own;
    }

    void Stop()
    {
        watching = null;
        window.script = null;
        seekTarget = null;
        rewinding = false;
        dragging = false;
        if (ReplayWatch.pending == null) ReplayWatch.End();
    }

    /// <summary>
    /// Seeks to a replay frame (kept within the start and the finish): on from here by running
    /// the frames between, back by starting the level again. The host runs the frames while
    /// <see cref="Seeking"/> holds, a budget per drawn frame.
    /// </summary>
    public void Seek(int target)
    {
        if (watching == null || !Host.HasCurrent) return;
        target = Math.Clamp(target, 1, watching.finishFrame);
        if (rewinding)
        {
            seekTarget = target;
            return;
        }
        if (target == frame)
        {
            seekTarget = null;
            return;
        }
        seekTarget = target;
        if (target > frame && !LevelReport.ResultShown()) return;
        // back (or on from a finished run): the same run again from the level start
        var host = Host.Current;
        var replay = watching;
        window.script = null;
        // what the script held lets go now: the run again starts from the keys the watch first found
        new InputSource().Release(host.Input);
        // the store's scratch stays (a watch from the menu keeps its level's "Mode" there); the
        // replay's settings go back in as the watch began, and the level start resets the rest
        rewindFrom = frame;
        rewinding = ReplayWatch.Request(replay);
        if (!rewinding) seekTarget = null;
    }

    /// <summary>Asked by the host before each fast-forward frame: whether the seek still has frames to run.</summary>
    bool FastForward()
    {
        if (Seeking) return true;
        seekTarget = null;
        return false;
    }

    /// <summary>Takes over at the frame reached: the script lets go and the player rides on, as practice.</summary>
    public void TakeOver()
    {
        if (watching == null || !Host.HasCurrent || Seeking) return;
        watching = null;
        window.script = null;
        paused = false;
        dragging = false;
        ReplayRecorder.SetKind(Host.Current, ReplayRecorder.RunKind.Practice);
    }

    void Keys()
    {
        if (watching == null) return;
        int at = watching.RideFrameOf(Seeking ? seekTarget!.Value : frame);
        if (Raylib.IsKeyPressed(KeyboardKey.LeftBracket)) Seek(watching.ScriptFrameOf(Math.Max(at - SkipFrames, 1)));
        if (Raylib.IsKeyPressed(KeyboardKey.RightBracket)) Seek(watching.ScriptFrameOf(at + SkipFrames));
        if (Raylib.IsKeyPressed(KeyboardKey.Home)) Seek(1);
        if (Raylib.IsKeyPressed(KeyboardKey.End)) Seek(watching.finishFrame);
        if (LevelReport.ResultShown() && !Seeking) return;
        if (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.P)) paused = !paused;
        if (Raylib.IsKeyPressed(KeyboardKey.Right)) speedIndex = Math.Min(speedIndex + 1, Speeds.Length - 1);
        if (Raylib.IsKeyPressed(KeyboardKey.Left)) speedIndex = Math.Max(speedIndex - 1, 0);
        if (Raylib.IsKeyPressed(KeyboardKey.T)) TakeOver();
        else if (Raylib.IsKeyPressed(KeyboardKey.Escape) && GameManager.instance.IsAlive() && !rewinding)
        {
            GameManager.instance!.buttonsFunctions("homeButton");
        }
    }

    /// <summary>Where the bar lies in the window (<see cref="Flipside.Content.ReplayTimeline"/>).</summary>
    public static Rectangle BarFor(int width, int height, bool finished)
    {
        var (x, y, w, h) = Flipside.Content.ReplayTimeline.Bar(width, height, finished);
        return new Rectangle(x, y, w, h);
    }

    public static Rectangle PanelFor(int width, int height, bool finished)
    {
        var (x, y, w, h) = Flipside.Content.ReplayTimeline.Panel(width, height, finished);
        return new Rectangle(x, y, w, h);
    }

    /// <summary>The replay frame a point along the bar stands for (1 at its left end, the finish at its right).</summary>
    public static int FrameAt(Rectangle bar, float x, int total) =>
        Math.Clamp(1 + (int)MathF.Round((x - bar.X) / Math.Max(bar.Width, 1) * (total - 1)), 1, Math.Max(total, 1));

    void Pointer(Rectangle bar, float scale)
    {
        var m = Raylib.GetMousePosition();
        var hit = new Rectangle(bar.X - 10 * scale, bar.Y - 16 * scale, bar.Width + 20 * scale, bar.Height + 32 * scale);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && Raylib.CheckCollisionPointRec(m, hit)) dragging = true;
        if (!dragging) return;
        dragFrame = watching!.ScriptFrameOf(FrameAt(bar, m.X, watching.rideFrames));
        // the handle follows the pointer; the seek is made where it is let go
        if (!Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            dragging = false;
            Seek(dragFrame);
        }
    }

    /// <summary>Tenths of a second as m:ss.s.</summary>
    static string Clock(int tenths)
    {
        tenths = Math.Max(tenths, 0);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths % 600 / 10:00}.{tenths % 10}");
    }

    static int Tenths(int frames) => (int)Math.Round(frames / 6.0);

    static readonly Color Panel = new(10, 14, 26, 200);
    static readonly Color Gold = new(255, 198, 42, 255);
    static readonly Color Track = new(255, 255, 255, 60);
    static readonly Color Soft = new(230, 234, 245, 235);

    void Draw(int width, int height)
    {
        // a full-screen ad owns the window, the timeline included
        if (host != null && AdLayer.Of(host).showing != null) return;
        Keys();
        if (watching == null) return;
        float s = Math.Min(width / 1280f, height / 720f);
        bool finished = LevelReport.ResultShown() && !Seeking;
        var bar = BarFor(width, height, finished);
        Pointer(bar, s);
        // the ride's frames: those the run stood still in are not on the timeline
        int total = watching.rideFrames;
        // while seeking the playhead shows where it goes; the level under it catches up
        int shown = watching.RideFrameOf(dragging ? dragFrame : Seeking ? seekTarget!.Value : Math.Min(frame, watching.finishFrame));
        var panel = PanelFor(width, height, finished);
        Raylib.DrawRectangleRounded(panel, 0.35f, 8, Panel);

        Raylib.DrawRectangleRounded(bar, 1f, 6, Track);
        float at = bar.X + bar.Width * (total > 1 ? (shown - 1f) / (total - 1f) : 1f);
        if (at > bar.X) Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, at - bar.X, bar.Height), 1f, 6, Gold);
        if (Seeking && !rewinding && watching.RideFrameOf(frame) < shown)
        {
            // how far the re-simulation has come on its way to the target
            float reached = bar.X + bar.Width * Math.Clamp((watching.RideFrameOf(frame) - 1f) / Math.Max(total - 1f, 1f), 0, 1);
            Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, reached - bar.X, bar.Height), 1f, 6, Soft);
        }
        Raylib.DrawCircleV(new Vector2(at, bar.Y + bar.Height / 2), 11 * s, Color.White);
        Raylib.DrawCircleV(new Vector2(at, bar.Y + bar.Height / 2), 7 * s, Gold);

        // texts are made again only when what they say changes: a watched frame allocates nothing
        if (Tenths(shown) != clockShown || total != clockTotal)
        {
            (clockShown, clockTotal) = (Tenths(shown), total);
            clockText = $"{Clock(clockShown)} / {Clock(Tenths(total))}";
        }
        Text(clockText!, new Vector2(bar.X + bar.Width + 24 * s, bar.Y + bar.Height / 2), 24 * s, Soft, centreY: true);

        // finished: the panel's buttons are above, the bar alone stays to watch again
        if (finished) return;
        int state = Seeking ? -1 : paused ? 100 + speedIndex : speedIndex;
        if (state != stateShown)
        {
            stateShown = state;
            var speed = Speeds[speedIndex].ToString("0.##", CultureInfo.InvariantCulture);
            stateText = Seeking ? "SEEKING..." : paused ? $"PAUSED  x{speed}" : $"REPLAY  x{speed}";
        }
        var at0 = new Vector2(panel.X + 24 * s, panel.Y + 66 * s);
        Text(stateText!, at0, 22 * s, Gold, centreY: true);
        // the keys line keeps inside the panel: it shrinks when the window is narrow
        float from = at0.X + Measure(stateText!, 22 * s).X + 24 * s, room = panel.X + panel.Width - 24 * s - from;
        float helpSize = 18 * s;
        float helpWidth = Measure(Help, helpSize).X;
        if (helpWidth > room && helpWidth > 0) helpSize *= room / helpWidth;
        var size = Measure(Help, helpSize);
        float left = Math.Max(from, panel.X + panel.Width - 24 * s - size.X);
        Text(Help, new Vector2(left, at0.Y), helpSize, Soft, centreY: true);
    }

    const string Help = "Space pause   Left/Right speed   [ ] 5 s   Home/End   T take over   Esc menu";
    string? clockText, stateText;
    int clockShown = -1, clockTotal = -1, stateShown = int.MinValue;

    Vector2 Measure(string text, float size) =>
        host?.uiFont is { } f ? Raylib.MeasureTextEx(f, text, size, 1) : new Vector2(Raylib.MeasureText(text, (int)size), size);

    void Text(string text, Vector2 at, float size, Color colour, bool centreY)
    {
        if (centreY) at.Y -= Measure(text, size).Y / 2;
        if (host?.uiFont is { } f) Raylib.DrawTextEx(f, text, at, size, 1, colour);
        else Raylib.DrawText(text, (int)at.X, (int)at.Y, (int)size, colour);
    }

    DesktopHost? host;
    public void Attach(DesktopHost h) => host = h;
}

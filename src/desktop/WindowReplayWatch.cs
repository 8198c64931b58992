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
/// takes over (a practice run on from this very frame) and Escape goes home. Once the result
/// shows, the panel's buttons are the player's again.
/// </summary>
public sealed class WindowReplayWatch
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };

    readonly WindowOptions window;
    readonly Func<int> original;
    Replay? watching;
    int frame;
    int speedIndex = 2;
    bool paused;

    /// <param name="hostFrame">The frame a script counts without a level start to count from (the host's next frame).</param>
    public WindowReplayWatch(WindowOptions window, Func<int> hostFrame)
    {
        this.window = window;
        original = window.scriptFrame ?? hostFrame;
        window.scriptFrame = NextFrame;
        window.inputHeld = () => Holding;
        window.speed = () => watching == null ? 1f : paused ? 0f : Speeds[speedIndex];
        window.overlay = Draw;
    }

    /// <summary>While the replay rides and no result shows, the window's input stays away from the game.</summary>
    public bool Holding => watching != null && !LevelReport.ResultShown();

    public bool Active => watching != null;
    public int Frame => frame;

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
            paused = false;
            speedIndex = 2;
        }
        bool inLevel = GameManager.instance.IsAlive() || GameManager.levelStartPending;
        if (watching != null)
        {
            if (inLevel || frame == 0) return ++frame;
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
        if (ReplayWatch.pending == null) ReplayWatch.End();
    }

    /// <summary>Takes over at the frame reached: the script lets go and the player rides on, as practice.</summary>
    public void TakeOver()
    {
        if (watching == null || !Host.HasCurrent) return;
        watching = null;
        window.script = null;
        paused = false;
        ReplayRecorder.SetKind(Host.Current, ReplayRecorder.RunKind.Practice);
    }

    void Keys()
    {
        if (watching == null || LevelReport.ResultShown()) return;
        if (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.P)) paused = !paused;
        if (Raylib.IsKeyPressed(KeyboardKey.Right)) speedIndex = Math.Min(speedIndex + 1, Speeds.Length - 1);
        if (Raylib.IsKeyPressed(KeyboardKey.Left)) speedIndex = Math.Max(speedIndex - 1, 0);
        if (Raylib.IsKeyPressed(KeyboardKey.T)) TakeOver();
        else if (Raylib.IsKeyPressed(KeyboardKey.Escape) && GameManager.instance.IsAlive())
        {
            GameManager.instance!.buttonsFunctions("homeButton");
        }
    }

    void Draw(int width, int height)
    {
        Keys();
        if (watching == null || LevelReport.ResultShown()) return;
        float scale = Math.Min(width / 1280f, height / 720f);
        var speed = Speeds[speedIndex].ToString("0.##", CultureInfo.InvariantCulture);
        var text = $"REPLAY  x{speed}{(paused ? "  PAUSED" : "")}     Space pause   Left/Right speed   T take over   Esc menu";
        float size = 24 * scale;
        var font = host?.uiFont;
        var measured = font is { } f ? Raylib.MeasureTextEx(f, text, size, 1) : new Vector2(Raylib.MeasureText(text, (int)size), size);
        float w = measured.X + 48 * scale, h = 52 * scale;
        var rect = new Rectangle((width - w) / 2, height - h - 64 * scale, w, h);
        Raylib.DrawRectangleRounded(rect, 0.5f, 8, new Color(10, 14, 26, 200));
        var at = new Vector2(rect.X + 24 * scale, rect.Y + (h - measured.Y) / 2);
        if (font is { } ff) Raylib.DrawTextEx(ff, text, at, size, 1, new Color(255, 198, 42, 255));
        else Raylib.DrawText(text, (int)at.X, (int)at.Y, (int)size, new Color(255, 198, 42, 255));
    }

    DesktopHost? host;
    public void Attach(DesktopHost h) => host = h;
}

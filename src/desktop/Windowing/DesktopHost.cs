using System.Runtime.InteropServices;
using System.Diagnostics;
using Flipside.Desktop.Audio;
using Flipside.Desktop.Rendering;
using Flipside.Desktop.Ui;
using Flipside.Platform;
using Raylib_cs;

namespace Flipside.Desktop.Windowing;

/// <summary>How the window opens and how long it runs.</summary>
public sealed class WindowOptions
{
    public int width = 1280;
    public int height = 720;
    public bool fullscreen;
    /// <summary>Run this many frames then close (screenshots, benchmarks).</summary>
    public int? frames;
    /// <summary>Save the window to this PNG after the last frame.</summary>
    public string? screenshot;
    /// <summary>Fixed frame time instead of the clock, so a run repeats exactly.</summary>
    public float? fixedFrameTime;
    public bool showStats;
    /// <summary>A scripted ride played over the keyboard (tools: mid-ride screenshots).</summary>
    public InputScript? script;
    /// <summary>The script's frame number for the coming frame (0: not yet); without it, the host's frame.</summary>
    public Func<int>? scriptFrame;
    /// <summary>Asked after each frame: true makes it the last (as if the frame count was reached).</summary>
    public Func<bool>? finished;
    public string title = "Flipside";
    /// <summary>Signals that close the game like the close button.</summary>
    public CloseRequest? close;
    /// <summary>
    /// While true (riding a level), the game runs whole frames of <see cref="DesktopHost.SteadyFrameTime"/>,
    /// as many as real time has built up, so a ride recorded here re-simulates bit for bit headless.
    /// </summary>
    public Func<bool>? steady;
    /// <summary>How fast steady frames run against real time (1; a watched replay's speed; 0 holds them).</summary>
    public Func<float>? speed;
    /// <summary>
    /// While true (a watched replay seeking), steady frames run back to back, as many as fit in
    /// <see cref="DesktopHost.FastForwardBudgetMs"/> per drawn frame, whatever real time has passed.
    /// </summary>
    public Func<bool>? fastForward;
    /// <summary>
    /// While true (a restart's countdown before "GO"), steady frames run back to back, undrawn
    /// and unheard, as many as fit in <see cref="DesktopHost.CatchUpBudgetMs"/>.
    /// </summary>
    public Func<bool>? catchUp;
    /// <summary>True while the window's keyboard and mouse must not reach the game (a replay plays the input).</summary>
    public Func<bool>? inputHeld;
    /// <summary>Called after each drawn frame, before the picture is shown (a replay's controls draw here).</summary>
    public Action<int, int>? overlay;
    /// <summary>True while the player's key bindings apply (a level or the test course); elsewhere the keys read as they are.</summary>
    public Func<bool>? riding;
    /// <summary>
    /// What the level shows now: 1 riding (its picture is kept), 2 a panel that hides the level's
    /// objects (the kept still is drawn instead), 0 anything else.
    /// </summary>
    public Func<int>? levelView;
    /// <summary>Cap the frame rate at 60 (with vsync where the driver gives it); off for timed runs and benchmarks.</summary>
    public bool capFrameRate;
    /// <summary>Called just before the exit save when the display is lost (the process ends right after): the window's size is kept here.</summary>
    public Action? beforeLostExit;
    /// <summary>Files dropped on the window, by their paths, on the frame they came.</summary>
    public Action<IReadOnlyList<string>>? filesDropped;
}

/// <summary>
/// The game in a window: the shared frame loop fed with the real frame time and the window's
/// input, then the 3D view, the UI and the sound of what the scene holds. F11 toggles full
/// screen; Escape is left to the game. Closing the window flushes the store and exits cleanly.
/// </summary>
public sealed class DesktopHost : Flipside.Platform.Host
{
    readonly WindowOptions options;
    Renderer? renderer;
    UiDrawer? ui;
    AdDrawer? adDrawer;
    AudioOutput? audio;
    readonly InputSource input = new();
    readonly ScreenSaver screenSaver = new();
    bool windowOpen;
    /// <summary>The UI's font, for what the desktop draws over the game (null before the window opens).</summary>
    public Font? uiFont => ui?.Font;
    public RenderStats lastStats => renderer?.stats ?? default;
    public double averageFrameMs { get; private set; }
    /// <summary>Share of the frame spent in the game's own frame (scripts, physics), without drawing.</summary>
    public double averageLogicMs { get; private set; }
    public PresentationWorld world => PresentationWorld.Of(this);
    /// <summary>When the first frame was on screen, and the game's frame cost cold and warm.</summary>
    public RunTimings timings { get; } = new();

    /// <summary>The game frame while riding: one 60th of a second, as headless runs step.</summary>
    public const float SteadyFrameTime = 1f / 60f;
    /// <summary>Most steady frames run for one drawn frame; a longer stall slows the game down instead.</summary>
    public const int MaxSteadyFramesPerDraw = 4;
    double steadyBacklog;
    /// <summary>Game time a fast-forward spends per drawn frame, so the window keeps drawing and answering meanwhile.</summary>
    public const double FastForwardBudgetMs = 14;
    /// <summary>A restart's unseen seconds are run in one drawn frame if they fit in this.</summary>
    public const double CatchUpBudgetMs = 250;

    /// <summary>The window's last size out of full screen, and whether it is full screen now (remembered for the next session).</summary>
    public (int width, int height) windowedSize { get; private set; }
    public bool isFullscreen => windowOpen && FullNow;
    static bool FullNow => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
    int appliedGraphics = -1;
    long monitorCheckedAt = -1;

    public DesktopHost(WindowOptions options, PrefFile? store = null) : base(store)
    {
        this.options = options;
    }

    /// <summary>
    /// Whether the display is likely drawn in software, before a window can tell: Mesa told to,
    /// or no GPU device at all (Linux). The renderer's own name, once the window is open, is kept
    /// for the next start.
    /// </summary>
    static bool SoftwareGlLikely()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe") return true;
        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri").Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Why a window cannot open here, or null when one can.</summary>
    public static string? WhyNoDisplay()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
                string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                return "no display found (DISPLAY is not set): start it from a desktop session, under xvfb-run, or with --headless";
        }
        return null;
    }

    public void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        var g = Settings.graphics;
        // the window's multisampling is chosen before it opens: what the last window was drawn by, or a guess
        int samples = g.EffectiveSamples(g.softwareGl || SoftwareGlLikely());
        QualitySettings.vSyncCount = g.vsync ? 1 : 0;
        if (QualitySettings.vSyncCount > 0 && options.frames == null) flags |= ConfigFlags.VSyncHint;
        if (samples >= 2) flags |= ConfigFlags.Msaa4xHint;
        QualitySettings.multisampledWindow = samples >= 2;
        Raylib.SetConfigFlags(flags);
        var icon = IconImage.DrawForWindow();
        Raylib.InitWindow(options.width, options.height, options.title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window did not open (no OpenGL 3.3?)");
        windowOpen = true;
        var rendererName = Rendering.Gl.Renderer();
        bool software = Rendering.Gl.IsSoftware(rendererName);
        QualitySettings.softwareRenderer = software;
        // kept for the next start: auto anti-aliasing then opens the window to suit
        g.softwareGl = software;
        Flipside.Platform.Debug.Log($"OpenGL renderer: {rendererName ?? "unknown"}{(software ? " (software: anti-aliasing off unless chosen)" : "")}");
        IconImage.SetOnWindow(icon.Result);
        Raylib.SetWindowMinSize(WindowSizes.MinWidth, WindowSizes.MinHeight);
        FitLargestDisplay();
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.fullscreen) SetFull(true);
        X11Errors.Install(OnConnectionLost);
        SystemInfo.graphicsDeviceName = "OpenGL 3.3";
        // a developer knob for slow machines; the game may set QualitySettings.renderScale itself
        if (float.TryParse(Environment.GetEnvironmentVariable("FLIPSIDE_RENDER_SCALE"), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out var scale))
        {
            QualitySettings.renderScale = Math.Clamp(scale, 0.25f, 1f);
            scaleFromEnvironment = true;
        }
        ApplyGraphics();
        renderer = new Renderer();
        ui = new UiDrawer();
        adDrawer = new AdDrawer(ui.Font, ui.BuiltInFont);
        audio = new AudioOutput();
        InputSource.events = WindowEvents.Open();
        Flipside.Platform.Debug.Log(InputSource.events != null
            ? "input: every key and button press in the window's event order (XInput 2 raw events)"
            : "input: the keyboard and mouse read once a frame (no XInput 2 on this display)");
        Application.urlOpener = OpenInBrowser;
        Clipboard.writer = Raylib.SetClipboardText;
        SyncDisplay();
    }

    /// <summary>
    /// A window larger than every display (a --size typo, a remembered size from another screen)
    /// is brought within the largest one: drawing 16k pixels a side takes seconds a frame.
    /// </summary>
    void FitLargestDisplay()
    {
        int maxW = 0, maxH = 0;
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            maxW = Math.Max(maxW, Raylib.GetMonitorWidth(m));
            maxH = Math.Max(maxH, Raylib.GetMonitorHeight(m));
        }
        if (maxW <= 0 || maxH <= 0) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= maxW && h <= maxH) return;
        int fw = Math.Max(640, Math.Min(w, maxW)), fh = Math.Max(360, Math.Min(h, maxH));
        Flipside.Platform.Debug.Log($"window {w}x{h} is larger than the largest display ({maxW}x{maxH}): {fw}x{fh}");
        Raylib.SetWindowSize(fw, fh);
    }

    /// <summary>Runs until the window closes, the game quits, or the frame count is reached; returns the exit code.</summary>
    public int Run()
    {
        var world = PresentationWorld.Of(this);
        int frames = 0;
        var clock = Stopwatch.StartNew();
        double last = 0, sum = 0, logic = 0;
        int measured = 0;
        while (!Raylib.WindowShouldClose() && !CloseAsked)
        {
            double now = clock.Elapsed.TotalSeconds;
            float realDt = (float)Math.Min(now - last, 0.25);
            // wall-clock frame time after a warm-up, fixed step or not (the benchmark reads it)
            if (frames > 30) { sum += now - last; measured++; }
            last = now;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) SetFull(!FullNow);
            if (Settings.graphics.version != appliedGraphics) ApplyGraphics();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) options.showStats = !options.showStats;
            ApplyRequests(world.display);
            SyncDisplay();
            if (Raylib.IsFileDropped()) TakeDroppedFiles();
            bool riding = options.riding?.Invoke() ?? true;
            // a drawn frame without a game frame has not taken in the last poll: its presses are shown again
            if (options.inputHeld?.Invoke() != true) input.Poll(Input, realDt, riding, lastRead: FrameCount != frameAtPoll);
            else input.Release(Input);
            frameAtPoll = FrameCount;
            bool finishedNow = false, stillSeeking = false;
            double logicStart = clock.Elapsed.TotalSeconds;
            bool catchingUp = options.catchUp?.Invoke() == true;
            if (catchingUp || options.fastForward?.Invoke() == true)
            {
                // seeking or catching up: whole steady frames until the target or the budget, real time aside
                double until = logicStart + (catchingUp ? CatchUpBudgetMs : FastForwardBudgetMs) / 1000.0;
                do finishedNow = GameFrame(SteadyFrameTime);
                while (!finishedNow && (stillSeeking = Hurrying()) && clock.Elapsed.TotalSeconds < until);
                steadyBacklog = 0;
            }
            else
            {
                var (gameFrames, dt) = GameFrames(realDt);
                for (int g = 0; g < gameFrames && !finishedNow; g++)
                {
                    finishedNow = GameFrame(dt);
                    // each game frame's sounds go to the device as it ends: frames caught up
                    // after a slow one (a level's first) do not hold a countdown beep back
                    audio!.Pump(world);
                }
            }
            double logicEnd = clock.Elapsed.TotalSeconds;
            if (frames > 30) logic += logicEnd - logicStart;
            timings.Add(now, (logicEnd - logicStart) * 1000.0);
            frames++;
            // a seek runs seconds of sound in a frame: silent until it arrives
            if (options.fastForward != null) audio!.Pump(world, hush: stillSeeking && !finishedNow);

            Raylib.BeginDrawing();
            int view = options.levelView?.Invoke() ?? 0;
            if (view != 2 || !backdrop.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
                renderer!.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), QualitySettings.renderScale);
            if (view == 1) backdrop.Keep(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            else if (view == 0) backdrop.Forget();
            ui!.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            adDrawer!.drawStage ??= cam => renderer!.DrawOnRequest(world, cam, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            adDrawer.Draw(AdLayer.Of(this), world.display);
            ui.DrawNotices(Notices, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (options.showStats) DrawStats();
            options.overlay?.Invoke(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool last_ = (options.frames.HasValue && frames >= options.frames.Value) || finishedNow;
            if (last_ && options.screenshot != null) SaveScreenshot(options.screenshot);
            Raylib.EndDrawing();
            if (X11Errors.Errors > 0)
            {
                Flipside.Platform.Debug.Log("the window was closed from outside; closing the game");
                break;
            }
            screenSaver.Update(world.display, now);
            timings.FirstFrameDone();

            if (world.display.quitRequested || last_) break;
        }
        averageFrameMs = measured > 0 ? sum / measured * 1000.0 : 0;
        averageLogicMs = measured > 0 ? logic / measured * 1000.0 : 0;
        // the exit save while the window still shows: a failure is told to the player, not only the log
        if (!ExitSave() && X11Errors.Errors == 0 && options.close is not { Requested: true } && options.frames == null)
            ShowLastNotices(world, clock);
        return world.display.quitRequested ? world.display.quitCode : 0;
    }

    int frameAtPoll = -1;
    readonly Rendering.PanelBackdrop backdrop = new();

    bool Hurrying() => options.catchUp?.Invoke() == true || options.fastForward?.Invoke() == true;

    /// <summary>One game frame with the script's input for it; true when it was the run's last.</summary>
    unsafe void TakeDroppedFiles()
    {
        var list = Raylib.LoadDroppedFiles();
        var paths = new List<string>((int)list.Count);
        try
        {
            for (int i = 0; i < list.Count; i++)
                if (Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { Length: > 0 } p) paths.Add(p);
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
        if (paths.Count > 0) options.filesDropped?.Invoke(paths);
    }

    bool GameFrame(float dt)
    {
        int scriptFrame = options.scriptFrame?.Invoke() ?? FrameCount + 1;
        if (scriptFrame > 0 && options.script != null)
        {
            options.script.Apply(Input, scriptFrame);
            input.ApplyScript(Input, options.script, options.riding?.Invoke() ?? true);
        }
        Frame(dt);
        return options.finished?.Invoke() ?? false;
    }

    /// <summary>Holds the last picture with the notices (a failed exit save) for a few seconds; closing again ends it.</summary>
    void ShowLastNotices(PresentationWorld world, Stopwatch clock)
    {
        double until = clock.Elapsed.TotalSeconds + 4;
        double start = clock.Elapsed.TotalSeconds;
        double atExit = Flipside.Platform.Time.unscaledTime;
        while (clock.Elapsed.TotalSeconds < until && X11Errors.Errors == 0 && options.close is not { Requested: true })
        {
            // the frame loop no longer moves the notices' clock: carry it on in real time
            Notices.Tick(atExit + (clock.Elapsed.TotalSeconds - start));
            Raylib.BeginDrawing();
            renderer!.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), QualitySettings.renderScale);
            ui!.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ui.DrawNotices(Notices, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.EndDrawing();
            if (Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds > start + 0.5) break;
        }
    }

    /// <summary>
    /// How many game frames this drawn frame runs, and of what length: one of the real frame
    /// time outside a level; while riding, whole steady frames for the real time built up (a
    /// display within 2 ms of 60 Hz counts as exactly 60, so vsync jitter never doubles a frame).
    /// </summary>
    (int count, float dt) GameFrames(float realDt)
    {
        if (options.fixedFrameTime is float fixedDt) return (1, fixedDt);
        if (options.steady?.Invoke() != true)
        {
            steadyBacklog = 0;
            return (1, realDt);
        }
        double real = Math.Abs(realDt - SteadyFrameTime) < 0.002 ? SteadyFrameTime : realDt;
        steadyBacklog += real * Math.Clamp(options.speed?.Invoke() ?? 1f, 0f, 8f);
        int n = (int)Math.Floor(steadyBacklog / SteadyFrameTime + 1e-6);
        if (n > MaxSteadyFramesPerDraw)
        {
            n = MaxSteadyFramesPerDraw;
            steadyBacklog = 0;
        }
        else steadyBacklog = Math.Max(0, steadyBacklog - n * SteadyFrameTime);
        return (n, SteadyFrameTime);
    }

    bool CloseAsked
    {
        get
        {
            if (options.close is not { Requested: true } c) return false;
            Flipside.Platform.Debug.Log(c.Signal is { } s ? $"{s} received; closing the game" : "closing the game");
            return true;
        }
    }

    /// <summary>The display went away under the game: save now, Xlib ends the process next.</summary>
    void OnConnectionLost()
    {
        Flipside.Platform.Debug.Log("the connection to the display was lost; saving before exit");
        options.beforeLostExit?.Invoke();
        ExitSave();
        Flipside.Platform.Debug.CloseFile();
    }

    void DrawStats()
    {
        var s = renderer!.stats;
        Raylib.DrawFPS(10, 10);
        Raylib.DrawText($"calls {s.drawCalls + ui!.drawCalls + adDrawer!.drawCalls}  objects {s.objects}  culled {s.culled}  tris {s.triangles}  shadow {s.shadowCasters}  particles {s.particles}", 10, 34, 16, Raylib_cs.Color.White);
    }

    static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();   // flush the 2D batch first
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!ok) throw new IOException($"could not write the screenshot {full}");
        Flipside.Platform.Debug.Log($"screenshot saved to {full}");
    }

    void ApplyRequests(DisplayState d)
    {
        if (d.requestedResolution is not { } req) return;
        d.requestedResolution = null;
        if (!req.fullScreen)
        {
            // leaving full screen at its own size (Screen.fullScreen = false): back to the window as it was
            bool leaving = FullNow && (req.width, req.height) == (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            SetFull(false);
            if (!leaving) Raylib.SetWindowSize(req.width, req.height);
        }
        else if (Raylib.IsWindowFullscreen() && (req.width, req.height) != (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            // a new mode for the display: out at the asked size and back in
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(req.width, req.height);
            Raylib.ToggleFullscreen();
        }
        else SetFull(true);
    }

    /// <summary>Into or out of full screen, of the kind the player chose (a borderless window over the desktop, or the display taken over).</summary>
    void SetFull(bool full)
    {
        bool exclusive = Settings.graphics.exclusiveFullscreen;
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), taken = Raylib.IsWindowFullscreen();
        // a change of kind while full screen: leave the other kind first
        if (borderless && (!full || exclusive)) Raylib.ToggleBorderlessWindowed();
        if (taken && (!full || !exclusive)) Raylib.ToggleFullscreen();
        if (!full) return;
        if (exclusive && !Raylib.IsWindowFullscreen())
        {
            // the display takes the window's size as its mode
            if (windowedSize.width > 0) Raylib.SetWindowSize(windowedSize.width, windowedSize.height);
            Raylib.ToggleFullscreen();
        }
        else if (!exclusive && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// The player's graphics choices into the quality knobs and the window: vsync, the frame
    /// cap, shadows and the render scale take effect at once; the full-screen kind the next
    /// time the window goes full screen (at once if it is); anti-aliasing at once in a window
    /// opened multisampled, else at the next start (the panel says so).
    /// </summary>
    void ApplyGraphics()
    {
        var g = Settings.graphics;
        appliedGraphics = g.version;
        // a multisampled window switches its samples on and off at once; one without waits for the next start
        int samples = g.EffectiveSamples(QualitySettings.softwareRenderer);
        if (QualitySettings.multisampledWindow && Rendering.Gl.Load())
        {
            if (samples > 0) Rendering.Gl.Enable(Rendering.Gl.Multisample);
            else Rendering.Gl.Disable(Rendering.Gl.Multisample);
            QualitySettings.antiAliasing = samples;
        }
        else QualitySettings.antiAliasing = 0;
        QualitySettings.shadows = g.shadows != ShadowQuality.Off;
        QualitySettings.shadowResolution = g.shadows == ShadowQuality.High ? 2048 : 1024;
        QualitySettings.softShadows = g.shadows == ShadowQuality.High;
        // the developer knob for slow machines wins
        if (!scaleFromEnvironment) QualitySettings.renderScale = g.renderScale / 100f;
        int vsync = g.vsync ? 1 : 0;
        if (vsync != QualitySettings.vSyncCount && options.frames == null)
        {
            if (g.vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        QualitySettings.vSyncCount = vsync;
        // timed runs and benchmarks draw as fast as they can
        if (options.capFrameRate) Raylib.SetTargetFPS(g.frameCap);
        bool full = FullNow;
        if (full && g.exclusiveFullscreen != Raylib.IsWindowFullscreen()) SetFull(true);
    }

    bool scaleFromEnvironment;

    void SyncDisplay()
    {
        var d = PresentationWorld.Of(this).display;
        d.width = Math.Max(1, Raylib.GetScreenWidth());
        d.height = Math.Max(1, Raylib.GetScreenHeight());
        d.fullScreen = FullNow;
        // asking which display the window is on goes to the X server: once a second is enough
        if (monitorCheckedAt < 0 || FrameCount - monitorCheckedAt >= 60 || Raylib.IsWindowResized())
        {
            monitorCheckedAt = FrameCount;
            int monitor = Raylib.GetCurrentMonitor();
            d.monitorWidth = Math.Max(640, Raylib.GetMonitorWidth(monitor));
            d.monitorHeight = Math.Max(360, Raylib.GetMonitorHeight(monitor));
        }
        // the size to come back to: the window's own, not the screen's while full screen
        if (!d.fullScreen) windowedSize = (d.width, d.height);
        var focused = Raylib.IsWindowFocused();
        if (focused != Application.isFocused)
        {
            Application.isFocused = focused;
            SetApplicationPaused(!focused);
        }
    }

    static void OpenInBrowser(string url) => UrlOpener.Open(url);

    public override void Dispose()
    {
        CloseWindow();
        Application.urlOpener = null;
        Clipboard.writer = null;
        base.Dispose();
    }

    /// <summary>Closes the window (the host can still step headless afterwards).</summary>
    public void CloseWindow()
    {
        if (windowOpen)
        {
            audio?.Dispose();
            backdrop.Dispose();
            InputSource.events?.Dispose();
            InputSource.events = null;
            ui?.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
            windowOpen = false;
        }
    }
}

using Stopwatch = System.Diagnostics.Stopwatch;
using System.Runtime.InteropServices;
using Flipside.Content;
using Flipside.Game;
using Flipside.Desktop.Windowing;

namespace Flipside.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        var options = Options.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine($"Flipside: {error}\n{Options.Usage}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(BuildInfo.versionLine);
            return 0;
        }
        if (options.IconFile != null) return WriteIcon(options);
        if (options.Levels)
        {
            foreach (var line in PlayRun.LevelLines()) Console.WriteLine(line);
            return 0;
        }
        Replay? replay = null;
        if (options.ReplayFile != null && !ReplayRun.TryPrepare(options, out replay)) return 2;
        BikeBuilder.TouchMode = options.Touch;
        if (options.Bike.HasValue) TestCourse.BikeIndex = options.Bike.Value;
        if (options.Headless) return RunHeadless(options, replay);
        var why = DesktopHost.WhyNoDisplay();
        if (why != null)
        {
            Console.Error.WriteLine($"Flipside: {why}");
            return 1;
        }
        return RunWindow(options, replay);
    }

    /// <summary>Reads the ride script, if any; a bad one stops the run before it starts.</summary>
    static bool TryLoadScript(Options options, out InputScript? script)
    {
        script = null;
        if (options.InputFile == null) return true;
        try
        {
            script = InputScript.Load(options.InputFile);
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // the system's messages repeat the path whole: say it once, short and escaped
            var why = e switch
            {
                FileNotFoundException or DirectoryNotFoundException => "no such file",
                UnauthorizedAccessException => "not allowed to read it (or it is a folder)",
                FormatException => e.Message,
                _ => Excerpt.Of(e.Message, 120),
            };
            Console.Error.WriteLine($"Flipside: {Excerpt.Of(options.InputFile, 120)}: {why}");
            return false;
        }
    }

    static int RunWindow(Options options, Replay? replay)
    {
        if (!TryLoadScript(options, out var script)) return 2;
        using var folderLock = LockDataFolder(options);
        if (folderLock.outcome == DataFolderLock.Outcome.Busy)
        {
            BusyWindow.Show(folderLock.folder, options.Screenshot, options.Frames);
            return AlreadyRunningExitCode;
        }
        var dataDir = OpenLog(options, folderLock);
        PlayerSettings.Open(dataDir);
        using var close = new CloseRequest();
        // a played session comes back in the window it left; timed and screenshot runs stay as told
        bool session = options.Frames == null && options.Screenshot == null;
        var remembered = session ? WindowSettings.Load(dataDir) : null;
        if (remembered != null)
        {
            if (!options.SizeGiven) (options.Width, options.Height) = (remembered.width, remembered.height);
            if (!options.SizeGiven && !options.Fullscreen) options.Fullscreen = remembered.fullscreen;
        }
        var window = new WindowOptions
        {
            width = options.Width,
            height = options.Height,
            fullscreen = options.Fullscreen,
            frames = options.Frames,
            screenshot = options.Screenshot,
            script = script,
            // a screenshot run steps fixed frames, so the same command gives the same picture
            fixedFrameTime = options.Screenshot != null ? 1f / 60f : null,
            close = close,
            // a level rides in steady 60ths of a second, so what is kept of it replays exactly
            steady = () => GameManager.levelStartPending || GameManager.instance.IsAlive(),
            capFrameRate = options.Frames == null && options.Screenshot == null,
            riding = RidingScene,
        };
        var run = new PlayRun(options, int.MaxValue);
        if (options.Play != null || options.UntilResult)
        {
            // the run counts script frames from the level start, not window frames
            window.frames = null;
            window.scriptFrame = run.NextFrame;
            window.finished = run.Finished;
        }
        CrashReports.Install(dataDir);
        using var host = new DesktopHost(window, new PrefFile(dataDir));
        ContentRegistry.RegisterAll(host);
        MenuKeys.Attach(host);
        var check = ReplayRun.Attach(host, dataDir, replay, run);
        // "watch replay" in the window; a --replay run watches its replay from the level start
        var watch = new WindowReplayWatch(window, () => host.FrameCount + 1);
        watch.Attach(host);
        if (check != null)
        {
            window.script = null;
            ReplayWatch.pending = replay;
            var finished = window.finished;
            window.finished = () =>
            {
                // the replay's own frames: a seek back starts them again, its reload is not the run
                if (!watch.Rewinding && check.Check(watch.Frame) is { } mismatch) host.Notices.Post(mismatch);
                return finished?.Invoke() ?? false;
            };
        }
        AdLayer.Of(host).noFill = !options.Ads;
        var scene = SceneFor(options);
        if (!HasScene(host, scene)) return 2;
        try
        {
            host.OpenWindow();
            if (options.Play != null) StartAtLevel(options);
            host.LoadSceneNow(scene);
            Debug.Log($"running {scene}");
            int code = host.Run();
            Debug.Log(host.timings.Summary());
            if (remembered != null && host.windowedSize.width > 0)
            {
                (remembered.width, remembered.height) = host.windowedSize;
                remembered.fullscreen = host.isFullscreen;
                remembered.Save(dataDir);
            }
            return code;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Debug.LogError(e.Message);
            Console.Error.WriteLine($"Flipside: {e.Message}");
            return 1;
        }
        finally
        {
            // the save first: nothing about the log (a full disk) may stop it
            LogExitSave(host);
            Debug.CloseFile();
        }
    }

    /// <summary>The exit code of a copy that found another one running with its data folder.</summary>
    public const int AlreadyRunningExitCode = 4;

    /// <summary>
    /// Takes the data folder for this run before anything is written there; a second copy says
    /// so in one line and writes nothing (not even its log).
    /// </summary>
    static DataFolderLock LockDataFolder(Options options)
    {
        var folderLock = DataFolderLock.Take(DataFolder.Resolve(options.DataDir));
        if (folderLock.outcome == DataFolderLock.Outcome.Busy) Console.Error.WriteLine($"Flipside: {DataFolderLock.BusyMessage(folderLock.folder)}");
        return folderLock;
    }

    /// <summary>Starts the log in the data folder; its first line names the build, for bug reports.</summary>
    static string OpenLog(Options options, DataFolderLock folderLock)
    {
        var dataDir = folderLock.folder;
        Debug.OpenFile(Path.Combine(dataDir, "flipside.log"));
        Debug.Log(BuildInfo.versionLine);
        Debug.Log($"{RuntimeInformation.FrameworkDescription} on {RuntimeInformation.OSDescription}, from {AppContext.BaseDirectory}");
        if (folderLock.outcome == DataFolderLock.Outcome.Unavailable)
            Debug.LogWarning($"the data folder {dataDir} takes no lock ({folderLock.problem}); another copy of the game could use it at the same time");
        return dataDir;
    }

    static int WriteIcon(Options options)
    {
        try
        {
            IconImage.WritePng(options.IconFile!, options.IconSize);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Flipside: {e.Message}");
            return 1;
        }
    }

    /// <summary>The ride summary, then a hash of every body's final pose (the determinism check compares it).</summary>
    static string ClosingLine(HeadlessHost host, int frames)
    {
        using var ms = new MemoryStream(320);
        using (var w = new System.Text.Json.Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            RideReport.WriteFields(w, frames);
            LevelReport.WriteFields(w);
            IntroReport.WriteFields(w);
            w.WriteString("poseHash", host.Physics.PoseHash());
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    static void LogExitSave(Host host)
    {
        bool saved = host.ExitSave();
        Debug.Log(!host.Store.CanSave ? "closed; this session was not saved" : saved ? "closed; progress is saved" : "closed; some progress could not be saved");
    }

    static bool HasScene(Host host, string scene)
    {
        if (host.HasScene(scene)) return true;
        Console.Error.WriteLine($"Flipside: no scene named '{Excerpt.Of(scene)}' (known: {string.Join(", ", host.SceneNames)})");
        Debug.CloseFile();
        return false;
    }

    /// <summary>Runs a scene without a window at 60 frames a second and prints a one-line JSON summary.</summary>
    static int RunHeadless(Options options, Replay? replay)
    {
        if (!TryLoadScript(options, out var script)) return 2;
        using var folderLock = LockDataFolder(options);
        if (folderLock.outcome == DataFolderLock.Outcome.Busy) return AlreadyRunningExitCode;
        var dataDir = OpenLog(options, folderLock);
        PlayerSettings.Open(dataDir);
        CrashReports.Install(dataDir);
        using var close = new CloseRequest();
        using var host = new HeadlessHost(new PrefFile(dataDir));
        ContentRegistry.RegisterAll(host);
        MenuKeys.Attach(host);
        AdLayer.Of(host).noFill = !options.Ads;
        var scene = SceneFor(options);
        if (!HasScene(host, scene)) return 2;
        var run = new PlayRun(options, 300);
        var check = ReplayRun.Attach(host, dataDir, replay, run);
        var keys = new KeyMap();
        string? mismatch = null;
        try
        {
            if (options.Play != null) StartAtLevel(options);
            host.LoadSceneNow(scene);
            Debug.Log($"running {scene} headless");
            var timings = new RunTimings();
            for (int i = 0; !PresentationWorld.Of(host).display.quitRequested && !close.Requested; i++)
            {
                int frame = run.NextFrame();
                if (frame > 0 && script != null)
                {
                    script.Apply(host.Input, frame);
                    if (script.pressesKeys)
                    {
                        // physical key lines ride through the player's bindings, as in the window
                        keys.Clear();
                        keys.PollScript(script);
                        if (RidingScene()) keys.Write(host.Input, script);
                        else KeyMap.WriteUnbound(host.Input, script);
                    }
                }
                long start = Stopwatch.GetTimestamp();
                host.Step(1);
                timings.Add(i * host.FrameTime, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                timings.FirstFrameDone();
                if (check?.Check(run.scriptFrames) is { } m) mismatch = m;
                if (run.Finished()) break;
            }
            if (close.Signal is { } s) Debug.Log($"{s} received; closing the game");
            Debug.Log(timings.Summary());
            Console.WriteLine(ClosingLine(host, run.scriptFrames));
            if (check != null && mismatch == null) mismatch = check.Final(run.scriptFrames);
        }
        finally
        {
            LogExitSave(host);
            Debug.CloseFile();
        }
        if (run.neverStarted)
        {
            Console.Error.WriteLine($"Flipside: level {options.Play} never started");
            return 1;
        }
        if (host.ScriptExceptionCount > 0)
        {
            Console.Error.WriteLine($"Flipside: the game's scripts threw {host.ScriptExceptionCount} time(s); see the log");
            return 1;
        }
        if (mismatch != null)
        {
            Console.Error.WriteLine($"Flipside: {mismatch}");
            return ReplayRun.MismatchExitCode;
        }
        return 0;
    }

    /// <summary>
    /// --play skips the boot scene and the menu, so the ads they would have asked for are asked
    /// for here (result ads and the level's analytics events as in a played game); then the
    /// level is selected.
    /// </summary>
    static void StartAtLevel(Options options)
    {
        AdsSetup.Create().initMainMenuADs();
        PlayRun.Select(options.Play!, options.Bike ?? 0, options.Intro);
    }

    /// <summary>
    /// The scenes where the player's key bindings ride the bike; the menus read the keys as
    /// they are, so the arrows still page a panel whatever the riding keys are.
    /// </summary>
    static bool RidingScene() => Host.HasCurrent && SceneManager.GetActiveScene().name is GamePlayScene.SceneName or TestCourse.SceneName;

    /// <summary>--play opens the level scene; otherwise --scene or the default.</summary>
    static string SceneFor(Options options) =>
        options.Play != null ? GamePlayScene.SceneName : options.Scene ?? ContentRegistry.DefaultScene;
}

using Stopwatch = System.Diagnostics.Stopwatch;
using System.Runtime.InteropServices;
using Flipside.Content;
using Flipside.Game;
using Flipside.Desktop.Windowing;

namespace Flipside.Desktop;

/// <summary>
/// The game's command line and its runs without a window: --headless, --levels, --help, --version.
/// The window's own runs come in through <see cref="IWindow"/>; this runner alone refuses them.
/// </summary>
public static class Runner
{
    public static int Main(string[] args) => Run(args, null);

    public static int Run(string[] args, IWindow? windowed)
    {
        // the course editor proves a course by running this game again, once a seed
        Content.Editor.EditorProof.Command ??= Proof.ProofDriver.Self;
        var options = Options.Parse(args, out var error);
        if (error != null)
        {
            // one line: the usage is a --help away, and 27 lines would bury what went wrong
            Console.Error.WriteLine($"Flipside: {error} (see --help)");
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
        if (options.IconFile != null) return windowed?.WriteIcon(options) ?? NoWindow();
        if (options.Levels)
        {
            foreach (var line in PlayRun.LevelLines(DataFolder.Resolve(options.DataDir))) Console.WriteLine(line);
            return 0;
        }
        if (options.Prove != null) return Proof.ProveRun.Run(options);
        if (options.Proof != null) return Proof.ProofDriver.Run(options);
        Replay? replay = null;
        if (options.ReplayFile != null && !ReplayRun.TryPrepare(options, out replay)) return 2;
        BikeBuilder.TouchMode = options.Touch;
        if (options.Bike.HasValue) TestCourse.BikeIndex = options.Bike.Value;
        if (options.Headless) return RunHeadless(options, replay);
        if (windowed == null) return NoWindow();
        var why = windowed.WhyNoDisplay();
        if (why != null)
        {
            Console.Error.WriteLine($"Flipside: {why}");
            return 1;
        }
        return windowed.Run(options, replay);
    }

    static int NoWindow()
    {
        Console.Error.WriteLine("Flipside: this build has no window; run it with --headless");
        return 2;
    }

    /// <summary>Reads the ride script, if any; a bad one stops the run before it starts.</summary>
    public static bool TryLoadScript(Options options, out InputScript? script)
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

    /// <summary>The exit code of a copy that found another one running with its data folder.</summary>
    public const int AlreadyRunningExitCode = 4;

    /// <summary>
    /// Takes the data folder for this run before anything is written there; a second copy says
    /// so in one line and writes nothing (not even its log).
    /// </summary>
    public static DataFolderLock LockDataFolder(Options options)
    {
        var folderLock = DataFolderLock.Take(DataFolder.Resolve(options.DataDir));
        if (folderLock.outcome == DataFolderLock.Outcome.Busy) Console.Error.WriteLine($"Flipside: {DataFolderLock.BusyMessage(folderLock.folder)}");
        return folderLock;
    }

    /// <summary>Starts the log in the data folder; its first line names the build, for bug reports.</summary>
    public static string OpenLog(Options options, DataFolderLock folderLock)
    {
        var dataDir = folderLock.folder;
        Debug.OpenFile(Path.Combine(dataDir, "flipside.log"));
        Debug.Log(BuildInfo.versionLine);
        Debug.Log($"{RuntimeInformation.FrameworkDescription} on {RuntimeInformation.OSDescription}, from {AppContext.BaseDirectory}");
        if (folderLock.outcome == DataFolderLock.Outcome.Unavailable)
            Debug.LogWarning($"the data folder {dataDir} takes no lock ({folderLock.problem}); another copy of the game could use it at the same time");
        return dataDir;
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

    /// <summary>The exit save; false when something the run changed could not be saved.</summary>
    public static bool LogExitSave(Host host)
    {
        bool saved = host.ExitSave();
        Debug.Log(!host.Store.CanSave ? "closed; this session was not saved" : saved ? "closed; progress is saved" : "closed; some progress could not be saved");
        return saved;
    }

    /// <summary>The exit code of a headless run whose progress could not all be saved.</summary>
    public const int NotSavedExitCode = 5;

    public static bool HasScene(Host host, string scene)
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
        CrashReports.Install(dataDir);
        using var close = new CloseRequest();
        using var host = new HeadlessHost(new PrefFile(dataDir));
        ContentRegistry.RegisterAll(host);
        MenuKeys.Attach(host, KeysRide);
        // the player's ads switch counts from a run's start: the ads are asked for once a process
        bool playerAds = AdsSetting.StartRun();
        AdLayer.Of(host).noFill = !options.Ads || !playerAds;
        var scene = SceneFor(options);
        if (!HasScene(host, scene)) return 2;
        var run = new PlayRun(options, 300);
        if (replay == null) BestRunCheck.Install();
        var check = ReplayRun.Attach(host, dataDir, replay, run);
        var keys = new KeyMap();
        string? mismatch = null;
        bool saved = true;
        try
        {
            if (options.Play != null && !StartAtLevel(options)) return 2;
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
            saved = LogExitSave(host);
            Debug.CloseFile();
        }
        if (!saved)
        {
            var why = host.Store.CanSave ? host.Store.lastError ?? "the disk refused the writes" : "the data folder or its saved progress could not be used";
            Console.Error.WriteLine($"Flipside: this run's progress could not be saved ({Excerpt.Of(why, 160)}); see flipside.log");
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
        return saved ? 0 : NotSavedExitCode;
    }

    /// <summary>
    /// --play skips the boot scene and the menu, so the ads they would have asked for are asked
    /// for here (result ads and the level's analytics events as in a played game); then the
    /// level is selected.
    /// </summary>
    public static bool StartAtLevel(Options options)
    {
        AdsSetup.Create().initMainMenuADs();
        if (PlayRun.TrySelect(options.Play!, options.Bike ?? 0, options.Intro) is not { } why) return true;
        Console.Error.WriteLine($"Flipside: --play {options.Play}: {why}");
        Debug.LogError($"--play {options.Play}: {why}");
        return false;
    }

    /// <summary>
    /// The scenes where the player's key bindings ride the bike; the menus read the keys as
    /// they are, so the arrows still page a panel whatever the riding keys are.
    /// </summary>
    public static bool RidingScene() => Host.HasCurrent && SceneManager.GetActiveScene().name is GamePlayScene.SceneName or TestCourse.SceneName;

    /// <summary>The keys ride now (a level's play panel, the test course): the menu keys stand aside.</summary>
    public static bool KeysRide() =>
        (RidingScene() && (GameManager.KeyboardRides && !GameManager.SettingsOpen || Content.Editor.TrialRide.fromEditor)) || Content.Editor.EditorScene.OwnsKeys;

    /// <summary>--play opens the level scene; otherwise --scene or the default.</summary>
    public static string SceneFor(Options options) =>
        options.Play != null ? GamePlayScene.SceneName : options.Scene ?? ContentRegistry.DefaultScene;
}

/// <summary>The window's runs, given to the runner by the desktop app.</summary>
public interface IWindow
{
    /// <summary>Why no window can open here (no display), or null.</summary>
    string? WhyNoDisplay();
    int Run(Options options, Replay? replay);
    /// <summary>--icon: writes the game's icon as a PNG.</summary>
    int WriteIcon(Options options);
}

using Flipside.Content;
using Flipside.Game;
using Flipside.Desktop.Windowing;

namespace Flipside.Desktop;

/// <summary>The game in its window: the runner reads the command line and hands the windowed runs here.</summary>
public sealed class WindowRun : IWindow
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        return Runner.Run(args, new WindowRun());
    }

    public string? WhyNoDisplay() => DesktopHost.WhyNoDisplay();

    public int Run(Options options, Replay? replay)
    {
        if (!Runner.TryLoadScript(options, out var script)) return 2;
        using var folderLock = Runner.LockDataFolder(options);
        if (folderLock.outcome == DataFolderLock.Outcome.Busy)
        {
            BusyWindow.Show(folderLock.folder, options.Screenshot, options.Frames);
            return Runner.AlreadyRunningExitCode;
        }
        var dataDir = Runner.OpenLog(options, folderLock);
        CrashReports.Install(dataDir);
        using var close = new CloseRequest();
        // a played session comes back in the window it left; timed and screenshot runs stay as told
        bool session = options.Frames == null && options.Screenshot == null;
        // a played session's menus draw from a seed of this launch (the showroom's backdrop
        // changes from launch to launch); every level start reseeds, so rides and replays stay exact
        if (session) GameRandom.Seed(Random.Shared.Next());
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
            riding = Runner.RidingScene,
            // a restart's countdown runs unseen up to its "GO"
            catchUp = () => GameManager.countdownUnseen,
            levelView = () => GameManager.view,
        };
        // a level file dropped on the window joins MY LEVELS (or is told why not)
        var run = new PlayRun(options, int.MaxValue);
        if (options.Play != null || options.UntilResult)
        {
            // the run counts script frames from the level start, not window frames
            window.frames = null;
            window.scriptFrame = run.NextFrame;
            window.finished = run.Finished;
        }
        if (replay == null) BestRunCheck.Install();
        using var host = new DesktopHost(window, new PrefFile(dataDir));
        ContentRegistry.RegisterAll(host);
        MenuKeys.Attach(host, Runner.KeysRide);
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
        // the player's ads switch counts from a run's start: the ads are asked for once a process
        bool playerAds = AdsSetting.StartRun();
        AdLayer.Of(host).noFill = !options.Ads || !playerAds;
        var scene = Runner.SceneFor(options);
        if (!Runner.HasScene(host, scene)) return 2;
        void RememberWindow()
        {
            if (remembered == null || host.windowedSize.width <= 0) return;
            (remembered.width, remembered.height) = host.windowedSize;
            remembered.fullscreen = host.isFullscreen;
            remembered.Save(dataDir);
        }
        window.beforeLostExit = RememberWindow;
        window.filesDropped = paths =>
        {
            foreach (var path in paths) host.Notices.Post(PlayerLevels.Import(path));
        };
        try
        {
            host.OpenWindow();
            if (options.Play != null && !Runner.StartAtLevel(options)) return 2;
            host.LoadSceneNow(scene);
            Debug.Log($"running {scene}");
            int code = host.Run();
            Debug.Log(host.timings.Summary());
            Debug.Log($"input: {PresentationWorld.Of(host).events.clicks} button clicks, {GameManager.jumpRequests} jump requests");
            RememberWindow();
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
            Runner.LogExitSave(host);
            Debug.CloseFile();
        }
    }

    public int WriteIcon(Options options)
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
}

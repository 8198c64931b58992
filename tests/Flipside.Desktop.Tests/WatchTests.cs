using Flipside.Content;
using Flipside.Desktop;
using Flipside.Desktop.Windowing;
using Flipside.Game;
using Flipside.Tests.Level;

namespace Flipside.Tests.Replays;

/// <summary>The window's replay watching and take-over, driven as the window drives its frames.</summary>
public sealed class WatchTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-watch");

    public void Dispose()
    {
        GameStatics.ResetAll();
        dir.Delete(recursive: true);
    }

    sealed class Window
    {
        public readonly WindowOptions options = new();
        readonly HeadlessHost host;
        public Window(HeadlessHost host, InputScript ride)
        {
            this.host = host;
            options.script = ride;
            // as --play counts: frame 1 is the level start
            options.scriptFrame = new PlayRun(new Options { Play = new PlayId(0, 1, 1), Frames = Options.PlayFrames }, Options.PlayFrames).NextFrame;
            new WindowReplayWatch(options, () => host.FrameCount + 1);
        }

        public int lastFrame;

        /// <summary>One game frame as the window runs it: the script frame, the script, the frame.</summary>
        public int Step()
        {
            int frame = options.scriptFrame!();
            if (frame > 0) options.script?.Apply(host.Input, frame);
            host.Step();
            return lastFrame = frame;
        }

        /// <summary>Runs a seek as the window does, a budget of frames per drawn frame; returns the drawn frames it took.</summary>
        public int FastForward()
        {
            int drawn = 0;
            for (; drawn < 1000 && options.fastForward!(); drawn++)
                for (int g = 0; g < FramesPerDraw && options.fastForward(); g++) Step();
            return drawn;
        }

        /// <summary>Game frames a drawn frame of fast-forward holds here (the window's budget is in time, not frames).</summary>
        const int FramesPerDraw = 120;
    }

    [Fact]
    public void AWatchedWinReachesTheSameFinishAndATakeOverRidesOnFromTheRecordedPoseWithoutPaying()
    {
        using var f = new LevelFixture("classic:1:1", start: false);
        var library = new ReplayLibrary(dir.FullName);
        ReplayRecorder.Attach(f.host, library, () => f.host.Physics.PoseHash());
        var window = new Window(f.host, InputScript.Load(LevelLibrary.Find(0, 1)!.RidePath(1)));
        const int takeOverAt = 400;
        string? poseAt = null;
        for (int i = 0; i < 3000 && !ReplayRecorder.isRecording; i++) window.Step();
        for (int i = 0; i < 3000 && ReplayRecorder.lastKept == null; i++)
            if (window.Step() == takeOverAt) poseAt = f.host.Physics.PoseHash();
        var kept = ReplayRecorder.lastKept!;
        int cash = f.Key(PrefKeys.TOTALSCORE);
        Assert.Equal(2000, cash);
        f.Run(4); // the win panel is up

        // watch: the level again, ridden by the replay, to the same finish
        Assert.True(ReplayWatch.Request(null));
        int frame = 0;
        for (int i = 0; i < 3000 && !(frame > 0 && LevelReport.ResultShown()); i++) frame = StepWatching(window, f);
        Assert.Equal("win", f.result);
        Assert.Equal(kept.raceTime, RideReport.Round(f.gm.raceTime!.Value, 3));
        Assert.Equal(ReplayRecorder.RunKind.Watching, ReplayRecorder.kind);
        Assert.Single(library.Recent()); // the watched win is not kept

        // watch again and take over at frame N: the poses there are the recorded run's
        Assert.True(ReplayWatch.Request(kept));
        var watch = WatcherOf(window);
        for (int i = 0; i < 3000 && watch.Frame < takeOverAt; i++) StepWatching(window, f);
        Assert.Equal(poseAt, f.host.Physics.PoseHash());
        watch.TakeOver();
        Assert.Equal(ReplayRecorder.RunKind.Practice, ReplayRecorder.kind);
        for (int i = 0; i < 600; i++) window.Step();
        Assert.NotEqual(poseAt, f.host.Physics.PoseHash()); // the player rides on from there

        // leaving for the menu ends practice: the store reads what was saved before watching
        f.gm.buttonsFunctions("homeButton");
        for (int i = 0; i < 600 && ReplayRecorder.kind != ReplayRecorder.RunKind.Normal; i++) window.Step();
        Assert.Equal(ReplayRecorder.RunKind.Normal, ReplayRecorder.kind);
        Assert.Equal(cash, f.Key(PrefKeys.TOTALSCORE));
        Assert.Single(library.Recent());
    }

    [Fact]
    public void SeekingOnAndBackReSimulatesTheRecordedPosesAndATakeOverStartsFromThem()
    {
        using var f = new LevelFixture("classic:1:1", start: false);
        ReplayRecorder.Attach(f.host, new ReplayLibrary(dir.FullName), () => f.host.Physics.PoseHash());
        var window = new Window(f.host, InputScript.Load(LevelLibrary.Find(0, 1)!.RidePath(1)));
        const int early = 250, late = 800;
        var recorded = new Dictionary<int, string>();
        for (int i = 0; i < 3000 && !ReplayRecorder.isRecording; i++) window.Step();
        for (int i = 0; i < 3000 && ReplayRecorder.lastKept == null; i++)
            if (window.Step() is early or late or early + WindowReplayWatch.SkipFrames) recorded[window.lastFrame] = f.host.Physics.PoseHash();
        var kept = ReplayRecorder.lastKept!;
        f.Run(4);

        Assert.True(ReplayWatch.Request(kept));
        var watch = WatcherOf(window);
        for (int i = 0; i < 600 && watch.Frame < 30; i++) window.Step();
        Assert.Equal(30, watch.Frame);

        // on: the frames between run back to back, no real time needed
        watch.Seek(late);
        Assert.True(watch.Seeking);
        int drawn = window.FastForward();
        Assert.Equal(late, watch.Frame);
        Assert.False(watch.Seeking);
        Assert.Equal(recorded[late], f.host.Physics.PoseHash());
        Assert.True(drawn < 10, $"a seek of {late - 30} frames took {drawn} drawn frames");

        // back: the level again from its start, then on to the target
        watch.Seek(early);
        window.FastForward();
        Assert.Equal(early, watch.Frame);
        Assert.Equal(recorded[early], f.host.Physics.PoseHash());
        Assert.Equal(ReplayRecorder.RunKind.Watching, ReplayRecorder.kind);

        // a skip of five seconds, then on again past where the first seek went
        watch.Seek(watch.Frame + WindowReplayWatch.SkipFrames);
        window.FastForward();
        Assert.Equal(recorded[early + WindowReplayWatch.SkipFrames], f.host.Physics.PoseHash());
        watch.Seek(late);
        window.FastForward();
        Assert.Equal(recorded[late], f.host.Physics.PoseHash());

        // taking over after the seeks rides on from exactly that state
        watch.TakeOver();
        Assert.Equal(ReplayRecorder.RunKind.Practice, ReplayRecorder.kind);
        Assert.False(watch.Active);
        for (int i = 0; i < 10; i++) window.Step();
        Assert.NotEqual(recorded[late], f.host.Physics.PoseHash());
    }

    [Fact]
    public void ASeekPastTheEndStopsAtTheFinishAndOneBeforeTheStartAtTheFirstFrame()
    {
        using var f = new LevelFixture("classic:1:1", start: false);
        ReplayRecorder.Attach(f.host, new ReplayLibrary(dir.FullName), () => f.host.Physics.PoseHash());
        var window = new Window(f.host, InputScript.Load(LevelLibrary.Find(0, 1)!.RidePath(1)));
        for (int i = 0; i < 6000 && ReplayRecorder.lastKept == null; i++) window.Step();
        var kept = ReplayRecorder.lastKept!;
        f.Run(4);
        Assert.True(ReplayWatch.Request(kept));
        var watch = WatcherOf(window);
        for (int i = 0; i < 600 && watch.Frame < 100; i++) window.Step();

        watch.Seek(kept.finishFrame + 5000);
        window.FastForward();
        Assert.Equal(kept.finishFrame, watch.Frame);
        Assert.Equal("win", f.result);
        Assert.Equal(kept.pose, f.host.Physics.PoseHash());

        // from the win panel back to the start: a watched run again, not a normal one
        watch.Seek(-40);
        window.FastForward();
        Assert.Equal(1, watch.Frame);
        Assert.True(watch.Active);
        Assert.False(LevelReport.ResultShown());
        Assert.Equal(ReplayRecorder.RunKind.Watching, ReplayRecorder.kind);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-50f, 1)]
    [InlineData(1000f, 1000)]
    [InlineData(2000f, 1000)]
    [InlineData(500f, 501)]
    public void TheBarMapsItsLengthOntoTheReplaysFrames(float x, int frame)
    {
        var bar = new Raylib_cs.Rectangle(0, 0, 1000, 10);
        Assert.Equal(frame, WindowReplayWatch.FrameAt(bar, x, 1000));
    }

    static int StepWatching(Window w, LevelFixture f) => w.Step();

    static WindowReplayWatch WatcherOf(Window w) => (WindowReplayWatch)w.options.overlay!.Target!;
}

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

        /// <summary>One game frame as the window runs it: the script frame, the script, the frame.</summary>
        public int Step()
        {
            int frame = options.scriptFrame!();
            if (frame > 0) options.script?.Apply(host.Input, frame);
            host.Step();
            return frame;
        }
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

    static int StepWatching(Window w, LevelFixture f) => w.Step();

    static WindowReplayWatch WatcherOf(Window w) => (WindowReplayWatch)w.options.overlay!.Target!;
}

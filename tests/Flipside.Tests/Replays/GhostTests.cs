/*
 * Rides one level with its recorded input script and checks the ghost that a win leaves behind in
 * a temporary data folder. Open prepares a level whose recorder writes to that folder, and
 * RideToWin steps it to the win and returns the physics pose hash. A later Open on the same folder
 * then finds the best run and ghost of the earlier win, so a test has to win once before it can
 * expect a ghost. Comparing pose hashes between rides shows whether the ghost disturbed the
 * physics, while the damage cases rewrite the kept files between openings.
 */
using Flipside.Content;
using Flipside.Desktop;
using Flipside.Game;
using Flipside.Tests.Level;

namespace Flipside.Tests.Replays;

/// <summary>The ghost of a level's best run: its pose track, what it shows, and that it changes nothing of the ride.</summary>
public sealed class GhostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so a test starts with no best run, while the
    /// fixtures opened within one test share this folder.
    /// </summary>
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-ghost");

    public void Dispose()
    {
        GameStatics.ResetAll();
        dir.Delete(recursive: true);
    }

    const string Level = "classic:1:1";

    /// <summary>The level with wins recorded into this test's data folder, up to its first frame (the ghost has read its track).</summary>
    LevelFixture Open(ReplayRecorder.RunKind kind = ReplayRecorder.RunKind.Normal)
    {
        // The recorder and the run kind must be set before the first step, because the ghost reads
        // its track during that step.
        var f = new LevelFixture(Level, start: false);
        ReplayRecorder.Attach(f.host, new ReplayLibrary(dir.FullName), () => f.host.Physics.PoseHash());
        if (kind != ReplayRecorder.RunKind.Normal) ReplayRecorder.SetKind(f.host, kind);
        f.host.Step();
        return f;
    }

    /// <summary>
    /// Single also asserts that exactly one rider exists, even when there is no track to show; a
    /// missing ghost appears as a null shownTrack, not as a missing rider.
    /// </summary>
    static GhostRider Ghost() => LevelFixture.FindAll<GhostRider>().Single();

    /// <summary>
    /// Feeds the recorded script frame by frame until the run reports its end, at most 4000 frames,
    /// and fails unless the result is a win. The indexes passed to LevelLibrary.Find, RidePath and
    /// PlayId name the same level as the Level constant, so they have to change together.
    /// </summary>
    static string RideToWin(LevelFixture f, Action? eachFrame = null)
    {
        var script = InputScript.Load(LevelLibrary.Find(0, 1)!.RidePath(1));
        var run = new PlayRun(new Options { Play = new PlayId(0, 1, 1), Frames = 4000, UntilResult = true }, 4000);
        while (!run.Finished())
        {
            int frame = run.NextFrame();
            // Input goes in before the step so that the step acts on it; a frame number of zero or
            // less steps without script input.
            if (frame > 0) script.Apply(f.host.Input, frame);
            f.host.Step();
            eachFrame?.Invoke();
        }
        Assert.Equal("win", f.result);
        return f.host.Physics.PoseHash();
    }

    [Fact]
    public void ABestWinLeavesAGhostThatRidesItsExactPosesAndChangesNothingOfTheRide()
    {
        // The hash of the ride without a ghost is the baseline for the later rides in this test.
        string first;
        using (var f = Open())
        {
            Assert.Null(Ghost().shownTrack); // no best run yet
            first = RideToWin(f);
        }
        var library = new ReplayLibrary(dir.FullName);
        var best = library.Best(Level)!;
        var track = GhostTrack.TryRead(library.GhostPath(Level))!;
        Assert.True(track.Belongs(best));
        Assert.Equal(first, best.pose);

        // the same ride again, now beside its ghost: the ghost is where the bike is, step for step
        using (var f = Open())
        {
            var ghost = Ghost();
            Assert.Equal(track.frames, ghost.shownTrack!.frames);
            var figure = ghost.shownFigure!;
            // every piece the bike shows, and nothing that steps or collides
            Assert.Equal(Motorcycle_Controller.instance!.GetComponentsInChildren<MeshRenderer>().Length,
                figure.root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length);
            Assert.Empty(figure.root.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.Empty(figure.root.GetComponentsInChildren<Behaviour>(includeInactive: true));
            int compared = 0, seen = 0;
            string again = RideToWin(f, () =>
            {
                if (figure.root.activeInHierarchy) seen++;
                var bodies = Motorcycle_Controller.instance!.GetComponentsInChildren<Rigidbody>(includeInactive: true);
                // Compares a sample of steps: 5, 102, 199 and so on, while the track still has a
                // pose for that step.
                if (ghost.stepsRidden % 97 != 5 || ghost.stepsRidden >= track.frames) return;
                ghost.Place(ghost.stepsRidden, 0f);
                // Bodies and figure parts are paired by index, so the figure must keep its parts
                // in the order in which GetComponentsInChildren returns the bodies.
                for (int i = 0; i < bodies.Length; i++)
                {
                    Assert.Equal(bodies[i].transform.position + ghost.offset, figure.parts[i].position);
                    // A quaternion and its negation describe the same rotation, so a dot product
                    // near 1 or near -1 counts as a match.
                    Assert.True(Quaternion.Dot(bodies[i].transform.rotation, figure.parts[i].rotation) is > 0.99999f or < -0.99999f);
                }
                compared++;
            });
            // Guards against passing without having compared anything, for instance if the ghost
            // never advanced. The sixth distinct sample is step 5 + 5 × 97 = 490, so the ride has
            // to be longer than that.
            Assert.True(compared > 5 && seen > 100, $"compared {compared} steps, ghost seen {seen} frames");
            Assert.Equal(first, again);
            // past its finish the ghost holds its last pose
            ghost.Place(track.frames + 50, 0.5f);
            // The last valid index is frames - 1, and its first body must match the figure's first
            // part although the ghost was asked for a step 50 past the count.
            track.Sample(track.frames - 1, 0, 0, out var last, out _);
            Assert.Equal(last + ghost.offset, figure.parts[0].position);
        }

        // switched off, and while watching a replay, it is not drawn; the ride is the same
        using (var f = Open())
        {
            // Set after Open, so the track is already read and the figure exists; the setting has
            // to hide it during the ride, not prevent its loading.
            GhostSetting.on = false;
            var figure = Ghost().shownFigure!;
            Assert.Equal(first, RideToWin(f, () => Assert.False(figure.root.activeInHierarchy)));
        }
        using (var f = Open(ReplayRecorder.RunKind.Watching))
        {
            var figure = Ghost().shownFigure!;
            Assert.Equal(first, RideToWin(f, () => Assert.False(figure.root.activeInHierarchy)));
        }
    }

    [Fact]
    public void AGhostFileThatIsMissingDamagedOrNotOfTheBestRunShowsNoGhostAndRidesOn()
    {
        using (var f = Open()) RideToWin(f);
        var library = new ReplayLibrary(dir.FullName);
        string ghostPath = library.GhostPath(Level), bestPath = library.BestPath(Level);
        byte[] ghost = File.ReadAllBytes(ghostPath);
        string best = File.ReadAllText(bestPath);
        var track = GhostTrack.Parse(ghost);
        // Works on a copy, so the other cases keep the intact bytes; the XOR flips one bit and
        // therefore always changes the byte.
        byte[] Flip(int at)
        {
            var b = (byte[])ghost.Clone();
            b[at] ^= 0x40;
            return b;
        }
        // Changes a freshly parsed track and writes it with ToBytes, so these cases test a track
        // that disagrees with the bike and not raw byte damage.
        byte[] Relaid(Action<GhostTrack> change)
        {
            var t = GhostTrack.Parse(ghost);
            change(t);
            return t.ToBytes();
        }
        // Null bytes mean that no ghost file is written. The first case is the control: it shows
        // that the untouched pair does load, so the refusals after it come from the change made.
        var cases = new (string name, byte[]? ghost, string best, bool shown)[]
        {
            ("as kept", ghost, best, true),
            ("no ghost file", null, best, false),
            ("empty", Array.Empty<byte>(), best, false),
            ("cut off", ghost[..(ghost.Length / 2)], best, false),
            ("a byte damaged", Flip(ghost.Length - 40), best, false),
            ("another format", Flip(8), best, false),
            ("not a ghost", "# flipside replay 1\n"u8.ToArray(), best, false),
            ("the best run is another one now", ghost, best.Replace($"raceTime={track.raceTime:0.000}", "raceTime=1.000"), false),
            ("a bike built otherwise", Relaid(t => t.layout = t.layout.Replace("Head", "Helmet")), best, false),
            ("a body fewer", Relaid(t => { t.bodies--; t.layout = t.layout[..t.layout.LastIndexOf('/')]; }), best, false),
        };
        // Replace returns the text unchanged when it finds nothing, which would leave the real
        // best run in the "another one now" case; this proves that the searched text is there.
        Assert.Contains("raceTime=" + track.raceTime.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture), best);
        foreach (var (name, bytes, text, shown) in cases)
        {
            // Both files are set anew for each case, so nothing carries over from the case before.
            File.Delete(ghostPath);
            if (bytes != null) File.WriteAllBytes(ghostPath, bytes);
            File.WriteAllText(bestPath, text);
            using var f = Open();
            Assert.True(shown == (Ghost().shownTrack != null), name);
            Assert.Equal(shown ? 1 : 0, LevelFixture.FindAll<GhostRider>().Count(g => g.shownFigure != null));
            for (int i = 0; i < 200; i++) f.host.Step(); // the level rides on either way
        }
    }

    [Fact]
    public void WatchingTheBestRunRecordsItsMissingGhostAgainUnlessTakenOver()
    {
        using var f = Open();
        RideToWin(f);
        var library = new ReplayLibrary(dir.FullName);
        var best = library.Best(Level)!;
        var path = library.GhostPath(Level);
        var kept = File.ReadAllBytes(path);

        void Watch(bool takeOver)
        {
            // With the old ghost deleted first, a file found after the ride can only have been
            // written during this watch.
            File.Delete(path);
            f.Run(4); // the win panel is up
            Assert.True(ReplayWatch.Request(best));
            // The kept run's own events serve as the input script, fed in by frame just as in
            // RideToWin.
            var ride = InputScript.Parse(best.events);
            var run = new PlayRun(new Options { Play = new PlayId(0, 1, 1), Frames = 4000, UntilResult = true }, 4000);
            while (!run.Finished())
            {
                int frame = run.NextFrame();
                if (frame > 0) ride.Apply(f.host.Input, frame);
                if (takeOver && frame == 300) ReplayRecorder.SetKind(f.host, ReplayRecorder.RunKind.Practice);
                f.host.Step();
            }
            f.Run(1);
        }

        Watch(takeOver: true);
        Assert.False(File.Exists(path)); // a practice run is not the best run
        Watch(takeOver: false);
        // Byte equality requires the recording to be deterministic: the same inputs must give the
        // same poses and the same file.
        Assert.Equal(kept, File.ReadAllBytes(path)); // the very poses of the best run
        Assert.True(GhostTrack.TryRead(path)!.Belongs(best));
    }
}

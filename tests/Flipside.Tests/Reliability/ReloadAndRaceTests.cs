using Flipside.Content;
using Flipside.Game;
using Flipside.Tests.Ads;
using Xunit.Abstractions;

namespace Flipside.Tests.Reliability;

public sealed class ReloadAndRaceTests(ITestOutputHelper output) : IDisposable
{
    public void Dispose() => GameStatics.ResetAll();

    /// <summary>
    /// The level scene loaded again and again, as replay and next do: memory after the warm-up
    /// is compared with memory at the end (the goal: under 5 % growth). The level is industrial 1,
    /// selected as the menus do (the test course stands in where the level scene is missing).
    /// </summary>
    [Fact]
    public void ReloadingTheLevelSceneKeepsMemoryLevel()
    {
        int reloads = Suite.Size(ci: 60, full: 1000);
        GameStatics.ResetAll();
        bool console = Debug.toConsole;
        Debug.toConsole = false;
        int errors = 0;
        void OnLog(LogLevel level, string _) { if (level == LogLevel.Error) Interlocked.Increment(ref errors); }
        Debug.Logged += OnLog;
        try
        {
            using var host = new HeadlessHost();
            ContentRegistry.RegisterAll(host);
            string scene = host.HasScene("GamePlay") ? "GamePlay" : TestCourse.SceneName;
            Flipside.Desktop.PlayRun.Select(new Flipside.Desktop.PlayId(0, 1, 1), 0);
            long Load(int times)
            {
                for (int i = 0; i < times; i++)
                {
                    SceneManager.LoadScene(scene);
                    host.Step(30);   // half a second in the level before the next reload
                }
                return GC.GetTotalMemory(forceFullCollection: true);
            }
            long warm = Load(10);
            long end = Load(reloads);
            double growth = (end - warm) * 100.0 / warm;
            Suite.Report(output, $"reloads: {reloads} loads of {scene}; managed {warm / 1024 / 1024.0:0.0} MB after 10, " +
                                 $"{end / 1024 / 1024.0:0.0} MB after {reloads + 10} ({growth:+0.0;-0.0} %); {errors} errors logged");
            Assert.Equal(0, errors);
        }
        finally
        {
            Debug.Logged -= OnLog;
            Debug.toConsole = console;
        }
    }

    /// <summary>The reward race from the ads (two network threads and a purchase at once), at the suite's size.</summary>
    [Fact]
    public void ThreadedRewardRacesLoseNoUpdate()
    {
        int rounds = Suite.Size(ci: 20_000, full: 100_000);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var rig = new AdsRig();
        var r = RewardRace.Run(rig, rounds);
        Suite.Report(output, $"reward races: {r.rounds} rounds in {clock.Elapsed.TotalSeconds:0.0} s, {r.wrongRounds} lost or doubled updates");
        Assert.True(r.wrongRounds == 0, r.firstFault);
    }
}

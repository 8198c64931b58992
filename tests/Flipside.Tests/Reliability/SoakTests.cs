/*
 * Drives a headless game with random keys, mouse moves, clicks and scene loads, and fails if the
 * log reports an exception. A handler on Debug.Logged collects those reports while the loop runs;
 * memory samples and scene counts go only into the final report. Game statics, the log handler and
 * the console switch are shared by the whole process, so the statics are reset before and after,
 * and the other two are restored in a finally block. Preferences are written to a temporary folder
 * that Dispose deletes.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Text;
using Flipside.Content;
using Flipside.Game;
using Xunit.Abstractions;

namespace Flipside.Tests.Reliability;

/// <summary>
/// Random input, clicks and scene loads for many frames, as a restless player would: no
/// behaviour may throw; memory is sampled over the run and reported (the goal is flat).
/// </summary>
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-soak");

    public void Dispose()
    {
        GameStatics.ResetAll();
        dir.Delete(recursive: true);
    }

    /// <summary>The scenes a player can reach, in the order the game moves through them.</summary>
    static readonly string[] PlayerScenes = ["Splash", "MainMenu", "GamePlay", TestCourse.SceneName];

    static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    [Fact]
    public void RandomInputAcrossSceneLoadsThrowsNothing()
    {
        int frames = Suite.Size(ci: 6_000, full: 100_000);
        GameStatics.ResetAll();
        // The fixed seed repeats the same draws on each run, which helps to reproduce a failure.
        var random = new Random(8086);
        var threw = new List<string>();
        bool console = Debug.toConsole;
        Debug.toConsole = false;
        void OnLog(LogLevel level, string text)
        {
            // Exceptions are recognised by the text of an error entry, so other logged errors do
            // not fail the test. The lock allows for entries logged from more than one thread.
            if (level == LogLevel.Error && (text.Contains(" threw ", StringComparison.Ordinal) || text.Contains("Exception", StringComparison.Ordinal)))
                lock (threw) threw.Add(text.Length > 400 ? text[..400] : text);
        }
        Debug.Logged += OnLog;
        var memory = new StringBuilder();
        var loads = new Dictionary<string, int>();
        var clock = Stopwatch.StartNew();
        long first = 0, last = 0, peak = 0;
        try
        {
            using var host = new HeadlessHost(new PrefFile(dir.FullName));
            ContentRegistry.RegisterAll(host);
            // Scenes the host does not have are left out. At least one must remain, since the
            // first is loaded at once.
            var scenes = PlayerScenes.Where(host.HasScene).ToArray();
            host.LoadSceneNow(scenes[0]);
            var held = new HashSet<KeyCode>();
            for (int f = 1; f <= frames; f++)
            {
                var input = host.Input;
                // a few keys pressed and released, the mouse wandering and clicking
                if (random.Next(8) == 0)
                {
                    var key = Keys[random.Next(Keys.Length)];
                    // held mirrors the keys that are down: drawing a key once presses it and
                    // drawing it again releases it, so several can stay down over many frames.
                    bool down = !held.Contains(key);
                    if (down) held.Add(key); else held.Remove(key);
                    input.SetKey(key, down);
                }
                if (random.Next(4) == 0)
                    input.mousePosition = new Vector2(random.Next(0, 1280), random.Next(0, 720));
                if (random.Next(10) == 0) input.SetMouseButton(random.Next(2) == 0);
                // One chance in 600 per frame gives about 10 loads in 6,000 frames.
                if (random.Next(600) == 0) SceneManager.LoadScene(scenes[random.Next(scenes.Length)]);
                var display = PresentationWorld.Of(host).display;
                display.quitRequested = false;   // the exit button: the player changed their mind
                var before = host.ActiveScene;
                host.Step();
                // Comparing the scene across the step also counts changes the game makes itself,
                // not just the loads asked for above. The scene loaded before the loop is not
                // counted.
                if (!ReferenceEquals(before, host.ActiveScene)) loads[host.ActiveScene.name] = loads.GetValueOrDefault(host.ActiveScene.name) + 1;
                // Samples are taken at frame 1 and after each tenth of the run: 1, 600, 1200 and
                // so on up to 6,000. Math.Max keeps the divisor from being 0 in runs under 10
                // frames.
                if (f == 1 || f % Math.Max(1, frames / 10) == 0)
                {
                    // A full collection comes first, so the figure shows what is still held and
                    // not garbage waiting to be freed.
                    long bytes = GC.GetTotalMemory(forceFullCollection: true);
                    if (first == 0) first = bytes;
                    last = bytes;
                    peak = Math.Max(peak, bytes);
                    memory.Append($" {f}:{bytes / 1024 / 1024.0:0.0}");
                }
            }
        }
        finally
        {
            Debug.Logged -= OnLog;
            Debug.toConsole = console;
        }
        Suite.Report(output, $"soak: {frames} frames in {clock.Elapsed.TotalSeconds:0} s, scenes entered {string.Join(", ", loads.Select(p => $"{p.Key} {p.Value}"))}; " +
                             $"{threw.Count} exceptions; managed MB at frame:{memory}; end/start {last / (double)first:0.00}, peak {peak / 1024 / 1024.0:0.0} MB");
        Assert.True(threw.Count == 0, string.Join("\n", threw.Take(5)));
    }
}

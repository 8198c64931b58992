using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Flipside.Content;
using Xunit.Abstractions;

namespace Flipside.Tests.Level;

/// <summary>
/// Every level re-ridden by the game itself, headless through --play, in parallel processes
/// that each have a data folder of their own with the tutorial done: each level's recorded
/// ride must win it (<see cref="ProofTests"/> holds the throttle and the other naive policies
/// to losing from the sixth level on).
/// </summary>
public class LevelRideTests(ITestOutputHelper output)
{
    sealed record Run(string id, string file, string? result, string detail);

    static string Game => Desktop.GameProcess.Runner;

    /// <summary>Plays one level with a script in its own process; the result of its closing JSON line.</summary>
    static Run Play(string id, string file, string scriptPath, string dataRoot)
    {
        var data = Path.Combine(dataRoot, id.Replace(':', '-'));
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"demoHogaya\":1}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Game, "--headless", "--ads", "none", "--play", id, "--until-result", "--input", scriptPath, "--data-dir", data })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string? last = null;
        while (p.StandardOutput.ReadLine() is { } line) if (line.StartsWith('{')) last = line;
        if (!p.WaitForExit(300_000)) { p.Kill(); return new Run(id, file, null, "timed out"); }
        if (last == null) return new Run(id, file, null, $"exit {p.ExitCode}, no result line: {stderr.Result.Split('\n').FirstOrDefault()}");
        using var doc = JsonDocument.Parse(last);
        var result = doc.RootElement.TryGetProperty("result", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null;
        return new Run(id, file, result, last);
    }

    /// <summary>Plays every (id, file, script) on as many processes at once as the machine has cores.</summary>
    List<Run> PlayAll(IEnumerable<(string id, string file, string script)> runs, out TimeSpan wall)
    {
        var dataRoot = Path.Combine(Path.GetTempPath(), $"flipside-levels-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var results = new ConcurrentBag<Run>();
        var clock = Stopwatch.StartNew();
        try
        {
            Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
                r => results.Add(Play(r.id, r.file, r.script, dataRoot)));
        }
        finally
        {
            try { Directory.Delete(dataRoot, recursive: true); } catch (IOException) { }
        }
        wall = clock.Elapsed;
        return results.OrderBy(r => r.id, StringComparer.Ordinal).ToList();
    }

    static string Source(LevelSet set, int level) => $"{Flipside.Desktop.PlayRun.SourceFolder}/{set.folder}/{LevelSet.FileName(level)}";

    [Fact]
    public void EveryLevelIsWonByItsRecordedRide()
    {
        var levels = LevelLibrary.All().ToList();
        Assert.Equal(LevelLibrary.Sets.Sum(s => s.slots), levels.Count);
        var runs = PlayAll(levels.Select(l => (l.set.PlayId(l.level), Source(l.set, l.level), l.set.RidePath(l.level))), out var wall);
        output.WriteLine($"{runs.Count} recorded rides in {wall.TotalSeconds:0} s on {Environment.ProcessorCount} cores");
        var lost = runs.Where(r => r.result != "win").Select(r => $"{r.file} ({r.id}) ended in {r.result ?? "no result"}: {r.detail}").ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} level(s) not won by their recorded ride:\n" + string.Join("\n", lost));
    }
}

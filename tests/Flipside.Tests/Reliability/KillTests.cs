using System.Diagnostics;
using Xunit.Abstractions;
using Flipside.Tests.Desktop;
using Churn = Flipside.Reliability.Program;

namespace Flipside.Tests.Reliability;

/// <summary>
/// SIGKILL at random moments while progress changes every frame (and, every fourth start, while
/// a damaged file is being repaired): no value that reached disk is lost, none is torn, and
/// temp files do not pile up.
/// </summary>
public sealed class KillTests(ITestOutputHelper output) : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-kill");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void KillsAtRandomMomentsLoseNothingThatWasSaved()
    {
        int kills = Suite.Size(ci: 12, full: 1000);
        var random = new Random(1313);
        var prefs = Path.Combine(dir.FullName, PrefFile.FileName);
        int lost = 0, torn = 0, apart = 0, maxTemps = 0, saved = 0, damaged = 0;
        var faults = new List<string>();
        var clock = Stopwatch.StartNew();
        bool console = Flipside.Platform.Debug.toConsole;
        Flipside.Platform.Debug.toConsole = false;   // each repair is logged; the figures say how many
        try
        {
            for (int k = 0; k < kills; k++)
            {
                if (k % 4 == 3 && File.Exists(prefs))
                {
                    File.AppendAllText(prefs, "\0\0 junk after a crash");
                    damaged++;
                }
                int lastSaved = RunAndKill(random.Next(20, 900));
                saved = Math.Max(saved, lastSaved);

                maxTemps = Math.Max(maxTemps, Directory.GetFiles(dir.FullName, "*.tmp*").Length);
                var store = new PrefFile(dir.FullName);      // must not throw, whatever the kill left
                int n = store.Get(Churn.Score);
                if (n < saved) { lost++; faults.Add($"kill {k}: {n} on disk, {saved} was reported saved"); }
                if (n > 0 && (store.Get(Churn.Check) != Churn.CheckOf(n) || store.Get(Churn.SpreadKey(n)) != n))
                {
                    torn++;
                    faults.Add($"kill {k}: score {n} with check {store.Get(Churn.Check)} and {Churn.SpreadKey(n)} {store.Get(Churn.SpreadKey(n))}");
                }
                // the records saved with the store: both old or both new
                int r = Churn.RecordsValue(dir.FullName);
                if (r != n)
                {
                    apart++;
                    faults.Add($"kill {k}: score {n} on disk beside records of {r}");
                }
                Assert.Empty(Directory.GetFiles(dir.FullName, "*.tmp*"));   // the next start cleans up
            }
        }
        finally
        {
            Flipside.Platform.Debug.toConsole = console;
        }
        int asides = Directory.GetFiles(dir.FullName, "*.corrupt-*").Length;
        Suite.Report(output, $"kill suite: {kills} kills in {clock.Elapsed.TotalSeconds:0} s, {damaged} over a damaged file; " +
                             $"{lost} lost, {torn} torn, {apart} with the store and records apart; highest value saved {saved}; at most {maxTemps} temp file(s) left by a kill; {asides} damaged copies kept");
        Assert.True(lost == 0 && torn == 0 && apart == 0, string.Join("\n", faults));
        Assert.True(saved > 0, "the churning process never saved anything before its kill");
    }

    [Fact]
    public void KillingTheGameWhileItRepairsItsStoreLosesNoEntry()
    {
        int kills = Suite.Size(ci: 6, full: 100);
        var random = new Random(4040);
        var prefs = Path.Combine(dir.FullName, PrefFile.FileName);
        var keys = Enumerable.Range(0, 60).ToDictionary(i => $"KEY{i}", i => 1000 + i);
        var clean = "{\n" + string.Join(",\n", keys.Select(k => $"  \"{k.Key}\": {k.Value}")) + "\n}\n";
        int lost = 0, repaired = 0;
        for (int k = 0; k < kills; k++)
        {
            // damaged every time: a cut-off tail after the last entry
            File.WriteAllText(prefs, clean.Replace("\n}\n", ",\n  \"KEY6"));
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in (string[])[GameProcess.Runner, "--headless", "--scene", "TestCourse", "--frames", "100000000", "--data-dir", dir.FullName])
                psi.ArgumentList.Add(a);
            using (var p = Process.Start(psi)!)
            {
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                Thread.Sleep(random.Next(30, 1500));
                p.Kill();
                p.WaitForExit();
            }
            if (Directory.GetFiles(dir.FullName, "*.corrupt-*").Length > 0) repaired++;   // the game got as far as its repair
            var store = new PrefFile(dir.FullName);
            lost += keys.Count(e => store.Get(e.Key) != e.Value);
            foreach (var f in Directory.GetFiles(dir.FullName, "*.corrupt-*")) File.Delete(f);
        }
        Suite.Report(output, $"game kills during repair: {kills} kills of the game over a damaged store; {lost} entries lost; {repaired} killed after their repair began");
        Assert.Equal(0, lost);
    }

    /// <summary>Starts the churning process, kills it after <paramref name="ms"/>, returns the last value it reported on disk.</summary>
    int RunAndKill(int ms)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Flipside.Reliability.dll"));
        psi.ArgumentList.Add("churn");
        psi.ArgumentList.Add(dir.FullName);
        using var p = Process.Start(psi)!;
        int last = 0;
        var started = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (e.Data.StartsWith("started", StringComparison.Ordinal)) started.Set();
            else if (int.TryParse(e.Data, out var n)) Volatile.Write(ref last, n);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // most kills land while it runs; some while it starts and loads (started not yet seen)
        if (ms > 150) started.Wait(30_000);
        Thread.Sleep(ms);
        p.Kill();   // SIGKILL
        p.WaitForExit();
        return Volatile.Read(ref last);
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Flipside.Content.Editor;

/// <summary>
/// Proves a saved course as the shipped levels are proven: the proof rider rides it once per
/// seed, each ride in a child process of the game (the engine keeps one host a process), each
/// with a scratch data folder of its own holding a copy of the course, a few at once. The
/// editor polls it every frame; it can be cancelled, which ends every ride still going.
/// </summary>
public sealed class EditorProof : IDisposable
{
    public const int Seeds = 10;
    /// <summary>Wins in ten a course needs to count as proven, as a shipped level does.</summary>
    public const int SeedsToWin = 6;

    /// <summary>The command that runs the game again without a window (set by the runner).</summary>
    public static Func<ProcessStartInfo>? Command;

    public sealed record Ride(int seed, string result, float? raceTime, float reach, string near, string? ridePath);

    /// <summary>A finished proof: the wins, the best time and its ride, and where the lost rides ended.</summary>
    public sealed record Outcome(int wins, int seeds, float? best, int bestSeed, string? bestRide, List<Ride> rides)
    {
        public bool proven => wins >= SeedsToWin && best is > 0;

        /// <summary>"won 7 of 10, best 23.4 s; lost: crash near x 120 (Kicker12) ×3".</summary>
        public string Summary()
        {
            var s = $"won {wins} of {seeds}";
            if (best is float b) s += $", best {b.ToString("0.0", CultureInfo.InvariantCulture)} s";
            var lost = rides.Where(r => r.result != "win").GroupBy(r => $"{r.result} near x {MathF.Round(r.reach / 5f) * 5f:0}{(r.near.Length > 0 ? $" ({r.near.Split(' ')[0]})" : "")}")
                .OrderByDescending(g => g.Count()).FirstOrDefault();
            if (lost != null) s += $"; lost: {lost.Key} ×{lost.Count()}";
            return s;
        }

        /// <summary>The proof as the player's levels keep it, a line for each seed lost.</summary>
        public PlayerProof ToProof() => new(seeds, wins, best,
            rides.Where(r => r.result != "win").Select(r => $"seed {r.seed}: {r.result} near x {r.reach.ToString("0", CultureInfo.InvariantCulture)}{(r.near.Length > 0 ? $" ({r.near.Split(' ')[0]})" : "")}").ToList());
    }

    readonly string name;
    readonly string scratch;
    readonly int jobs;
    readonly Queue<int> waiting = new();
    readonly List<(int seed, Process process, string folder)> running = new();
    readonly List<Ride> done = new();
    readonly object gate = new();
    public bool cancelled { get; private set; }
    public int finished => done.Count;
    public int total => Seeds;

    /// <param name="levelPath">The saved course (its file name without ".level" is its player-level name).</param>
    public EditorProof(string levelPath, int? jobs = null)
    {
        name = Path.GetFileNameWithoutExtension(levelPath);
        this.jobs = Math.Clamp(jobs ?? Environment.ProcessorCount, 1, Seeds);
        scratch = Path.Combine(Path.GetTempPath(), $"flipside-editor-proof-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var text = File.ReadAllBytes(levelPath);
        for (int s = 1; s <= Seeds; s++)
        {
            var folder = Path.Combine(scratch, s.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(Path.Combine(folder, PlayerLevels.FolderName));
            File.WriteAllBytes(Path.Combine(folder, PlayerLevels.FolderName, name + PlayerLevels.Extension), text);
            waiting.Enqueue(s);
        }
    }

    /// <summary>Starts rides while there is room; true while any is left.</summary>
    public bool Poll()
    {
        if (cancelled) return false;
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var (seed, p, folder) = running[i];
            if (!p.HasExited) continue;
            running.RemoveAt(i);
            done.Add(Read(seed, p, folder));
            p.Dispose();
        }
        while (running.Count < jobs && waiting.Count > 0) Start(waiting.Dequeue());
        return running.Count > 0 || waiting.Count > 0;
    }

    readonly Dictionary<Process, string> lastLine = new();

    void Start(int seed)
    {
        var folder = Path.Combine(scratch, seed.ToString(CultureInfo.InvariantCulture));
        var psi = (Command ?? throw new InvalidOperationException("no game command to prove with"))();
        foreach (var a in new[] { "--headless", "--prove", "user:" + name, "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--data-dir", folder, "--ride-out", Path.Combine(folder, "win.ride") })
            psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith('{')) lock (gate) lastLine[p] = line;
        };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        running.Add((seed, p, folder));
    }

    Ride Read(int seed, Process p, string folder)
    {
        p.WaitForExit();
        string? line;
        lock (gate) lastLine.Remove(p, out line);
        if (line == null) return new Ride(seed, $"exit {p.ExitCode}", null, 0, "", null);
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var result = root.GetProperty("result").GetString() ?? "none";
            float? race = root.GetProperty("raceTime").ValueKind == JsonValueKind.Number ? root.GetProperty("raceTime").GetSingle() : null;
            var ride = Path.Combine(folder, "win.ride");
            return new Ride(seed, result, race, root.GetProperty("reach").GetSingle(), root.GetProperty("near").GetString() ?? "",
                result == "win" && File.Exists(ride) ? ride : null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return new Ride(seed, "unreadable", null, 0, "", null);
        }
    }

    /// <summary>The outcome once every ride is in (null before, or when cancelled); the best ride's text is read then.</summary>
    public Outcome? Result()
    {
        if (cancelled || done.Count < Seeds) return null;
        var rides = done.OrderBy(r => r.seed).ToList();
        var best = rides.Where(r => r.result == "win" && r.raceTime != null && r.ridePath != null).OrderBy(r => r.raceTime).ThenBy(r => r.seed).FirstOrDefault();
        string? rideText = best != null ? File.ReadAllText(best.ridePath!) : null;
        return new Outcome(rides.Count(r => r.result == "win"), Seeds, best?.raceTime, best?.seed ?? 0, rideText, rides);
    }

    public void Cancel()
    {
        cancelled = true;
        foreach (var (_, p, _) in running)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        running.Clear();
        waiting.Clear();
    }

    public void Dispose()
    {
        if (running.Count > 0) Cancel();
        try { Directory.Delete(scratch, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

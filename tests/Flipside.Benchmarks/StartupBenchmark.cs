using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Flipside.Benchmarks;

/// <summary>
/// Start-up and cold against warm riding cost of the developer build (the JIT-compiled
/// flipside.dll run by dotnet, as `dotnet run` does) beside the release folder (self-contained,
/// ReadyToRun), each in fresh processes, rounds alternating so a busy machine slows both alike.
/// A headless ride of 60 s (throttle for 8 s, then the brake) gives the time to the first
/// frame and the game's frame cost in the first 10 s against the 50 s after; with a display a
/// window run of the scene a plain start opens gives the time to the first drawn frame. Figures come from the log lines the
/// game writes ("first frame ...", "frame cost: ..."). Build the release first:
///   bash tools/release.sh
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project tests/Flipside.Benchmarks -- startup [release folder] [rounds]
/// </summary>
public static partial class StartupBenchmark
{
    const int RideFrames = 3600;

    sealed record Build(string name, string program, string[] leading);

    sealed class Figures
    {
        public readonly List<double> headlessFirst = new(), cold = new(), warm = new(), windowFirst = new();
    }

    public static int Run(string[] args)
    {
        string release = args.Length > 1 ? args[1] : Path.Combine("out", $"flipside-{BuildInfo.version}-linux-x64");
        int rounds = args.Length > 2 && int.TryParse(args[2], out var r) && r > 0 ? r : 5;
        var releaseExe = Path.GetFullPath(Path.Combine(release, "flipside"));
        if (!File.Exists(releaseExe))
        {
            Console.Error.WriteLine($"startup benchmark: no release at {releaseExe}: run bash tools/release.sh first, or name the folder");
            return 2;
        }
        var builds = new[]
        {
            new Build("developer (JIT)", "dotnet", new[] { Path.Combine(AppContext.BaseDirectory, "flipside.dll") }),
            new Build("release (composite R2R)", releaseExe, Array.Empty<string>()),
        };
        bool window = Flipside.Desktop.Windowing.DesktopHost.WhyNoDisplay() == null;

        var work = Directory.CreateTempSubdirectory("flipside-startup");
        try
        {
            var script = Path.Combine(work.FullName, "ride.txt");
            File.WriteAllText(script, "1 throttle down\n480 throttle up\n481 brake down\n");
            var figures = builds.ToDictionary(b => b, _ => new Figures());
            for (int round = 0; round < rounds; round++)
                foreach (var b in builds)
                {
                    var f = figures[b];
                    var log = RunOnce(b, work.FullName, "--headless", "--scene", "TestCourse", "--frames", RideFrames.ToString(CultureInfo.InvariantCulture), "--input", script);
                    f.headlessFirst.Add(FirstFrame(log));
                    var (cold, warm) = FrameCost(log);
                    f.cold.Add(cold);
                    f.warm.Add(warm);
                    // the window opens on what a player starts with
                    if (window) f.windowFirst.Add(FirstFrame(RunOnce(b, work.FullName, "--frames", "2")));
                }

            Console.WriteLine($"startup benchmark: {rounds} rounds, fresh processes, medians; {Environment.ProcessorCount} cores");
            Console.WriteLine($"  {"build",-22} {"first frame, headless",22} {"in a window",12} {"frame, first 10 s",18} {"frame, 10-60 s",15}");
            foreach (var b in builds)
            {
                var f = figures[b];
                string win = window ? $"{Median(f.windowFirst),9:0} ms" : "   no display";
                Console.WriteLine($"  {b.name,-22} {Median(f.headlessFirst),19:0} ms {win,12} {Median(f.cold),15:0.000} ms {Median(f.warm),12:0.000} ms");
            }
            return 0;
        }
        finally { work.Delete(recursive: true); }
    }

    /// <summary>Runs the game once with a fresh data folder and returns its log.</summary>
    static string RunOnce(Build b, string work, params string[] args)
    {
        var data = Path.Combine(work, "data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        var psi = new ProcessStartInfo(b.program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = work };
        foreach (var a in b.leading) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{b.name} did not finish in 2 minutes");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{b.name} exited {p.ExitCode}: {stderr.Result}");
        _ = stdout.Result;
        return File.ReadAllText(Path.Combine(data, "flipside.log"));
    }

    static double FirstFrame(string log)
    {
        var m = FirstFrameLine().Match(log);
        if (!m.Success) throw new FormatException("the log has no first-frame line");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    internal static (double cold, double warm) FrameCost(string log)
    {
        var m = FrameCostLine().Match(log);
        if (!m.Success) throw new FormatException("the log has no frame-cost line with a warm part");
        return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    internal static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) * 0.5;
    }

    [GeneratedRegex(@"first frame (\d+) ms after start")]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"frame cost: first 10 s ([\d.]+) ms, after ([\d.]+) ms")]
    private static partial Regex FrameCostLine();
}

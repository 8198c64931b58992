/*
 * Picks one measurement by the exact first argument: a known word hands the whole array to its
 * runner and returns that runner's exit code, and anything else goes to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Flipside.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // the window benchmark measures frames, not method calls: it runs outside BenchmarkDotNet
        if (args.Length > 0 && args[0] == "render") return RenderBenchmark.Run(args);
        if (args.Length > 0 && args[0] == "physics") return PhysicsBenchmarks.RunRounds(args);
        // The word stays in args[0], so "resim 3" reaches Run whole and it reads 3 rounds from
        // args[1].
        if (args.Length > 0 && args[0] == "resim") return ResimBenchmark.Run(args);
        if (args.Length > 0 && args[0] == "level") return LevelBenchmarks.RunRide(args);
        if (args.Length > 0 && args[0] == "startup") return StartupBenchmark.Run(args);
        if (args.Length > 0 && args[0] == "sound") return SoundReport.Run(args);
        if (args.Length > 0 && args[0] == "sound-check") return SoundCheck.Run(args);
        if (args.Length > 0 && args[0] == "restart") return RestartBenchmark.Run(args);
        if (args.Length > 0 && args[0] == "editor") return EditorBenchmark.Run(args);
        // An empty command line also lands here; "--filter *Menu*" would select MenuBenchmarks.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

using Xunit.Abstractions;

namespace Flipside.Tests.Reliability;

/// <summary>
/// Sizes of the reliability suite: CI runs each part small; FLIPSIDE_RELIABILITY=full runs the
/// full sizes. Figures (counts, memory over time) are written to the test output, not asserted.
/// </summary>
public static class Suite
{
    public static bool Full => Environment.GetEnvironmentVariable("FLIPSIDE_RELIABILITY") == "full";

    public static int Size(int ci, int full) => Full ? full : ci;

    public static void Report(ITestOutputHelper output, string figures)
    {
        output.WriteLine(figures);
        // also beside the test results, where a CI log or a person can find them after the run
        try { File.AppendAllText(Path.Combine(AppContext.BaseDirectory, "reliability-figures.txt"), $"{DateTime.UtcNow:u} {figures}\n"); }
        catch (IOException) { }
    }
}

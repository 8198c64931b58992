/*
 * Runs the game as a separate headless process with --intro and reads the JSON summary it prints.
 * The runs of one test share a data folder, which is how the second run knows that the intro has
 * been seen. Bad arguments are checked through the exit code and error text instead.
 */
using System.Text.Json;
using Flipside.Content;

namespace Flipside.Tests.Desktop;

/// <summary>--intro N before a --play level: frame 1 is the intro's first frame, so a script can skip it.</summary>
public sealed class IntroCommandTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-intro");

    public void Dispose() => dir.Delete(recursive: true);

    JsonElement Run(params string[] args)
    {
        var (code, stdout, err) = GameProcess.Run(false, null, ["--headless", "--data-dir", dir.FullName, .. args]);
        Assert.True(code == 0, err);
        // Only the last line of output is parsed, so earlier lines may hold other text. Clone
        // detaches the element from its JsonDocument, which is not kept.
        return JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement.Clone();
    }

    [Fact]
    public void AnIntroRunReachesTheLevelStartOnceByItsEndOrByASkip()
    {
        var end = Run("--play", "classic:1:1", "--intro", "5", "--frames", "600");
        Assert.Equal(5, end.GetProperty("intro").GetInt32());
        Assert.False(end.GetProperty("introSkipped").GetBoolean());
        Assert.Equal(1, end.GetProperty("levelStarts").GetInt32());
        // With no input the intro plays to its end, so the level starts after more than six
        // seconds. The skipped run below gets there in about half a second.
        Assert.InRange(end.GetProperty("levelStartTime").GetSingle(), 6.4f, 6.45f);

        // seen before (the run above marked it), so its skip shows from frame 1 and a click takes it
        var at = IntroStaging.SkipButtonCentre;
        File.WriteAllText(Path.Combine(dir.FullName, "skip.txt"), $"30 click {at.X} {at.Y}\n31 click {at.X} {at.Y}\n");
        // This must come after the full run and use the same data folder, or the skip would not be
        // offered so early.
        var skipped = Run("--play", "classic:1:1", "--intro", "5", "--frames", "600", "--input", Path.Combine(dir.FullName, "skip.txt"));
        Assert.True(skipped.GetProperty("introSkipped").GetBoolean());
        Assert.Equal(1, skipped.GetProperty("levelStarts").GetInt32());
        Assert.InRange(skipped.GetProperty("levelStartTime").GetSingle(), 0.45f, 0.6f);
    }

    /// <summary>
    /// The first case has a valid level but an intro number that is refused; the second gives
    /// --intro without --play.
    /// </summary>
    [Theory]
    [InlineData("--play", "classic:1:1", "--intro", "7")]
    [InlineData("--intro", "1")]
    public void ABadIntroIsAOneLineErrorAndExitCodeTwo(params string[] args)
    {
        var (code, stdout, err) = GameProcess.Run(false, null, ["--headless", "--data-dir", dir.FullName, .. args]);
        Assert.Equal(2, code);
        Assert.Equal("", stdout.Trim());
        // The option must be named in the very first line of the error output, and nothing may go
        // to standard output.
        Assert.Contains("--intro", err.Split('\n')[0]);
    }
}

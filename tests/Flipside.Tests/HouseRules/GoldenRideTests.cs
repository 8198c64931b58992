/*
 * Plays one fixed 900-frame script through the headless game and compares the pose hash it prints
 * with the one stored for this platform. The stored hashes sit in a text file beside the tests,
 * one line for each runtime identifier, with lines starting with # ignored. Both failure messages
 * contain the exact line to store, so a wanted change is accepted by copying it.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Flipside.Tests.Desktop;

namespace Flipside.Tests.HouseRules;

/// <summary>
/// A fixed ride in a fresh process ends in stored poses, bit for bit, so any change to the
/// physics, the bike or the course shows up here as a change to look at.
/// </summary>
public sealed class GoldenRideTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-golden");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// Each line is a frame number, a control, and down or up. Changing any number changes the ride
    /// and so calls for new stored hashes.
    /// </summary>
    const string Script = """
        # over the kicker with a back flip, a jump on the table, then the bumps
        1 throttle down
        325 left down
        400 left up
        470 jump down
        471 jump up
        520 brake down
        540 brake up
        700 right down
        720 right up
        """;

    [Fact]
    public void TheGoldenRideEndsInTheStoredPoses()
    {
        var script = Path.Combine(dir.FullName, "golden.txt");
        File.WriteAllText(script, Script);
        var (code, stdout, stderr) = GameProcess.Run(false, null,
            "--headless", "--scene", "TestCourse", "--frames", "900", "--input", script, "--data-dir", dir.FullName);
        Assert.True(code == 0, stderr);
        // The whole of stdout must be one JSON value; any other text printed there makes the parse
        // fail.
        using var json = JsonDocument.Parse(stdout.Trim());
        var hash = json.RootElement.GetProperty("poseHash").GetString();

        var rid = RuntimeInformation.RuntimeIdentifier;
        // A line splits at its first space into identifier and hash, and the first line with this
        // identifier wins. No match gives null, which the next assertion reports apart from a
        // wrong hash.
        var stored = File.ReadLines(Path.Combine(AppContext.BaseDirectory, "HouseRules", "golden-poses.txt"))
            .Where(l => !l.StartsWith('#'))
            .Select(l => l.Split(' ', 2))
            .FirstOrDefault(p => p[0] == rid)?[1];
        Assert.True(stored != null, $"no golden pose hash for {rid}: add the line '{rid} {hash}' to HouseRules/golden-poses.txt");
        Assert.True(stored == hash, $"the golden ride ended elsewhere ({stdout.Trim()}); if the physics or the course changed on purpose, " +
                                    $"put '{rid} {hash}' in HouseRules/golden-poses.txt");
    }
}

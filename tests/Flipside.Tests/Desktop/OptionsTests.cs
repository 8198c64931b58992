/*
 * Holds the command line to its word: which options are accepted, what a refused one says, and
 * what the frame count falls back to. Options.Parse hands back its error through the out argument,
 * null when the line is good. The help text is tested against InputScript, so an example shown to
 * a player is one the script reader takes.
 */
using Flipside.Desktop;

namespace Flipside.Tests.Desktop;

public class OptionsTests
{
    [Fact]
    public void TheHelpShowsEveryKindOfScriptLineAndEachReads()
    {
        var shown = System.Text.RegularExpressions.Regex.Matches(Options.Usage, "\"<frame> ([^\"]+)\"").Select(m => m.Groups[1].Value).ToList();
        // The comparison is ordered, so the help must list the kinds in this sequence. A form that
        // opens with alternatives split by a bar counts under the first of them.
        Assert.Equal(["throttle", "tilt", "key", "press", "pad", "click", "pointer"], shown.Select(l => l.Split(' ')[0].Split('|')[0]));
        foreach (var line in shown)
        {
            // Placeholders become one concrete value each, so only the first or named alternative
            // is tried. A new placeholder in the help needs a replacement here, or the raw word
            // reaches the parser.
            var concrete = line.Replace("throttle|brake|left|right|jump", "jump").Replace("down|up", "down").Replace("<x>", "0.5")
                .Replace("NAME", "SPACE").Replace("BUTTON", "RIGHT_FACE_DOWN").Replace("X Y", "10 20");
            var ex = Record.Exception(() => InputScript.Parse("1 " + concrete + "\n"));
            Assert.True(ex == null, $"{line}: {ex?.Message}");
        }
    }

    /// <summary>
    /// A null second column means the line is accepted; otherwise it is a piece of the expected
    /// message. Rows sit on both sides of a limit where they can: --intro takes 5 but refuses 0 and
    /// 6.
    /// </summary>
    [Theory]
    [InlineData("--size 1600x900", null)]
    [InlineData("--size 1600", "--size needs")]
    [InlineData("--size 100x100", "--size needs")]
    [InlineData("--screenshot out.jpg", "PNG")]
    [InlineData("--screenshot", "--screenshot needs")]
    [InlineData("--headless --screenshot a.png", "needs the window")]
    [InlineData("--frames 0", "--frames needs")]
    [InlineData("--bogus", "unknown option")]
    [InlineData("--input ride.txt", null)]
    [InlineData("--headless --input", "--input needs")]
    [InlineData("--version", null)]
    [InlineData("--write-icon icon.png --icon-size 48", null)]
    [InlineData("--write-icon icon.jpg", "PNG")]
    [InlineData("--write-icon icon.png --icon-size 8", "--icon-size needs")]
    [InlineData("--ads none", null)]
    [InlineData("--ads off", "--ads needs")]
    [InlineData("--play classic:1:1 --until-result", null)]
    [InlineData("--play new:1:5", null)]
    [InlineData("--play", "--play needs")]
    [InlineData("--play classic:1", "a level id is")]
    [InlineData("--play arcade:1:1", "a level id is")]
    [InlineData("--play classic:7:1", "environments 1 to 6")]
    [InlineData("--play new:5:1", "sets 1 to 4")]
    [InlineData("--play classic:1:31", "Industrial has no level 31")]
    [InlineData("--play classic:1:0", "a level id is")]
    [InlineData("--play classic:1:1 --scene DevScene", "leave out --scene")]
    [InlineData("--play classic:1:1 --intro 5", null)]
    [InlineData("--play classic:1:1 --intro 0", "--intro needs")]
    [InlineData("--play classic:1:1 --intro 6", "--intro needs")]
    [InlineData("--play classic:1:1 --intro", "--intro needs")]
    [InlineData("--intro 2", "add --play")]
    public void Bad_options_get_a_clear_message(string line, string? error)
    {
        // Splitting on single spaces means no row can hold an argument with a space in it.
        Options.Parse(line.Split(' '), out var e);
        if (error == null) Assert.Null(e);
        else Assert.Contains(error, e);
    }

    [Fact]
    public void A_screenshot_run_defaults_to_sixty_frames_and_keeps_the_size()
    {
        var o = Options.Parse(new[] { "--screenshot", "x.png", "--size", "800x600", "--fullscreen" }, out var e);
        Assert.Null(e);
        Assert.Equal(60, o.Frames);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
    }

    [Fact]
    public void PlayRunsTenMinutesOfScriptFramesUnlessTold()
    {
        // An explicit --frames wins over the default of --play, and a plain headless run has no
        // limit set, hence the null.
        Assert.Equal(Options.PlayFrames, Options.Parse(new[] { "--play", "classic:1:1" }, out _).Frames);
        Assert.Equal(50, Options.Parse(new[] { "--play", "classic:1:1", "--frames", "50" }, out _).Frames);
        Assert.Null(Options.Parse(new[] { "--headless" }, out _).Frames);
    }
}

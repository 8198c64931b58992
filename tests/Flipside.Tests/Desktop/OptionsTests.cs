using Flipside.Desktop;

namespace Flipside.Tests.Desktop;

public class OptionsTests
{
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
    public void Bad_options_get_a_clear_message(string line, string? error)
    {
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
}

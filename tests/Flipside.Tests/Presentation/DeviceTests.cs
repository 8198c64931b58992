/*
 * Checks which links reach the opener, what the quality levels set, and how quit and resolution
 * requests are recorded on the display. The opener and the quality settings are static, so the
 * tests that change them put them back in a finally block, even when an assertion fails.
 */
namespace Flipside.Tests.Presentation;

public class DeviceTests
{
    [Theory]
    [InlineData("https://example.com/game?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("  https://example.com/privacy  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_links_are_opened(string? url, bool opened)
    {
        using var host = TestHost.Create();
        var seen = new List<string>();
        // The list stands in as the opener, so no browser starts and the accepted links can be
        // counted.
        Application.urlOpener = seen.Add;
        try
        {
            Assert.Equal(opened, Application.OpenURL(url));
            Assert.Equal(opened ? 1 : 0, seen.Count);
        }
        finally { Application.urlOpener = null; }
    }

    [Fact]
    public void The_machine_reports_its_memory_and_quality_levels_set_their_knobs()
    {
        Assert.True(SystemInfo.systemMemorySize > 256);
        try
        {
            QualitySettings.SetQualityLevel(0);
            Assert.Equal(0, QualitySettings.pixelLightCount);
            Assert.False(QualitySettings.shadows);
            Assert.Equal(1, QualitySettings.masterTextureLimit);
            // An index past the last level does not throw; 99 reads back as level 2.
            QualitySettings.SetQualityLevel(99);
            Assert.Equal(2, QualitySettings.GetQualityLevel());
        }
        finally { QualitySettings.Reset(); }
    }

    [Fact]
    public void Quit_and_resolution_requests_wait_for_the_host()
    {
        using var host = TestHost.Create();
        Screen.SetResolution(1600, 900, false);
        Application.Quit(3);
        // Both calls only leave their values on the display, which is why the test goes on running
        // after Quit(3).
        var d = PresentationWorld.Current.display;
        Assert.Equal((1600, 900, false), d.requestedResolution);
        Assert.True(d.quitRequested);
        Assert.Equal(3, d.quitCode);
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetResolution(10, 10, false));
    }
}

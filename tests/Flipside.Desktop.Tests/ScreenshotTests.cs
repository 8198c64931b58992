/*
 * Starts the game as a separate process and judges it from outside, by its exit code, its output
 * and the picture it writes. One run draws the developer scene under a virtual screen and has its
 * screenshot's colours measured; the other two take the display away, once expecting a refusal and
 * once a normal headless run.
 */
using Raylib_cs;

namespace Flipside.Tests.Desktop;

public class ScreenshotTests
{
    [XvfbFact]
    public unsafe void The_screenshot_mode_draws_the_developer_scene()
    {
        var dir = Directory.CreateTempSubdirectory("flipside-shot");
        try
        {
            // The test does not create the shots folder, so the file can exist only if the game
            // makes the folder itself.
            var png = Path.Combine(dir.FullName, "shots", "dev.png");
            var (code, _, err) = GameProcess.Run(true, null,
                "--scene", "DevScene", "--screenshot", png, "--frames", "30", "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.True(code == 0, $"exit {code}: {err}");
            Assert.True(File.Exists(png), "no screenshot written");

            var img = Raylib.LoadImage(png);
            try
            {
                Assert.Equal(1280, img.Width);
                Assert.Equal(720, img.Height);
                var colours = Raylib.LoadImageColors(img);
                var distinct = new HashSet<int>();
                int skyish = 0;
                // Reads one pixel in seven, about 131,700 of 921,600. Since 1280 is not a multiple
                // of 7, the sampled columns shift by one from row to row. The thresholds below
                // count these samples, not whole-picture pixels.
                for (int i = 0; i < img.Width * img.Height; i += 7)
                {
                    var c = colours[i];
                    distinct.Add(c.R << 16 | c.G << 8 | c.B);
                    if (c.B > c.R + 40) skyish++;
                }
                // the orange lamp beside the ramp warms the ground in its reach; the same ground
                // out of its reach is drawn without the point-light loop and stays green
                float nearLamp = MeanRed(colours, img.Width, 820, 455, 60, 30);
                // Same size and same rows as the patch by the lamp, only 330 pixels further right,
                // so the two means can be compared directly.
                float outOfReach = MeanRed(colours, img.Width, 1150, 455, 60, 30);
                Raylib.UnloadImageColors(colours);
                // a lit, shaded scene with text has thousands of colours; a blank or cleared window has a handful
                Assert.True(distinct.Count > 500, $"only {distinct.Count} colours: the picture looks blank");
                Assert.True(skyish > 1000, "no sky in the top of the picture");
                Assert.True(nearLamp > outOfReach + 25, $"the point light does not show: red {nearLamp:0} by the lamp, {outOfReach:0} away");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// Averages red over a w by h rectangle whose top left is (x, y). The pointer has no bounds
    /// check, so the caller must keep the rectangle inside the picture.
    /// </summary>
    static unsafe float MeanRed(Raylib_cs.Color* colours, int width, int x, int y, int w, int h)
    {
        long sum = 0;
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) sum += colours[j * width + i].R;
        return sum / (float)(w * h);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line()
    {
        var (code, _, err) = GameProcess.RunDesktop(psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }, "--scene", "DevScene", "--frames", "1");
        Assert.Equal(1, code);
        // Dropping empty entries keeps the final newline from counting as a second line; Single
        // fails on none as well as on two.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display", line);
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void Headless_runs_the_developer_scene_without_a_window()
    {
        var dir = Directory.CreateTempSubdirectory("flipside-headless");
        try
        {
            var (code, stdout, err) = GameProcess.RunDesktop(psi => psi.Environment.Remove("DISPLAY"),
                "--headless", "--scene", "DevScene", "--frames", "30", "--data-dir", dir.FullName);
            Assert.True(code == 0, err);
            Assert.Contains("\"frames\":30", stdout);
        }
        finally { dir.Delete(recursive: true); }
    }
}

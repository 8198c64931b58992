/*
 * Runs the game twice on one input script, to frame 660 and then to frame 720, and compares the
 * two screenshots pixel by pixel inside the ad's picture frame. Both runs must finish before
 * anything is compared, and they share one temporary data folder. The pixels sit in native memory,
 * so the inner finally frees them before the outer one deletes the folder.
 */
using Raylib_cs;

namespace Flipside.Tests.Desktop;

/// <summary>The rewarded video in the window: a moving picture, not a still.</summary>
public class RewardedVideoTests
{
    // the ad's picture frame in the 1280 × 720 window (the countdown and its bar sit under it)
    const int FrameX = 120, FrameY = 73, FrameW = 1040, FrameH = 402;

    [XvfbFact]
    public unsafe void The_free_cash_video_moves_between_two_screenshots_a_second_apart()
    {
        var dir = Directory.CreateTempSubdirectory("flipside-video");
        try
        {
            // boot, the launch interstitial closed by Escape, FREE CASH, WATCH VIDEO
            var walk = Path.Combine(dir.FullName, "walk.txt");
            // Each line opens with its frame number; the last click falls on frame 540, leaving
            // 120 frames before the first screenshot.
            File.WriteAllText(walk, "450 key ESCAPE down\n455 key ESCAPE up\n500 click 172 430\n540 click 640 484\n");
            File.WriteAllText(Path.Combine(dir.FullName, "prefs.json"), """{"demoHogaya":1}""");
            string Shot(int frames)
            {
                var png = Path.Combine(dir.FullName, $"video-{frames}.png");
                var (code, _, err) = GameProcess.Run(true, null,
                    "--input", walk, "--screenshot", png, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir.FullName);
                Assert.True(code == 0, $"exit {code}: {err}");
                return png;
            }
            var (a, b) = (Raylib.LoadImage(Shot(660)), Raylib.LoadImage(Shot(720)));
            var ca = Raylib.LoadImageColors(a);
            var cb = Raylib.LoadImageColors(b);
            try
            {
                int changed = 0, riderA = 0, riderB = 0;
                var distinct = new HashSet<int>();
                // Stays 4 pixels inside the frame on each side, so its edge is not counted: x runs
                // 124 to 1155, y 77 to 470.
                for (int y = FrameY + 4; y < FrameY + FrameH - 4; y++)
                    for (int x = FrameX + 4; x < FrameX + FrameW - 4; x++)
                    {
                        var (p, q) = (ca[y * a.Width + x], cb[y * b.Width + x]);
                        // Channel differences are summed, so 20 on each of the three gives 60 and
                        // does not yet count as a change.
                        if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) changed++;
                        distinct.Add(p.R << 16 | p.G << 8 | p.B);
                        if (RiderBlue(p)) riderA++;
                        if (RiderBlue(q)) riderB++;
                    }
                // 1032 × 394 is 406,608 pixels, so more than 4,066 must change.
                int area = (FrameW - 8) * (FrameH - 8);
                Assert.True(distinct.Count > 40, $"only {distinct.Count} colours in the ad's frame: nothing is drawn in it");
                Assert.True(riderA > 30 && riderB > 30, $"the rider is not in the picture ({riderA}, {riderB} pixels of its suit)");
                Assert.True(changed > area / 100, $"{changed} of {area} pixels changed in a second: the video stands still");
            }
            finally
            {
                Raylib.UnloadImageColors(ca);
                Raylib.UnloadImageColors(cb);
                Raylib.UnloadImage(a);
                Raylib.UnloadImage(b);
            }
        }
        finally { dir.Delete(recursive: true); }
    }

    // the rider's suit: a strong blue, far from the pale sky behind it
    static bool RiderBlue(Raylib_cs.Color c) => c.B > 150 && c.R < 90 && c.G < 140;
}

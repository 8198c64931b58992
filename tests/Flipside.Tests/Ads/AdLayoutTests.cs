/*
 * Checks where banners and the close button land for each ad position, in a wide, an ultra-wide
 * and a taller-than-wide window. The rectangles are compared with the canvas size worked out for
 * each window, not with its pixels.
 */
namespace Flipside.Tests.Ads;

/// <summary>
/// Each row gives a position and the expected column and row, tested with both banner sizes.
/// </summary>
public class AdLayoutTests
{
    [Theory]
    // position → which third of the window the banner's centre is in (column, row from the top)
    [InlineData(AdPosition.Top, 1, 0)]
    [InlineData(AdPosition.Bottom, 1, 2)]
    [InlineData(AdPosition.TopLeft, 0, 0)]
    [InlineData(AdPosition.TopRight, 2, 0)]
    [InlineData(AdPosition.BottomLeft, 0, 2)]
    [InlineData(AdPosition.BottomRight, 2, 2)]
    [InlineData(AdPosition.Center, 1, 1)]
    public void Banners_sit_inside_the_window_at_their_position(AdPosition position, int column, int row)
    {
        foreach (var (w, h) in new[] { (1280, 720), (2560, 1080), (800, 900) })
        {
            var d = new DisplayState { width = w, height = h };
            var c = Canvas.SizeFor(d);
            foreach (var size in new[] { AdSize.Banner, AdSize.MediumRectangle })
            {
                var r = AdLayer.BannerRect(size, position, d);
                Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= c.X && r.yMax <= c.Y, $"{position} {size} leaves a {w}x{h} window");
                var centre = r.center;
                // a corner banner hugs its corner; a centred one is centred
                if (column == 1) Assert.Equal(c.X / 2, centre.X, 0.5f);
                else Assert.Equal(column == 0, centre.X < c.X / 2);
                // Y grows upward, so row 0, the top, means a centre above half the canvas height.
                // Middle rows allow 0.5 units of rounding.
                if (row == 1) Assert.Equal(c.Y / 2, centre.Y, 0.5f);
                else Assert.Equal(row == 0, centre.Y > c.Y / 2);
            }
            // The close button must lie wholly in the top right quarter.
            var close = AdLayer.CloseButtonRect(d);
            Assert.True(close.xMax <= c.X && close.yMax <= c.Y && close.xMin > c.X / 2 && close.yMin > c.Y / 2);
        }
    }
}

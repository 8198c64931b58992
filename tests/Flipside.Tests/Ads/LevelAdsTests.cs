/*
 * Ends levels through the game manager's win, fail and second-chance calls, then checks which ad
 * shows, where the banners sit and which events are logged. AdLevel sets up a level with the ad
 * object already initialised and its ads loaded, since a result can only show an ad that is ready.
 * The ad break hides the small banner, and AssertBannerPairAfterTheBreak advances the host to see
 * the pair return. Watched and practice runs must reach their result panel with no full-screen ad.
 */
using Flipside.Game;
using Flipside.Tests.Level;

namespace Flipside.Tests.Ads;

/// <summary>The level's result points with the ad object and its local event log.</summary>
public class LevelAdsTests
{
    sealed class AdLevel : IDisposable
    {
        public readonly LevelFixture f;
        public readonly AdLayer layer;

        public AdLevel(string id, int bike = 0)
        {
            f = new LevelFixture(id, start: false);
            SystemInfo.memoryOverrideMb = 4096;
            // The selection is set before the level is stepped into life. It counts from 0 while
            // the logged name counts from 1, so bike 12 is logged as bike_13_selected.
            MainMenuScript.carSelected = bike;
            layer = AdLayer.Of(f.host);
            AdsRig.Quick(layer);
            AdsRig.NewAdObject().initMainMenuADs();      // as the boot scene and the menu left it
            // The manager appears only after some frames; the loop stops as soon as it is alive,
            // or after 10 frames.
            for (int i = 0; i < 10 && !GameManager.instance.IsAlive(); i++) f.host.Step();
            f.host.Step(30);                             // every format loaded
        }

        public IReadOnlyList<string> events => layer.analytics.lines;

        public void Dispose()
        {
            f.Dispose();
            SystemInfo.memoryOverrideMb = null;
        }
    }

    [Fact]
    public void A_won_level_logs_the_bike_and_the_win_and_shows_the_video_first()
    {
        using var l = new AdLevel("classic:1:3", bike: 12);
        Assert.Contains(l.events, e => e.Contains("\"bike_13_selected\"", StringComparison.Ordinal));
        l.f.gm.completeInvokeFun();
        Assert.Contains(l.events, e => e.Contains("\"oldmode1lvl_3_win\"", StringComparison.Ordinal));
        Assert.Equal(AdFormat.Video, l.layer.showing?.format);
        AssertBannerPairAfterTheBreak(l);
    }

    /// <summary>The ad break the result panel starts brings the banner pair back three real seconds later.</summary>
    static void AssertBannerPairAfterTheBreak(AdLevel l)
    {
        Assert.DoesNotContain(l.layer.banners, b => b.drawn && b.size == AdSize.Banner);
        // The extra 0.1 s carries the clock past the follow-up moment instead of landing right on
        // it.
        l.f.host.Advance(AdsProtoCol.FollowUpSeconds + 0.1f);
        Assert.Contains(l.layer.banners, b => b.drawn && b.size == AdSize.Banner && b.position == AdPosition.TopRight);
        Assert.Contains(l.layer.banners, b => b.drawn && b.size == AdSize.MediumRectangle && b.position == AdPosition.BottomRight);
    }

    [Fact]
    public void A_lost_level_logs_the_loss_and_shows_the_rectangle_and_an_interstitial()
    {
        using var l = new AdLevel("new:1:2");
        l.f.gm.failInvokeFun();
        Assert.Contains(l.events, e => e.Contains("\"newmode1lvl_2_lose\"", StringComparison.Ordinal));
        Assert.Equal(AdFormat.Interstitial, l.layer.showing?.format);
        // The rectangle starts at the bottom left on a loss; after the break the helper below
        // expects it at the bottom right.
        Assert.Contains(l.layer.banners, b => b.size == AdSize.MediumRectangle && b.drawn && b.position == AdPosition.BottomLeft);
        Assert.Equal(0f, Time.timeScale);
        AssertBannerPairAfterTheBreak(l);                 // in real time: the fail panel stops the clock

        // a second chance let go: the fail panel without a "_lose" event, and both banners hidden
        Assert.True(l.layer.CloseShowing());
        // The event list is read live, so its length is noted before the chance ends; an equal
        // count afterwards shows that nothing was logged, not even for the video.
        int lines = l.events.Count;
        l.f.gm.chanceInvokeFun();
        new GameObject("chance end").AddComponent<HideChancePanel>().showChancePanel();
        Assert.True(l.f.Shown(GameManager.FailPanel));
        Assert.Equal(lines, l.events.Count);
        Assert.DoesNotContain(l.layer.banners, b => b.drawn);
        Assert.Equal(AdFormat.Video, l.layer.showing?.format);   // the interstitial was spent: the video instead
    }

    [Theory]
    [InlineData(ReplayRecorder.RunKind.Watching, true)]
    [InlineData(ReplayRecorder.RunKind.Practice, true)]
    [InlineData(ReplayRecorder.RunKind.Practice, false)]
    public void A_watched_or_practice_run_ends_with_no_full_screen_ad(ReplayRecorder.RunKind kind, bool won)
    {
        using var l = new AdLevel("classic:1:3");
        // The run kind is shared state that outlives the level, so the finally block sets it back
        // to Normal while the host still exists.
        ReplayRecorder.SetKind(l.f.host, kind);
        try
        {
            if (won) l.f.gm.completeInvokeFun(); else l.f.gm.failInvokeFun();
            l.f.host.Step(5);
            Assert.Null(l.layer.showing);
            // The panel check proves that the run really ended; otherwise a missing ad would mean
            // nothing.
            Assert.True(l.f.Shown(won ? GameManager.WinPanel : GameManager.FailPanel));
        }
        finally { ReplayRecorder.SetKind(l.f.host, ReplayRecorder.RunKind.Normal); }
    }
}

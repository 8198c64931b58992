using Flipside.Game;

namespace Flipside.Tests.Ads;

public class AdBreakTests
{
    sealed class Break
    {
        public readonly AdsRig rig;
        public readonly AdsProtoCol proto;
        public readonly GameObject group;

        /// <summary>
        /// Without ads the ad object is destroyed, and the step after it lets the destruction take
        /// effect before the break component exists.
        /// </summary>
        public Break(bool withAds = true, Action<AdLayer>? setup = null)
        {
            rig = new AdsRig(setup: setup);
            if (withAds) rig.OpenMainMenu();
            else EngineObject.Destroy(rig.ads.gameObject);
            rig.host.Step();
            group = new GameObject("level objects");
            proto = new GameObject("ad break").AddComponent<AdsProtoCol>();
            proto.AllObjects = group;
        }

        /// <summary>
        /// True only with exactly two banners, both drawn, the small one at the top right and the
        /// other at the bottom right.
        /// </summary>
        public bool PairShown => rig.layer.banners.Count == 2 &&
            rig.layer.banners.All(b => b.drawn && b.position == (b.size == AdSize.Banner ? AdPosition.TopRight : AdPosition.BottomRight));

        public void HidePair()
        {
            // The ad object may have been destroyed, hence the null checks.
            rig.ads?.HideBannerAd();
            rig.ads?.HideRectBannerAd();
        }
    }

    [Fact]
    public void A_level_end_break_hides_the_level_shows_an_ad_and_brings_the_banners_back_in_real_time()
    {
        var b = new Break();
        using var _ = b.rig;
        Time.timeScale = 0;                              // the result panels stop the game clock
        b.proto.CallAdsCompleteProtocol();
        Assert.False(b.group.activeSelf);
        Assert.Equal(AdFormat.Interstitial, b.rig.Showing);
        // Stops 0.1 s short of the follow-up, then goes 0.1 s past it, so the delay is pinned from
        // both sides while the game clock stands still.
        b.rig.host.Advance(AdsProtoCol.FollowUpSeconds - 0.1f);
        Assert.False(b.PairShown);
        b.rig.host.Advance(0.2f);
        Assert.True(b.PairShown);
        Assert.False(b.proto.isCompletCall);
    }

    /// <summary>
    /// The breaks start 1 s apart. At 3.1 s the first follow-up shows the pair and clears both
    /// flags; hiding the pair then reveals whether the second, run by 4.2 s, shows it again.
    /// </summary>
    [Fact]
    public void Breaks_in_a_row_show_the_pair_from_the_first_follow_up_only()
    {
        var b = new Break();
        using var _ = b.rig;
        b.proto.CallAdsCompleteProtocol();
        b.rig.host.Advance(1f);
        b.proto.CallAdsFailedProtocol();
        Assert.Equal(2, b.proto.pendingFollowUps);
        b.rig.host.Advance(2.1f);
        Assert.True(b.PairShown);
        Assert.False(b.proto.isCompletCall || b.proto.isFailedCall);
        b.HidePair();
        b.rig.host.Advance(1.1f);
        Assert.Equal(0, b.proto.pendingFollowUps);
        Assert.False(b.PairShown);                       // the second follow-up found nothing to do
    }

    /// <summary>
    /// The missing interstitial costs only the ad: the level is still hidden and the banners
    /// return. With no ad object the level stays visible, but the failed flag is still set and then
    /// cleared by the follow-up.
    /// </summary>
    [Fact]
    public void Without_an_interstitial_or_an_ad_object_the_break_still_runs_its_course()
    {
        var noInterstitial = new Break(setup: l => l.withheld.Add(AdFormat.Interstitial));
        using (noInterstitial.rig)
        {
            noInterstitial.proto.CallAdsCompleteProtocol();
            Assert.False(noInterstitial.group.activeSelf);
            Assert.Null(noInterstitial.rig.Showing);
            noInterstitial.rig.host.Advance(3.1f);
            Assert.True(noInterstitial.PairShown);
        }

        var noAds = new Break(withAds: false);
        using (noAds.rig)
        {
            noAds.proto.CallAdsFailedProtocol();
            Assert.True(noAds.group.activeSelf);
            Assert.True(noAds.proto.isFailedCall);
            noAds.rig.host.Advance(3.1f);
            Assert.False(noAds.proto.isFailedCall);
        }
    }

    [Fact]
    public void The_pause_break_only_asks_for_an_ad_and_the_banner_call_cancels_a_wait()
    {
        var b = new Break();
        using var _ = b.rig;
        b.proto.CallAdsPausedProtocol();
        Assert.Equal(AdFormat.Video, b.rig.Showing);
        Assert.True(b.group.activeSelf);
        Assert.Equal(0, b.proto.pendingFollowUps);
        Assert.False(b.proto.isCompletCall || b.proto.isFailedCall);

        // Closes the pause video first, so the next break starts with no ad on screen.
        b.rig.WatchAndClose();
        b.proto.CallAdsCompleteProtocol();
        b.proto.Show_Gameplay_Banner_Rect_ADs();
        Assert.True(b.PairShown);
        // Hiding the pair by hand makes a leftover follow-up visible: had the wait not been
        // cancelled, the banners would be back after 3.1 s.
        b.HidePair();
        b.rig.host.Advance(3.1f);
        Assert.False(b.PairShown);
    }
}

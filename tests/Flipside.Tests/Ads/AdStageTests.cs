using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Ads;

/// <summary>The ads' pictures, made of the game itself: a bike, a course, a best ride played back.</summary>
public class AdStageTests
{
    [Fact]
    public void The_rewarded_video_plays_a_best_ride_back_from_its_poses_over_its_course()
    {
        GameStatics.ResetAll();
        using var host = TestHost.Create(() => new GameObject("x"));
        var stage = new GameObject("Stage").AddComponent<AdStage>();
        var ad = new FullScreenAd { format = AdFormat.RewardedVideo, rewarded = true, length = 8 };
        var promotion = new AdPromotion();
        var cam = stage.Pose(promotion, ad);
        Assert.NotNull(cam);
        Assert.True(cam.onRequest);
        Assert.Equal("A BEST RIDE", promotion.title);          // no best run of the player's: the game's own
        Assert.StartsWith("INDUSTRIAL 7", promotion.tagline, StringComparison.Ordinal);
        var bike = stage.rideFigure!.parts[0];
        var (at1, cam1) = (bike.position, cam.transform.position);
        ad.elapsed = 1f;
        stage.Pose(promotion, ad);
        var (at2, cam2) = (bike.position, cam.transform.position);
        Assert.True(Vector3.Distance(at1, at2) > 1f, $"the bike moved {Vector3.Distance(at1, at2):0.00} m in a second");
        Assert.Equal(cam1, cam2);                                  // within a shot the bike rides across the picture
        ad.elapsed = 2f;
        stage.Pose(promotion, ad);
        Assert.True(Vector3.Distance(cam1, cam.transform.position) > 1f, "the next shot frames the bike where it has got to");
        // past its end the clip plays again: the bike never stops in mid-air while the video shows
        ad.elapsed = 9f;
        stage.Pose(promotion, ad);
        var late = bike.position;
        ad.elapsed = 10f;
        stage.Pose(promotion, ad);
        Assert.True(Vector3.Distance(late, bike.position) > 1f, $"after the countdown the bike moved {Vector3.Distance(late, bike.position):0.00} m in a second");
        // drawings only: nothing of it meets the world
        Assert.Empty(stage.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(stage.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        Assert.True(stage.GetComponentsInChildren<MeshRenderer>().Length > 20, "the course is drawn under the ride");
    }

    [Fact]
    public void A_bike_promotion_turns_the_showroom_bike_and_a_world_promotion_shows_its_course()
    {
        GameStatics.ResetAll();
        using var host = TestHost.Create(() => new GameObject("x"));
        var stage = new GameObject("Stage").AddComponent<AdStage>();
        var thunder = AdsSetup.Promotions.First(p => p.art == PromotionArt.Bike);
        var railyard = AdsSetup.Promotions.First(p => p.art == PromotionArt.Environment);
        Assert.NotNull(stage.Pose(thunder, null));
        Assert.NotNull(stage.Pose(railyard, null));
        Assert.Null(stage.Pose(new AdPromotion { art = PromotionArt.Bike }, null));   // no bike named: drawn from shapes
        Assert.Empty(stage.GetComponentsInChildren<Collider>(includeInactive: true));
    }
}

using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>What the level does at its countdown and at its finish, as a player sees and hears it.</summary>
public sealed class LevelMomentTests
{
    [Fact]
    public void TheCountdownHushesTheLevelMusicUntilThePlayPanelShows()
    {
        using var f = new LevelFixture();
        var music = f.gm.gamePlaySound!.GetComponent<AudioSource>()!;
        // tick 0 fires at the level start
        Assert.True(music.mute, "the music plays over the countdown");
        f.ToRiding();
        Assert.False(music.mute);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void AtTheFinishTheCameraStopsFollowingAndTheBikeStopsWithItsExhaustOff()
    {
        using var f = new LevelFixture(start: false);
        bool followedOnTheWay = false;
        void Watch() => followedOnTheWay |= GameManager.instance.IsAlive() && !GameManager.levelStartPending
            && f.gm.mainBikeCameraMode1!.GetComponent<SmoothFollow>()!.enabled && f.result == "none";
        f.host.FrameEnded += Watch;
        f.RideScript(InputScript.Load(LevelLibrary.Find(0, 1)!.RidePath(1)));
        f.host.FrameEnded -= Watch;
        Assert.Equal("win", f.result);
        Assert.True(followedOnTheWay);
        var follow = f.gm.mainBikeCameraMode1!.GetComponent<SmoothFollow>()!;
        var body = GameObject.FindWithTag("PlayerBody")!;
        var exhaust = body.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Single().gameObject;
        // the finish glide takes the camera: nothing else may move it
        Assert.False(follow.enabled, "the camera still follows the bike past the finish");
        f.Run(0.5f);
        Assert.True(body.GetComponent<Rigidbody>()!.isKinematic, "the bike did not stop");
        Assert.False(exhaust.activeInHierarchy, "the stopped bike still smokes");
    }
}

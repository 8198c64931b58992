using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Menus;

/// <summary>
/// The settings card's GAME tab: each pair sets its switch (a press of the lit choice changes
/// nothing), the ads' line says a change waits for the next start, and the switches outlive a restart.
/// </summary>
public sealed class GameTabTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-gametab");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void EachPairSetsItsSwitchOnceAndTheSwitchesComeBackAfterARestart()
    {
        using (var f = new MenuFixture(folder: dir.FullName))
        {
            Assert.True(AdsSetting.StartRun());
            f.menu.settingsFunction();
            Clicker.Click(f.host, "GameTabButton");
            var hint = Clicker.Find("AdsOn").transform.parent!.Find("AdsHint")!.gameObject.GetComponent<Text>()!;
            f.host.Step(1);
            Assert.Equal(AdsHint.On, hint.text);

            // the menu's steering choice flips the scheme: twice on TILT must not flip it back
            Clicker.Click(f.host, "SteeringOff", settleFrames: 1);
            Clicker.Click(f.host, "SteeringOff", settleFrames: 1);
            Assert.Equal(1, f.Key(PrefKeys.control));
            Clicker.Click(f.host, "GhostOff", settleFrames: 1);
            Clicker.Click(f.host, "IntrosOn", settleFrames: 1);
            Clicker.Click(f.host, "AdsOff", settleFrames: 1);
            Clicker.Click(f.host, "AdsOff", settleFrames: 1);
            f.host.Step(1);
            Assert.Equal((false, true, false), (GhostSetting.on, IntroSetting.on, AdsSetting.on));
            Assert.True(AdsSetting.thisRun);                        // this run keeps its ads
            Assert.Equal(AdsHint.NextStart, hint.text);
        }

        using (var f = new MenuFixture(folder: dir.FullName))
        {
            Assert.Equal(1, f.Key(PrefKeys.control));
            Assert.Equal((false, true, false), (GhostSetting.on, IntroSetting.on, AdsSetting.on));
            Assert.False(AdsSetting.StartRun());
        }
    }
}

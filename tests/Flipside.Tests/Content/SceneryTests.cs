using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Content;

/// <summary>The ten environments: each builds, sets its own sky, and keeps something moving.</summary>
public class SceneryTests
{
    [Fact]
    public void EveryEnvironmentBuildsWithItsOwnSkyAndMovingDecor()
    {
        Assert.Equal(10, Scenery.Templates.Length);
        var skies = new HashSet<(Color, Color)>();
        for (int i = 0; i < Scenery.Templates.Length; i++)
        {
            GameObject? env = null;
            using var host = TestHost.Create(() => env = EngineObject.Instantiate(Scenery.Templates[i], Vector3.Zero, Quaternion.Identity));
            host.Step();
            var look = Scenery.Looks[i];
            Assert.Equal(look.skyTop, RenderSettings.skyTopColor);
            Assert.Equal(look.fog, RenderSettings.fogColor);
            Assert.True(skies.Add((look.skyTop, look.skyHorizon)), $"{look.name} shares its sky");
            var motion = env!.GetComponentsInChildren<Behaviour>().Count(b => b is Rotationobj or FanRotation or ScrollingTextures
                or rotatecircle or rotatecircle1 or rotatewheel or rotatewheel1);
            Assert.True(motion > 0, $"{look.name} has nothing moving");
            // Scenery is drawn only: nothing in it stands in the riding plane's way.
            Assert.Empty(env.GetComponentsInChildren<Collider>());
        }
    }
}

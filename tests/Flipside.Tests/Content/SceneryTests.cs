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

/// <summary>What makes a course readable in every environment: a kerb that stands out, and levels that do not all open on one picture.</summary>
public class SceneryLookTests
{
    static float Luma(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    // the level sets in the environment table's order of their environments
    static readonly (string set, int env)[] SetEnvironment =
    {
        ("industrial", Scenery.Industrial), ("railyard", Scenery.Railyard), ("iceland", Scenery.Iceland), ("city", Scenery.City),
        ("park", Scenery.Park), ("seaview", Scenery.Seaview), ("newmode1", Scenery.Jungle), ("newmode2", Scenery.Desert),
        ("newmode3", Scenery.Village), ("newmode4", Scenery.Snow),
    };

    [Fact]
    public void EveryEnvironmentsKerbStandsOutFromItsLandAndItsTrack()
    {
        Assert.Equal(LevelLibrary.Sets.Length, SetEnvironment.Length);
        foreach (var (name, env) in SetEnvironment)
        {
            var set = Assert.Single(LevelLibrary.Sets, s => s.folder == name);
            var look = Scenery.Looks[env];
            var (kerb, stripe) = Scenery.Kerbs[env];
            // the darker or the lighter of the two colours is far from the track's top and from the land
            foreach (var (what, c) in new[] { ("track", set.palette.ground), ("land", look.land), ("apron", look.apron) })
            {
                float gap = MathF.Max(MathF.Abs(Luma(kerb) - Luma(c)), MathF.Abs(Luma(stripe) - Luma(c)));
                Assert.True(gap >= 0.3f, $"{look.name}: the kerb is too like its {what} ({gap:0.00})");
            }
        }
    }

    [Fact]
    public void TheStartMiddleAndEndOfAChainOpenOnDifferentBackdropsAndTheTrackHasItsKerb()
    {
        var seen = new List<float[]>();
        foreach (int level in new[] { 1, 15, 30 })
        {
            GameStatics.ResetAll();
            using var host = TestHost.Create();
            PrefStore.SetInt(PrefKeys.Mode, 0);
            ModeSelectionCode.modevalue = 3;
            ModeSelectionCode.iceland1levelsnum = level;
            var env = EngineObject.Instantiate(Scenery.Templates[Scenery.Iceland], Vector3.Zero, Quaternion.Identity);
            host.Step();
            Assert.Equal(CourseBuilder.TrackDepth * 0.5f, RenderSettings.trackHalfDepth);
            Assert.Equal(Scenery.Kerbs[Scenery.Iceland].kerb, RenderSettings.kerbColor);
            // the props in view of a level's start
            seen.Add(env.GetComponentsInChildren<MeshRenderer>().Select(r => r.transform.position)
                .Where(p => p.X is > -20 and < 30 && p.Z is > 2.3f and < 60).Select(p => p.X + p.Z * 0.01f).OrderBy(x => x).Take(6).ToArray());
        }
        Assert.NotEqual(seen[0], seen[1]);
        Assert.NotEqual(seen[1], seen[2]);
        Assert.NotEqual(seen[0], seen[2]);
    }
}

using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>
/// A course that runs below its start takes the scenery's apron down with it: the riding
/// camera follows the bike down, and under a fixed apron it ended inside it, showing nothing.
/// </summary>
public class CourseDepthTests
{
    [Theory]
    [InlineData("flat length=30\nfinish\n", 0f)]
    [InlineData("flat length=20\nramp length=20 angle=-14\nflat length=20\nramp length=20 angle=-14\nflat length=30\nfinish\n", -10f)]
    public void TheApronLiesUnderTheFootOfTheCoursesLowestGround(string course, float about)
    {
        using var level = new KitLevel(course);
        using var f = new LevelFixture();
        f.Run(0.1f);
        var b = BeforeGM.instance!;
        float lowest = b.gameplaylevelobjshide3!.GetComponent<CourseDepth>()!.lowest;
        Assert.InRange(lowest, about - 1f, about + 1f);
        var apron = b.gameplayenvobjshide2!.transform.Find(Scenery.ApronLayerName)!.Find("Apron")!;
        float top = apron.position.Y + apron.lossyScale.Y * 0.5f;
        float foot = b.gameplaylevelobjshide3!.transform.position.Y + MathF.Min(CourseBuilder.BaseY, lowest + CourseBuilder.BaseY);
        Assert.InRange(top, foot - 0.1f, foot);
    }
}

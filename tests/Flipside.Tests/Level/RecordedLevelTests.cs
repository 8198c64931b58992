using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>Every level file follows the kit's rules, and every level is won by its recorded ride.</summary>
public class RecordedLevelTests
{
    /// <summary>The first and last level of each set, ridden in this process for the level's keys and cash;
    /// <see cref="LevelRideTests"/> re-rides every level in parallel processes.</summary>
    public static IEnumerable<object[]> Levels() =>
        LevelLibrary.All().Where(l => l.level == 1 || l.level == l.set.slots).Select(l => new object[] { l.set.PlayId(l.level) });

    [Fact]
    public void TheLevelFilesAreFoundBesideTheBinaryAndEachParses()
    {
        var all = LevelLibrary.All().ToList();
        Assert.NotEmpty(all);
        Assert.StartsWith(AppContext.BaseDirectory, LevelLibrary.Root);
        foreach (var (set, level) in all)
        {
            var file = LevelLibrary.Read(set, level);
            // the set's kind of finish: classic levels carry their own, new-mode levels an endpoint
            Assert.Equal(set.mode == 1, file.isNewMode);
            Assert.True(File.Exists(set.RidePath(level)), $"{set.PlayId(level)} has no recorded ride");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheRecordedRideWinsTheLevelAndPaysForItsFlips(string id)
    {
        using var f = new LevelFixture(id, start: false);
        var (mode, row, level) = LevelRows.Current();
        var set = LevelLibrary.Find(mode, row)!;
        f.RideScript(InputScript.Load(set.RidePath(level)));
        Assert.Equal("win", f.result);
        Assert.Equal(GameManager.Reward(GameManager.front_flips, GameManager.back_flips), f.Key(PrefKeys.TOTALSCORE));
        Assert.Equal(level, f.Key(LevelRows.Chain(mode, row)!.progressKey));
        Assert.Equal(1, f.Key(PrefKeys.demoHogaya));
        Assert.NotNull(f.gm.raceTime);
    }
}

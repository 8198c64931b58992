/*
 * Covers the star effects of the win panel and the picker that swaps star and background effects.
 * The panel tests set coins and lives, call the win directly and step the host while watching
 * which effects and chimes come on; the expected moments come from the timetable checked first.
 * The picker tests build a component with small named templates and read back the tagged objects
 * that are alive after each pick. Effects are compared after a host step, since a pick both
 * removes old objects and creates new ones.
 */
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>Star effects on the win panel, by coins in classic levels and by lives in new mode; the effect picker.</summary>
public class StarEffectTests
{
    /// <summary>
    /// Counts from 1 to 3 have a timetable; anything outside that range gives an empty one rather
    /// than an error.
    /// </summary>
    [Theory]
    [InlineData(0, new float[0])]
    [InlineData(1, new[] { 0.5f })]
    [InlineData(2, new[] { 0.5f, 1.2f })]
    [InlineData(3, new[] { 1.0f, 1.7f, 2.2f })]
    [InlineData(4, new float[0])]
    [InlineData(-1, new float[0])]
    public void EachCountHasItsTimetable(int count, float[] times)
    {
        var t = starFxController0.Timetable(count);
        Assert.Equal(times, t.Select(x => x.at));
        // The names come in a fixed order, so a count of 2 must give the first two of them.
        Assert.Equal(new[] { "Stars1Show", "Stars2Show", "Stars3Show" }.Take(times.Length), t.Select(x => x.name));
    }

    /// <summary>Wins the level with these counts and returns how many star effects showed within 3 s, and when each did.</summary>
    static (int shown, float[] at) Win(LevelFixture f, int coins, int lives)
    {
        f.ToRiding();
        GameManager.totalCoinsCount = coins;
        GameManager.total_lives = lives;
        f.gm.completeInvokeFun();
        var c = starFxController0.myStarFxController!;
        Assert.NotNull(c);
        // Zero stands for "not shown yet", which works because the earliest effect in any
        // timetable is due at 0.5 s.
        var at = new float[3];
        // t is raised after the step it labels, so step 72, which completes 1.2 s, is noted as 71
        // / 60 = 1.183.
        for (float t = 0; t < 3f; t += 1f / 60)
        {
            f.host.Step();
            for (int i = 0; i < 3; i++)
                if (at[i] == 0 && c.starFX[i].activeSelf) at[i] = t;
        }
        return (at.Count(a => a > 0), at);
    }

    /// <summary>
    /// Each case sets both counts, mostly to different values, so that a mode reading the wrong one
    /// is caught: new mode with 3 coins and 2 lives must show 2 stars.
    /// </summary>
    [Theory]
    [InlineData("classic:1:1", 0, 3, 0)]
    [InlineData("classic:1:1", 2, 3, 2)]
    [InlineData("classic:1:2", 3, 0, 3)]
    [InlineData("new:1:1", 0, 3, 3)]
    [InlineData("new:1:1", 3, 2, 2)]
    [InlineData("new:1:1", 3, 0, 0)]
    public void ClassicStarsFollowTheCoinsAndNewModeStarsTheLives(string id, int coins, int lives, int stars)
    {
        using var f = new LevelFixture(id);
        var (shown, at) = Win(f, coins, lives);
        Assert.Equal(stars, shown);
        // The last of three stars is due at 2.2 s and the last of two at 1.2 s. The windows open
        // slightly early because Win labels a step by the time at its beginning.
        if (stars == 3) Assert.InRange(at[2], 2.18f, 2.24f);
        if (stars == 2) Assert.InRange(at[1], 1.18f, 1.24f);
    }

    /// <summary>
    /// The stored switch is set before the level loads. The value 1 means muted: the sound's object
    /// still becomes active, but its AudioSource is disabled.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheStarSoundsFollowTheSoundSwitch(int sound, bool heard)
    {
        using var f = new LevelFixture(store: p => p.Set(PrefKeys.SOUND, sound));
        Win(f, 1, 3);
        var music = starFxController0.myStarFxController!.Music[0];
        Assert.True(music.activeSelf);
        Assert.Equal(heard, music.GetComponent<AudioSource>()!.enabled);
    }

    [Fact]
    public void EachStarChimesOnceAndNoTwoChimesLandTogether()
    {
        using var f = new LevelFixture("classic:1:2");
        f.ToRiding();
        GameManager.totalCoinsCount = 3;
        f.gm.completeInvokeFun();
        // Holds the last play generation noted for each source, so a chime lasting many frames is
        // counted once while a replay on the same source counts again.
        var seen = new Dictionary<AudioSource, int>();
        var chimesAt = new List<int>();
        for (int frame = 0; frame < 180; frame++)
        {
            f.host.Step();
            var sources = PresentationWorld.Current.audioSources;
            for (int i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                if (s.clip?.name != "star" || !s.isPlaying) continue;
                // A new chime is either a source not met before or a known one whose generation
                // has changed.
                if (!seen.TryGetValue(s, out int g) || g != s.playGeneration) chimesAt.Add(frame);
                seen[s] = s.playGeneration;
            }
        }
        Assert.Equal(3, chimesAt.Count);
        // Fewer distinct frames than chimes would mean that two of them started together.
        Assert.Equal(chimesAt.Count, chimesAt.Distinct().Count());
    }

    [Fact]
    public void AStarEffectOutsideItsArraysIsIgnored()
    {
        using var f = new LevelFixture();
        f.ToRiding();
        GameManager.totalCoinsCount = 3;
        f.gm.completeInvokeFun();
        var c = starFxController0.myStarFxController!;
        // Cut down after the win has begun but before the first effect is due at 1.0 s, so the
        // later stars and all the sounds point past the end of their arrays.
        c.starFX = c.starFX.Take(1).ToArray();
        c.Music = Array.Empty<GameObject>();
        // Runs past 2.2 s, when the third star is due, so each missing index has been reached.
        f.Run(2.5f);
        Assert.True(c.starFX[0].activeSelf);
    }

    // ---- the picker -------------------------------------------------------------------

    static Template Effect(string name) => new(name, () => new GameObject(name) { tag = vfxController0.EffectsTag });

    /// <summary>
    /// Fills only the first and third star families and leaves the others unset. With two entries
    /// in one and one in the other, an index can be valid in the first and missing in the third.
    /// </summary>
    static vfxController0 Picker()
    {
        var go = new GameObject("Picker");
        var v = go.AddComponent<vfxController0>();
        v.bgFxPrefabs = new[] { Effect("none"), Effect("bg1"), Effect("bg2") };
        v.starFx01Prefabs = new[] { Effect("a0"), Effect("a1") };
        v.starFx03Prefabs = new[] { Effect("c0") };
        return v;
    }

    /// <summary>
    /// Destroyed objects are filtered out, and the names are sorted so that the comparison does not
    /// depend on search order.
    /// </summary>
    static string[] Shown() => GameObject.FindGameObjectsWithTag(vfxController0.EffectsTag).Where(o => o.IsAlive()).Select(o => o.name).OrderBy(n => n).ToArray();

    [Fact]
    public void EachPickReplacesTheEffectsShown()
    {
        vfxController0 v = null!;
        using var host = TestHost.Create(() => v = Picker());
        host.Step();
        // The starting choices are star 0 of family 0 and background 1, yet nothing is shown until
        // a first pick is made.
        Assert.Equal((0, 0, 3, 1), (v.currentStarImage, v.currentStarFx, v.currentLevel, v.currentBgFx));
        Assert.Empty(Shown());

        // A star pick also brings up the current background, here the starting one, bg1.
        v.ChangedStarFX(1);
        host.Step();
        Assert.Equal(new[] { "a1", "bg1" }, Shown());

        // Changing the family keeps the star index at 1, which the third family lacks. Background
        // 0 shows nothing, although a template stands in that slot.
        v.ChangedStarImage(2);
        v.ChangedBgFx(0);
        host.Step();
        // the old effects are gone; the family has no element 1: no star
        Assert.Empty(Shown());
        // Index 0 exists in the third family, so its star appears, still with no background.
        v.ChangedStarFX(0);
        host.Step();
        Assert.Equal(new[] { "c0" }, Shown());

        // a family outside 0..4: the background only
        v.ChangedBgFx(2);
        v.ChangedStarImage(7);
        host.Step();
        Assert.Equal(new[] { "bg2" }, Shown());
        Assert.NotEmpty(v.DesStarFxObjs);
    }
}

/*
 * Checks the wiring of audio in the menu and level scenes. It gathers the AudioSource components
 * under the scene's root objects, requires the clips they carry to come from GameSounds, and
 * requires them to play at volume 1, because loudness is already set in the clips. The engine's
 * two crossfaded layers are excepted from the volume rule and checked for constant power instead.
 * Each test then confirms that the sounds its scene needs are really attached to a source.
 */
using Flipside.Content.Audio;
using Flipside.Game;
using Flipside.Tests.Menus;

namespace Flipside.Tests.Level;

/// <summary>The mix is set in the clips: what the scenes wire must play them as they are.</summary>
public class SceneSoundTests
{
    /// <summary>
    /// Inactive objects are included because panels and effects that are hidden at the start carry
    /// sources too.
    /// </summary>
    static List<AudioSource> Sources(HeadlessHost host) =>
        host.ActiveScene.GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<AudioSource>(includeInactive: true)).ToList();

    /// <summary>
    /// An empty list fails at once, since the loops below would otherwise pass without checking
    /// anything.
    /// </summary>
    static void PlaysTheGameClipsAsTheyAre(List<AudioSource> sources)
    {
        var clips = GameSounds.All().ToHashSet();
        Assert.NotEmpty(sources);
        // the engine's two layers are crossfaded by their volumes, together at full power
        var engines = sources.SelectMany(s => s.gameObject.GetComponents<EngineVoice>()).ToList();
        // Collected so that the volume rule can skip them; their volumes move with the crossfade.
        var layered = engines.SelectMany(v => new[] { v.offLoad, v.onLoad }).ToHashSet();
        // Constant power means that the squares of the two volumes add up to 1, for example 0.6
        // and 0.8: 0.36 + 0.64 = 1. This holds at full loudness only, so voices at another
        // loudness are passed over.
        foreach (var v in engines)
            if (v.loudness == 1f) Assert.Equal(1f, v.offLoad!.volume * v.offLoad.volume + v.onLoad!.volume * v.onLoad.volume, 3);
        foreach (var s in sources)
        {
            // a source with no clip only carries one-shots
            if (s.clip != null) Assert.True(clips.Contains(s.clip), $"{s.gameObject.name} plays {s.clip.name}, not one of the game's clips");
            // Placed after the clip check, so the engine layers must still use the game's own
            // clips.
            if (layered.Contains(s)) continue;
            Assert.True(s.volume == 1f, $"{s.gameObject.name} plays at volume {s.volume}: the clip's level is the mix");
        }
    }

    [Fact]
    public void The_menu_plays_its_music_and_clicks_at_their_mix_levels()
    {
        using var menu = new MenuFixture();
        var sources = Sources(menu.host);
        PlaysTheGameClipsAsTheyAre(sources);
        // The music must also loop, or the menu would fall silent when the clip ends.
        Assert.Contains(sources, s => s.clip == GameSounds.menuMusic && s.loop);
    }

    [Fact]
    public void A_level_plays_its_music_countdown_effects_and_crash_at_their_mix_levels()
    {
        using var level = new LevelFixture();
        var sources = Sources(level.host);
        PlaysTheGameClipsAsTheyAre(sources);
        // Sources without a clip are dropped, so a sound counts as wired only if a source in the
        // scene holds it from the start.
        var wired = sources.Where(s => s.clip != null).Select(s => s.clip!).ToHashSet();
        foreach (var clip in new[]
                 {
                     GameSounds.levelMusic, GameSounds.engineLoop, GameSounds.engineLoad, GameSounds.countdownBeep, GameSounds.startSignal, GameSounds.coin,
                     GameSounds.flip, GameSounds.jingle, GameSounds.star, GameSounds.explosion, GameSounds.click,
                     GameSounds.bonesCrack, GameSounds.hit, GameSounds.oohCrowd,
                 })
            Assert.True(wired.Contains(clip), $"nothing in the level plays {clip.name}");
    }
}

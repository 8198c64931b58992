using System.Text.Json;
using Flipside.Game;

namespace Flipside.Tests.Core;

public sealed class PlayerSettingsTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-settings");
    string FilePath => Path.Combine(dir.FullName, SettingsFile.FileName);
    // in memory until a test opens the folder's file
    SettingsFile settings = new();
    BindingSet B => settings.Bindings(RideBindings.Scheme);
    bool Ghost => settings.GetFlag(GhostSetting.SettingName, true);

    void Open() => settings = SettingsFile.Open(dir.FullName);

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void AFreshFolderHasTheDefaultsAndWritesNothingUntilAChange()
    {
        Open();
        Assert.Equal((1f, 1f, true), (settings.soundVolume, settings.musicVolume, Ghost));
        Assert.True(B.IsDefault());
        Assert.Equal(("UP", "W", "RIGHT_TRIGGER_2"), (B.Key(RideAction.Throttle, 0), B.Key(RideAction.Throttle, 1), B.Pad(RideAction.Throttle)));
        Assert.True(settings.Save());
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void EverySettingComesBackInTheNextSession()
    {
        Open();
        settings.soundVolume = 0.25f;
        settings.musicVolume = 0.6f;
        settings.SetFlag(GhostSetting.SettingName, false);
        Assert.Null(B.BindKey(RideAction.Throttle, 1, "K"));
        Assert.Null(B.BindPad(RideAction.Jump, "RIGHT_FACE_LEFT"));
        Assert.True(settings.Save());

                Open();
        Assert.Equal((0.25f, 0.6f, false), (settings.soundVolume, settings.musicVolume, Ghost));
        Assert.Equal(("UP", "K"), (B.Key(RideAction.Throttle, 0), B.Key(RideAction.Throttle, 1)));
        Assert.Equal("RIGHT_FACE_LEFT", B.Pad(RideAction.Jump));
        Assert.Empty(dir.GetFiles("*.tmp-*"));
        Assert.Empty(dir.GetFiles("*.corrupt-*"));
    }

    [Fact]
    public void AChangeIsSavedByTheFramesOnceItRestsAndAtExit()
    {
        using (var host = TestHost.Create(() => new GameObject("empty"), new PrefFile(dir.FullName)))
        {
            settings = host.Settings;
            PlayerSettings.musicVolume = 0.5f;
            host.Step(1);
            Assert.False(File.Exists(FilePath));   // a dragged slider does not write every frame
            host.Step(40);
            Assert.Contains("\"music\": 0.5", File.ReadAllText(FilePath));
            RideBindings.current.BindKey(RideAction.Brake, 0, "J");
        }
        Assert.Contains("\"J\"", File.ReadAllText(FilePath));   // the exit save
    }

    [Fact]
    public void EachHostHasTheSettingsOfItsOwnDataFolder()
    {
        var other = Directory.CreateTempSubdirectory("flipside-settings-other");
        try
        {
            File.WriteAllText(FilePath, "{\"music\": 0.2, \"ghost\": false, \"keys\": {\"jump\": [\"J\"]}}");
            using (var mine = TestHost.Create(store: new PrefFile(dir.FullName)))
            {
                Assert.Equal((0.2f, false, "J"), (PlayerSettings.musicVolume, GhostSetting.on, RideBindings.current.Key(RideAction.Jump, 0)));
                using var theirs = TestHost.Create(store: new PrefFile(other.FullName));
                Assert.Equal((1f, true, "SPACE"), (PlayerSettings.musicVolume, GhostSetting.on, RideBindings.current.Key(RideAction.Jump, 0)));
                PlayerSettings.soundVolume = 0.7f;
                Assert.Equal(1f, mine.Settings.soundVolume);
            }
            // a host without a folder keeps its settings in memory
            using (TestHost.Create())
            {
                GhostSetting.on = false;
                Assert.True(PlayerSettings.Save());
            }
            Assert.Equal(0.7f, SettingsFile.Open(other.FullName).soundVolume);
            Assert.Equal(0.2f, SettingsFile.Open(dir.FullName).musicVolume);
        }
        finally { other.Delete(recursive: true); }
    }

    [Theory]
    // a cut-off tail keeps what came before it; not an object at all: every setting takes its default
    [InlineData("{\"sound\": 0.3, \"mus", 0.3f, 1f, true, "UP")]
    [InlineData("[0.3, 0.4]", 1f, 1f, true, "UP")]
    // one damaged field loses only that field
    [InlineData("{\"sound\": \"loud\", \"music\": 0.4, \"ghost\": false, \"keys\": {\"throttle\": [\"I\"]}}", 1f, 0.4f, false, "I")]
    [InlineData("{\"sound\": 0.3, \"music\": 0.4, \"ghost\": \"yes\", \"keys\": {\"throttle\": [\"I\"]}}", 0.3f, 0.4f, true, "I")]
    [InlineData("{\"sound\": 7, \"music\": 0.4, \"keys\": [\"I\"]}", 1f, 0.4f, true, "UP")]
    // an unknown key or one already taken is dropped; the action keeps what is left, or its free defaults
    [InlineData("{\"sound\": 0.3, \"keys\": {\"brake\": [\"W\"], \"throttle\": [\"W\", \"NOPE\"]}}", 0.3f, 1f, true, "W")]
    [InlineData("{\"sound\": 0.3, \"keys\": {\"throttle\": [\"ESCAPE\", \"I\"]}}", 0.3f, 1f, true, "I")]
    public void ADamagedFileIsSetAsideAndKeepsEverySettingThatReads(string text, float sound, float music, bool ghost, string throttle)
    {
        File.WriteAllText(FilePath, text);
        Open();
        Assert.Equal((sound, music, ghost), (settings.soundVolume, settings.musicVolume, Ghost));
        Assert.Equal(throttle, B.Key(RideAction.Throttle, 0));
        // the damaged file is kept for a look, the salvage replaces it
        Assert.Equal(text, File.ReadAllText(FilePath + ".corrupt-1"));
        using var saved = JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(ghost, !saved.RootElement.TryGetProperty("ghost", out var g) || g.GetBoolean());
        // no key ends up with two actions, and every action still has one
        var seen = new HashSet<string>();
        for (int a = 0; a < RideBindings.ActionCount; a++)
        {
            Assert.NotNull(B.Key((RideAction)a, 0));
            for (int s = 0; s < BindingSet.KeySlots; s++)
                if (B.Key((RideAction)a, s) is { } k) Assert.True(seen.Add(k), k);
        }
    }

    [Theory]
    // a choice that does not read keeps its default; the others are kept
    [InlineData("{\"graphics\": {\"vsync\": false, \"frameCap\": 120, \"antiAliasing\": 0, \"shadows\": \"low\", \"renderScale\": 70, \"fullScreen\": \"exclusive\"}}", true, false, 120, 0, ShadowQuality.Low, 70, true)]
    [InlineData("{\"graphics\": {\"vsync\": 1, \"frameCap\": 75, \"shadows\": \"low\", \"antiAliasing\": \"auto\"}}", false, true, 60, -1, ShadowQuality.Low, 100, false)]
    [InlineData("{\"graphics\": {\"antiAliasing\": 8, \"shadows\": \"2\", \"renderScale\": 30, \"fullScreen\": true}}", false, true, 60, -1, ShadowQuality.High, 100, false)]
    [InlineData("{\"graphics\": [1, 2], \"ghost\": false}", false, true, 60, -1, ShadowQuality.High, 100, false)]
    public void GraphicsChoicesReadFieldByField(string text, bool clean, bool vsync, int cap, int aa, ShadowQuality shadows, int scale, bool exclusive)
    {
        File.WriteAllText(FilePath, text);
        Open();
        var g = settings.graphics;
        Assert.Equal((vsync, cap, aa, shadows, scale, exclusive), (g.vsync, g.frameCap, g.antiAliasing, g.shadows, g.renderScale, g.exclusiveFullscreen));
        Assert.Equal(clean, dir.GetFiles("*.corrupt-*").Length == 0);
        // what was kept is written back as read
        Open();
        g = settings.graphics;
        Assert.Equal((vsync, cap, aa, shadows, scale, exclusive), (g.vsync, g.frameCap, g.antiAliasing, g.shadows, g.renderScale, g.exclusiveFullscreen));
    }

    [Fact]
    public void AFileFromBeforeAnActionExistedKeepsThatActionsDefaultsAndIsNotDamaged()
    {
        File.WriteAllText(FilePath, "{\"ghost\": false, \"keys\": {\"throttle\": [\"DOWN\"]}}");
        Open();
        Assert.False(Ghost);
        Assert.Equal(("DOWN", null), (B.Key(RideAction.Throttle, 0), B.Key(RideAction.Throttle, 1)));
        // brake's first default went to throttle: it keeps the one still free
        Assert.Equal(("S", null), (B.Key(RideAction.Brake, 0), B.Key(RideAction.Brake, 1)));
        Assert.Empty(dir.GetFiles("*.corrupt-*"));
    }

    [Fact]
    public void AKeyTakenFromAnotherActionSwapsUnlessItWasThatActionsOnlyKey()
    {
        // W belongs to throttle: brake's S goes there instead
        Assert.Null(B.BindKey(RideAction.Brake, 1, "W"));
        Assert.Equal(("DOWN", "W"), (B.Key(RideAction.Brake, 0), B.Key(RideAction.Brake, 1)));
        Assert.Equal(("UP", "S"), (B.Key(RideAction.Throttle, 0), B.Key(RideAction.Throttle, 1)));
        // jump's empty second slot taking pause's only key would leave pause with none
        Assert.Equal("P is the only key for Pause", B.BindKey(RideAction.Jump, 1, "P"));
        Assert.Equal(("SPACE", null, "P"), (B.Key(RideAction.Jump, 0), B.Key(RideAction.Jump, 1), B.Key(RideAction.Pause, 0)));
        // taking a key with both slots filled leaves the other action its remaining key, compacted
        Assert.Null(B.BindKey(RideAction.Jump, 1, "UP"));
        Assert.Equal(("S", null), (B.Key(RideAction.Throttle, 0), B.Key(RideAction.Throttle, 1)));
        // the same action's other slot: the two swap
        Assert.Null(B.BindKey(RideAction.Jump, 0, "UP"));
        Assert.Equal(("UP", "SPACE"), (B.Key(RideAction.Jump, 0), B.Key(RideAction.Jump, 1)));
        // keys with jobs of their own are refused
        Assert.NotNull(B.BindKey(RideAction.Jump, 0, "ESCAPE"));
        Assert.NotNull(B.BindKey(RideAction.Jump, 0, "F11"));
        Assert.Equal("UP", B.Key(RideAction.Jump, 0));
    }

    [Fact]
    public void APadButtonTakenFromAnotherActionSwapsAndResetBringsBackTheDefaults()
    {
        Assert.Null(B.BindPad(RideAction.Throttle, "RIGHT_FACE_DOWN"));
        Assert.Equal(("RIGHT_FACE_DOWN", "RIGHT_TRIGGER_2"), (B.Pad(RideAction.Throttle), B.Pad(RideAction.Jump)));
        Assert.NotNull(B.BindPad(RideAction.Throttle, "UP"));
        B.BindKey(RideAction.Throttle, 0, "K");
        Assert.False(B.IsDefault());
        B.ResetDefaults();
        Assert.True(B.IsDefault());
    }
}

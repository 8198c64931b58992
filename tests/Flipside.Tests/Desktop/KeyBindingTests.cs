/*
 * Follows a key from a script or the settings panel through the player's bindings to the key codes
 * the game reads. In-process tests parse an InputScript, apply it to the host's input, poll it
 * into a KeyMap, write the map out and step the host before asking Input what is held.
 * RideBindings.current belongs to the newest host, so rebinding has to come after that host is
 * created. The remapping test starts real game processes instead, which share one data folder so
 * that a key saved by the first is used by the next.
 */
using System.Text.Json;
using Flipside.Content;
using Flipside.Desktop.Windowing;
using Flipside.Game;
using Flipside.Tests.Menus;

namespace Flipside.Tests.Desktop;

/// <summary>The player's key bindings between the keyboard (or a script's key presses) and the keys the game reads.</summary>
public sealed class KeyBindingTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-keys");
    // the bindings belong to a host: this one's, unless a test makes its own
    readonly HeadlessHost host;

    public KeyBindingTests()
    {
        // Clears static game state left by earlier tests before the host is built on it; Dispose
        // clears it again once the host is gone.
        GameStatics.ResetAll();
        host = TestHost.Create(() => new GameObject("empty"));
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetAll();
        dir.Delete(recursive: true);
    }

    string Write(string name, string text)
    {
        var path = Path.Combine(dir.FullName, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// A bound key holds all the codes of its action, not its own: with K in throttle's slot 0,
    /// pressing K holds UpArrow and W, while UP holds nothing. W moved to brake holds DownArrow and
    /// S. A control line such as "throttle down" skips the bindings and holds UpArrow alone.
    /// </summary>
    [Theory]
    // what the script presses (after an optional rebinding), and the game keys held on the next frame
    [InlineData(null, "1 press W down", "UpArrow W")]
    [InlineData(null, "1 press SPACE down", "Space")]
    [InlineData(null, "1 pad RIGHT_TRIGGER_2 down\n1 pad LEFT_FACE_LEFT down", "UpArrow W LeftArrow A")]
    [InlineData("throttle 0 K", "1 press K down", "UpArrow W")]
    [InlineData("throttle 0 K", "1 press UP down", "")]
    // a control line holds the game's key itself, beside what the bindings hold
    [InlineData("throttle 0 K", "1 throttle down\n1 press S down", "UpArrow DownArrow S")]
    [InlineData("brake 1 W", "1 press W down", "DownArrow S")]
    public void AScriptsKeyPressesReachTheGameThroughTheBindings(string? bind, string script, string held)
    {
        // A null bind does not match the pattern, so those rows run on the default bindings.
        if (bind?.Split(' ') is [var action, var slot, var key])
        {
            Assert.True(RideBindings.TryParseAction(action, out var a));
            Assert.Null(RideBindings.current.BindKey(a, int.Parse(slot), key));
        }
        Assert.Equal(ParseCodes(held), HeldAfter(script, frames: 1));
    }

    [Theory]
    // outside a level the menus read the keys as they are: the arrows page a panel whatever rides
    [InlineData("1 press UP down", "UpArrow")]
    [InlineData("1 press K down", "")]
    [InlineData("1 press W down\n1 brake down", "DownArrow W")]
    public void OutsideTheRidingScenesKeysHoldTheirOwnCodes(string script, string held)
    {
        // Throttle is bound to K first to show that the bindings are not consulted here: K alone
        // holds nothing, and UP still holds UpArrow.
        Assert.Null(RideBindings.current.BindKey(RideAction.Throttle, 0, "K"));
        Assert.Equal(ParseCodes(held), HeldAfter(script, frames: 1, riding: false));
    }

    [Fact]
    public void HelpLinesNameTheKeysAsBound()
    {
        const string strip = "{throttle} throttle   {brake} brake   {leanBack} lean back   {leanForward} lean forward   {jump} jump   Esc pause";
        Assert.Equal("Up/W throttle   Down/S brake   Left/A lean back   Right/D lean forward   Space jump   Esc pause", BoundKeysText.Expand(strip));
        // An upper-case token gives upper-case names, with spaces around the slash between the two
        // keys.
        Assert.Equal("PRESS LEFT / A OR RIGHT / D TO LEAN", BoundKeysText.Expand("PRESS {LEANBACK} OR {LEANFORWARD} TO LEAN"));
        RideBindings.current.BindKey(RideAction.Throttle, 1, "LEFT_SHIFT");
        RideBindings.current.BindKey(RideAction.Jump, 0, "J");
        Assert.StartsWith("Up/Left Shift throttle", BoundKeysText.Expand(strip));
        // Asking for a slot names just that key instead of both.
        Assert.Equal("Left Shift", BoundKeysText.Expand("{throttle}", slot: 1));
        // an empty second slot shows the first key; an unknown token stays as written
        Assert.Equal("J {nitro}", BoundKeysText.Expand("{jump} {nitro}", slot: 1));
    }

    [Fact]
    public void WhileAKeyIsBeingChosenTheGameSeesNoKeysUntilTheChosenOneIsLetGo()
    {
        // Hides the field's host on purpose: the bindings read and changed below are those of this
        // newer one.
        using var host = TestHost.Create(() => new GameObject("empty"));
        var script = InputScript.Parse("1 press UP down\n3 press K down\n5 press K up\n5 press UP up\n7 press K down\n");
        var map = new KeyMap();
        var seen = new List<bool>();
        for (int frame = 1; frame <= 8; frame++)
        {
            // the player clicks jump's second key while holding up
            if (frame == 2) RideBindings.BeginCapture(RideAction.Jump, 1);
            script.Apply(host.Input, frame);
            map.Clear();
            map.PollScript(script);
            map.Write(host.Input, script);
            host.Step(1);
            // One flag covers both ends of the test: UpArrow shows throttle on frame 1, Space
            // shows jump on frames 7 and 8. K pressed on frame 3 is taken as the answer and does
            // not also make the bike jump.
            seen.Add(Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.Space));
        }
        // K answered the capture on frame 3; nothing rides until every key is up, then K jumps
        Assert.Equal("K", RideBindings.current.Key(RideAction.Jump, 1));
        Assert.False(BindingCapture.active);
        Assert.Equal(new[] { true, false, false, false, false, false, true, true }, seen);
    }

    [Fact]
    public void TheSettingsPanelRebindsAClickedKeyCancelsOnEscapeAndResets()
    {
        using var f = new MenuFixture();
        f.menu.settingsFunction();
        Clicker.Click(f.host, "ControlsTabButton");
        // Slots count from 0, so throttleKey1 is the second key, W by default.
        var cell = Clicker.Find("throttleKey1").GetComponentInChildren<Text>()!;
        Assert.Equal("W", cell.text);

        // The click leaves the capture waiting, and one more frame lets the label show it.
        // OfferKey then hands a key straight to the capture, without a script or KeyMap.
        Clicker.Click(f.host, "throttleKey1", settleFrames: 1);
        f.host.Step(1);
        Assert.Equal("PRESS...", cell.text);
        BindingCapture.OfferKey("ESCAPE");
        f.host.Step(1);
        Assert.Equal("W", cell.text);

        // Escape ended the first capture, so the cell has to be clicked again before another key
        // is offered.
        Clicker.Click(f.host, "throttleKey1", settleFrames: 1);
        BindingCapture.OfferKey("F11");          // keeps its own job: the capture waits on
        Assert.True(BindingCapture.active);
        BindingCapture.OfferKey("S");            // brake's: the two swap
        f.host.Step(1);
        Assert.Equal("S", cell.text);
        Assert.Equal("W", Clicker.Find("brakeKey1").GetComponentInChildren<Text>()!.text);
        // The message is looked up under the parent of the clicked cell, so the cell and
        // BindingMessage must stay siblings.
        Assert.Equal("S moved here from Brake", Clicker.Find("throttleKey1").transform.parent!.Find("BindingMessage")!.gameObject.GetComponent<Text>()!.text);

        // a capture left waiting when the panel closes ends with it
        Clicker.Click(f.host, "jumpPad", settleFrames: 1);
        Assert.True(BindingCapture.active);
        Clicker.Click(f.host, "Done", settleFrames: 1);
        Assert.False(BindingCapture.active);

        // The swap of S and W is still in force when the panel is opened again, so the reset has
        // something to undo.
        f.menu.settingsFunction();
        Clicker.Click(f.host, "ResetKeys");
        Assert.True(RideBindings.current.IsDefault());
    }

    [Fact]
    public void AVolumeSliderSetsItsGroupsVolumeAndFollowsItWhenItChangesElsewhere()
    {
        using var f = new MenuFixture();
        f.menu.settingsFunction();
        f.host.Step(60);
        var sliders = SceneManager.GetActiveScene().GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<Slider>()).ToList();
        var sound = sliders.Single(s => s.gameObject.name == "SoundVolume");
        sound.value = 0.5f;
        // Moving the slider takes effect at once, with no frame in between, and leaves the music
        // volume at 1. The other direction needs a step before the slider shows a volume changed
        // elsewhere.
        Assert.Equal((0.5f, 1f), (PlayerSettings.soundVolume, PlayerSettings.musicVolume));
        PlayerSettings.musicVolume = 0.2f;
        f.host.Step(1);
        Assert.Equal(0.2f, sliders.Single(s => s.gameObject.name == "MusicVolume").value);
    }

    [Fact]
    public void AKeyRemappedInTheLevelsSettingsPanelRidesTheBikeInTheNextSession()
    {
        Write("prefs.json", """{"demoHogaya":1}""");
        // the play panel's settings button, the controls tab, throttle's first key, then K
        int controls = 640 + (int)Flipside.Content.SettingsRows.TabPlace(1, Flipside.Content.SettingsRows.TabNames.Length).pos.X;
        // The clicks are spaced so that each has frames to take effect before the next. K is
        // released at frame 366 of 400, inside the run, and the file is read only after the
        // process has ended.
        var remap = Write("remap.txt", $"300 click 1148 130\n320 click {controls} 218\n340 click 620 318\n360 press K down\n366 press K up\n");
        var (code, _, err) = GameProcess.Run(false, null, "--headless", "--play", "classic:1:1", "--frames", "400",
            "--input", remap, "--data-dir", dir.FullName);
        Assert.True(code == 0, err);
        // K takes UP's place in slot 0 and W stays in slot 1. Spaces and line breaks are stripped
        // because GetRawText returns the array as it is laid out in the file.
        using (var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, PlayerSettings.FileName))))
            Assert.Equal("[\"K\",\"W\"]", saved.RootElement.GetProperty("keys").GetProperty("throttle").GetRawText().Replace(" ", "").Replace("\n", ""));

        // Both rides hold their key from frame 1 to 180 of 240 in the same course, so the only
        // difference is the key. The wide gap between 15 and 2 keeps the check independent of the
        // exact physics.
        Assert.True(RideDistance("1 press K down\n180 press K up\n") > 15f);
        Assert.True(RideDistance("1 press UP down\n180 press UP up\n") < 2f);   // up no longer rides
    }

    /// <summary>
    /// Runs a new process on the same data folder, so it loads the saved bindings, and returns the
    /// first coordinate of the final position from the JSON on standard output. It is an end
    /// position, not a measured path length.
    /// </summary>
    float RideDistance(string script)
    {
        var (code, stdout, err) = GameProcess.Run(false, null, "--headless", "--scene", "TestCourse", "--frames", "240",
            "--data-dir", dir.FullName, "--input", Write("ride.txt", script));
        Assert.True(code == 0, err);
        using var json = JsonDocument.Parse(stdout.Trim());
        return json.RootElement.GetProperty("position")[0].GetSingle();
    }

    static AudioSource Source(AudioClip clip)
    {
        var src = new GameObject(clip.name).AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        src.loop = true;
        src.Play();
        return src;
    }

    /// <summary>
    /// Sorts by the codes' numeric values, as HeldAfter does, so the rows may list keys in any
    /// order. An empty text gives an empty result, which stands for no key held.
    /// </summary>
    static string ParseCodes(string held) =>
        string.Join(" ", held.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<KeyCode>).Order());

    /// <summary>
    /// Plays the script frame by frame and returns the codes held after the last one. The map is
    /// cleared each frame so that it carries only what the script holds now, and it is written
    /// before the step so that the frame sees it.
    /// </summary>
    string HeldAfter(string text, int frames, bool riding = true)
    {
        var script = InputScript.Parse(text);
        var map = new KeyMap();
        for (int frame = 1; frame <= frames; frame++)
        {
            script.Apply(host.Input, frame);
            map.Clear();
            map.PollScript(script);
            // Riding sends the keys through the bindings; otherwise they are written under their
            // own codes, as menus read them.
            if (riding) map.Write(host.Input, script);
            else KeyMap.WriteUnbound(host.Input, script);
            host.Step(1);
        }
        // Asks for every code except None, so an unexpected extra key fails a test just as a
        // missing one does.
        return string.Join(" ", Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && Input.GetKey(k)).Order());
    }
}

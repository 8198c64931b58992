using System.Text.Json;
using Flipside.Tests.Desktop;

namespace Flipside.Tests.Menus;

/// <summary>The menus driven headless by a script of clicks and keys, as a player would drive them.</summary>
public sealed class ScriptedMenuTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-menus");

    public void Dispose() => dir.Delete(recursive: true);

    // Clicks in the 1280×720 canvas, origin top left: play, classic, industrial, level 1, ride;
    // in the level, the intro's skip (seen before), then Escape pauses and the pause panel's
    // home button goes back to the menu.
    const string Walk = """
        240 click 280 315
        320 click 390 370
        400 click 260 270
        480 click 190 310
        560 click 1102 648
        900 click 1144 588
        1500 key ESCAPE down
        1502 key ESCAPE up
        1560 click 736 400
        """;

    JsonElement Run(int frames)
    {
        var script = Path.Combine(dir.FullName, "walk.txt");
        File.WriteAllText(script, Walk);
        var data = Path.Combine(dir.FullName, $"data{frames}");
        // a player who has done the tutorial (it locks pause) and seen the first intro (so it can be skipped)
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"demoHogaya":1,"FirstCutScene":1}""");
        var (code, stdout, err) = GameProcess.Run(false, null,
            "--headless", "--ads", "none", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", data, "--input", script);
        Assert.True(code == 0, err);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    [Fact]
    public void APlainStartBootsIntoTheMenuAndAScriptWalksToALevelAndBackHome()
    {
        Assert.Equal("MainMenu", Run(200).GetProperty("scene").GetString());

        var inLevel = Run(1000);
        Assert.Equal("GamePlay", inLevel.GetProperty("scene").GetString());
        Assert.Equal("classic", inLevel.GetProperty("mode").GetString());
        Assert.Equal(1, inLevel.GetProperty("env").GetInt32());
        Assert.Equal(1, inLevel.GetProperty("level").GetInt32());

        Assert.Equal("MainMenu", Run(1800).GetProperty("scene").GetString());
    }
}

using System.Text.Json;

namespace Flipside.Tests.Desktop;

/// <summary>The player's ads switch, in the real game processes: set in settings, kept in settings.json, obeyed from the next start.</summary>
public sealed class AdsSwitchTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-ads");

    public void Dispose() => dir.Delete(recursive: true);

    string Write(string name, string text)
    {
        var path = Path.Combine(dir.FullName, name);
        File.WriteAllText(path, text);
        return path;
    }

    string Log => File.ReadAllText(Path.Combine(dir.FullName, "flipside.log"));

    static int AdsShown(string log) => log.Split('\n').Count(l => l.Contains("ad shown:", StringComparison.Ordinal));

    string Run(params string[] args)
    {
        var log = Path.Combine(dir.FullName, "flipside.log");
        if (File.Exists(log)) File.Delete(log);
        var (code, stdout, err) = GameProcess.Run(false, null, ["--headless", "--data-dir", dir.FullName, .. args]);
        Assert.True(code == 0, err);
        return stdout;
    }

    [Fact]
    public void Ads_switched_off_in_settings_stay_off_from_the_next_start_through_a_fail_and_a_win()
    {
        Write("prefs.json", """{"demoHogaya":1}""");
        // boot: the launch interstitial closed by Escape, then settings (its interstitial closed too), GAME, ADS OFF
        var names = Flipside.Content.SettingsRows.TabNames;
        int game = 640 + (int)Flipside.Content.SettingsRows.TabPlace(Array.IndexOf(names, "GAME"), names.Length).pos.X;
        // the card's rows are placed from its top, y down negative; the card sits on the 1280 × 720 window's centre
        float top = 360 - Flipside.Content.SettingsRows.CardOffset.Y - Flipside.Content.SettingsRows.CardSize.Y / 2;
        int tabY = (int)(top - Flipside.Content.SettingsRows.TabsY), offY = (int)(top - Flipside.Content.SettingsRows.AdsY);
        var walk = Write("walk.txt", $"400 key ESCAPE down\n405 key ESCAPE up\n450 click 638 628\n700 key ESCAPE down\n705 key ESCAPE up\n730 click {game} {tabY}\n760 click 890 {offY}\n");
        Run("--input", walk, "--frames", "800");
        Assert.True(AdsShown(Log) >= 3, "with ads on, the boot showed the launch interstitial, the banner and the settings' ads");
        using (var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, PlayerSettings.FileName))))
            Assert.False(saved.RootElement.GetProperty("ads").GetBoolean());

        // the next start, as a player walks it: boot, PLAY, CLASSIC, INDUSTRIAL, level 1, RIDE, its intro, then a crash
        var toAFail = Write("fail.txt", "300 click 280 315\n360 click 390 370\n420 click 260 270\n480 click 190 310\n560 click 1100 648\n1500 throttle down\n1500 left down\n");
        Assert.Contains("\"result\":\"fail\"", Run("--input", toAFail, "--until-result", "--frames", "4000"));
        Assert.Equal(0, AdsShown(Log));
        var ride = Flipside.Content.LevelLibrary.Find(0, 1)!.RidePath(2);
        Assert.Contains("\"result\":\"win\"", Run("--play", "classic:1:2", "--input", ride, "--until-result"));
        Assert.Equal(0, AdsShown(Log));
        using (var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, PlayerSettings.FileName))))
            Assert.False(saved.RootElement.GetProperty("ads").GetBoolean());
    }
}

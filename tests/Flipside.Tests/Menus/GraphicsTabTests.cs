namespace Flipside.Tests.Menus;

/// <summary>The settings card's graphics tab: each row steps its choice, shows it, and the choice outlives a restart.</summary>
public sealed class GraphicsTabTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-graphics");

    public void Dispose()
    {
        QualitySettings.Reset();
        dir.Delete(recursive: true);
    }

    static string Shown(string row) => Clicker.Find(row + "Value").transform.Find("Label")!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void EachRowStepsItsChoiceShowsItAndTheChoicesComeBackAfterARestart()
    {
        using (var f = new MenuFixture(folder: dir.FullName))
        {
            f.menu.settingsFunction();
            Clicker.Click(f.host, "GraphicsTabButton");
            Assert.Equal(("WINDOWED", "1280 x 720", "ON", "60", "AUTO (4x)", "HIGH", "100%"),
                (Shown("Display"), Shown("Resolution"), Shown("Vsync"), Shown("FrameCap"), Shown("AntiAliasing"), Shown("Shadows"), Shown("RenderScale")));

            // on past the last value wraps round; back goes the other way
            Clicker.Click(f.host, "ShadowsOn", settleFrames: 1);
            Clicker.Click(f.host, "RenderScaleBack", settleFrames: 1);
            Clicker.Click(f.host, "RenderScaleBack", settleFrames: 1);
            Clicker.Click(f.host, "FrameCapBack", settleFrames: 1);
            Clicker.Click(f.host, "FrameCapBack", settleFrames: 1);
            Clicker.Click(f.host, "VsyncValue", settleFrames: 1);
            Clicker.Click(f.host, "ResolutionOn", settleFrames: 1);
            f.host.Step(1);
            Assert.Equal(("OFF", "80%", "UNLIMITED", "OFF"), (Shown("Shadows"), Shown("RenderScale"), Shown("FrameCap"), Shown("Vsync")));
            // the window's size is asked of the host (the window's own file keeps it)
            Assert.Equal((1366, 768, false), PresentationWorld.Current.display.requestedResolution);

            // auto on a software rasterizer is off; in a window opened without samples, turning
            // anti-aliasing on waits for the next start, and the card says so
            QualitySettings.softwareRenderer = true;
            QualitySettings.multisampledWindow = false;
            f.host.Step(1);
            Assert.Equal("AUTO (OFF)", Shown("AntiAliasing"));
            var hint = Clicker.Find("ShadowsOn").transform.parent!.Find("GraphicsHint")!.gameObject.GetComponent<Text>()!;
            Clicker.Click(f.host, "AntiAliasingOn", settleFrames: 1);
            f.host.Step(1);
            Assert.Equal(("OFF", "Changes apply at once."), (Shown("AntiAliasing"), hint.text));
            Clicker.Click(f.host, "AntiAliasingOn", settleFrames: 1);
            f.host.Step(1);
            Assert.Equal(("4x MSAA", "Anti-aliasing comes on at the next start."), (Shown("AntiAliasing"), hint.text));
            Assert.Contains(f.host.Notices.All, n => n.text == "Anti-aliasing comes on at the next start.");

            // full screen of the display-taking kind
            Clicker.Click(f.host, "DisplayOn", settleFrames: 1);
            Assert.True(PlayerSettings.graphics.exclusiveFullscreen);
            Assert.True(PresentationWorld.Current.display.requestedResolution!.Value.fullScreen);
        }

        var g = SettingsFile.Open(dir.FullName).graphics;
        Assert.Equal((ShadowQuality.Off, 80, 0, false, 4, true), (g.shadows, g.renderScale, g.frameCap, g.vsync, g.antiAliasing, g.exclusiveFullscreen));
    }
}

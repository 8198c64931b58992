using Flipside.Desktop.Windowing;

namespace Flipside.Tests.Desktop;

public sealed class WindowSettingsTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-window");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void TheWindowComesBackAsItWasLeft()
    {
        new WindowSettings { width = 1600, height = 900, fullscreen = true }.Save(dir.FullName);
        var s = WindowSettings.Load(dir.FullName);
        Assert.Equal((1600, 900, true), (s.width, s.height, s.fullscreen));
        Assert.Empty(dir.GetFiles("*.tmp-*"));
    }

    [Theory]
    [InlineData("{\"width\":100,\"height\":50,\"fullscreen\":true}", 1280, 720, true)] // too small: the default size
    [InlineData("{\"width\":\"wide\",\"height\":900}", 1280, 720, false)]
    [InlineData("{\"width\":1024,\"hei", 1280, 720, false)]
    [InlineData("[1,2]", 1280, 720, false)]
    public void ADamagedFileGivesTheDefaults(string text, int w, int h, bool full)
    {
        File.WriteAllText(Path.Combine(dir.FullName, WindowSettings.FileName), text);
        var s = WindowSettings.Load(dir.FullName);
        Assert.Equal((w, h, full), (s.width, s.height, s.fullscreen));
    }
}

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
    // each value on its own: the one that reads is kept
    [InlineData("{\"width\":\"wide\",\"height\":900}", 1280, 900, false)]
    [InlineData("{\"width\":1024,\"hei", 1024, 720, false)]
    [InlineData("{\"width\":20000,\"height\":900,\"fullscreen\":true}", 1280, 900, true)] // wider than any window is made
    [InlineData("[1,2]", 1280, 720, false)]
    public void ADamagedFileKeepsEachValueThatReadsAndDefaultsTheRest(string text, int w, int h, bool full)
    {
        File.WriteAllText(Path.Combine(dir.FullName, WindowSettings.FileName), text);
        var s = WindowSettings.Load(dir.FullName);
        Assert.Equal((w, h, full), (s.width, s.height, s.fullscreen));
    }

    [Theory]
    // the window's fields each damaged on their own, as the hostile-file table does for the other data files
    [InlineData("{\"width\": NaN, \"height\": 900, \"fullscreen\": true}", 1280, 900, true)]
    [InlineData("{\"width\": 1600, \"height\": \"\u00ff\", \"fullscreen\": true}", 1600, 720, true)]
    [InlineData("{\"width\": 1600, \"height\": 900, \"fullscreen\": [{}]}", 1600, 900, false)]
    [InlineData("\uFEFF{\"width\": 1600, \"height\": 900, \"fullscreen\": true}\u0000\u0000", 1600, 900, true)]
    public void EachWindowValueSurvivesDamageToTheOthers(string text, int w, int h, bool full)
    {
        File.WriteAllText(Path.Combine(dir.FullName, WindowSettings.FileName), text);
        var s = WindowSettings.Load(dir.FullName);
        Assert.Equal((w, h, full), (s.width, s.height, s.fullscreen));
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("fifo")]
    public async Task AWindowFileThatIsNoFileIsLeftAloneAndGivesTheDefaults(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(dir.FullName, WindowSettings.FileName);
        if (kind == "fifo")
        {
            using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
            p.WaitForExit();
        }
        else File.CreateSymbolicLink(path, kind);
        // a pipe or device must not hold the start up: the load has 20 s, far more than it needs
        var s = await Task.Run(() => WindowSettings.Load(dir.FullName)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal((1280, 720, false), (s.width, s.height, s.fullscreen));
        Assert.NotNull(DataFile.WhyNotAFile(path));
    }
}

using Flipside.Desktop.Windowing;

namespace Flipside.Tests.Desktop;

/// <summary>
/// A program planted where the game was started from (or in a relative PATH entry) never runs
/// in place of the system's opener; the link reaches the real one as one argument.
/// </summary>
public sealed class PlantedOpenerTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("flipside-opener");

    public void Dispose() => root.Delete(recursive: true);

    string Folder(string name) => Directory.CreateDirectory(Path.Combine(root.FullName, name)).FullName;

    /// <summary>A shell script named <paramref name="name"/> in <paramref name="dir"/> that writes its arguments, one a line, to <paramref name="record"/>.</summary>
    static void Plant(string dir, string name, string record)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{record}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    [Fact]
    public void TheOpenerAndFcMatchComeOnlyFromAbsolutePathFoldersThatAreNotTheWorkingFolder()
    {
        if (OperatingSystem.IsWindows()) return;
        var work = Folder("work");
        var trusted = Folder("bin");
        var planted = Path.Combine(root.FullName, "planted-ran");
        var record = Path.Combine(root.FullName, "opener-args");
        foreach (var name in (string[])["xdg-open", "fc-match"])
        {
            Plant(work, name, planted);
            Plant(Folder(Path.Combine("work", "rel")), name, planted);
        }
        Plant(trusted, "xdg-open", record);
        // empty, ".", relative and the working folder itself all come before the trusted folder
        var path = string.Join(Path.PathSeparator, "", ".", "rel", work, work + "/", trusted);

        Assert.Equal(Path.Combine(trusted, "xdg-open"), SystemPrograms.Find("xdg-open", path, work));
        Assert.Null(SystemPrograms.Find("fc-match", path, work));
        Assert.Null(SystemPrograms.Find("../bin/xdg-open", path, work));

        const string url = "https://example.com/a b?x=1&y=$(touch /tmp/x);rm";
        Assert.True(Application.IsWebLink(url, out var uri));
        using (var p = UrlOpener.Open(url, path, work))
        {
            Assert.NotNull(p);
            Assert.True(p!.WaitForExit(20_000));
        }
        Assert.False(File.Exists(planted), "a planted program ran");
        Assert.Equal([uri.AbsoluteUri], File.ReadAllLines(record));

        // nothing but http and https is ever handed over
        File.Delete(record);
        foreach (var bad in (string[])["file:///etc/passwd", "javascript:alert(1)", "--help", "-x https://example.com", "ftp://example.com/"])
            Assert.Null(UrlOpener.Open(bad, path, work));
        Assert.False(File.Exists(record));
    }
}

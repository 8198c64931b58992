using System.Diagnostics;
using System.Text;

namespace Flipside.Tests.Desktop;

/// <summary>Every way the game can be closed runs the exit save and exits 0.</summary>
public sealed class ClosePathTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-close");
    string Log => File.ReadAllText(Path.Combine(dir.FullName, "flipside.log"));

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>Starts the game, waits until it is running, does <paramref name="close"/> to it, and waits for the end.</summary>
    (int code, string stdout, string stderr) RunAndClose(bool window, Action<Process> close, params string[] args)
    {
        // a shell that ran the tests in the background leaves SIGINT ignored, and the game rightly
        // keeps an ignored signal ignored: start it with the default, as a terminal would
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("--default-signal=INT");
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(GameProcess.Window);
        foreach (var a in (string[])["--scene", "TestCourse", "--data-dir", dir.FullName, .. args]) psi.ArgumentList.Add(a);
        if (!window) psi.ArgumentList.Add("--headless");
        using var p = Process.Start(psi)!;
        var err = new StringBuilder();
        var running = new ManualResetEventSlim();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (err) err.AppendLine(e.Data);
            if (e.Data.StartsWith("running ", StringComparison.Ordinal)) running.Set();
        };
        p.BeginErrorReadLine();
        var stdout = p.StandardOutput.ReadToEndAsync();
        try
        {
            Assert.True(running.Wait(60_000), "the game did not start: " + err);
            Thread.Sleep(300);
            close(p);
            Assert.True(p.WaitForExit(20_000), "the game did not close: " + err);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        p.WaitForExit();
        lock (err) return (p.ExitCode, stdout.Result, err.ToString());
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    static void Signal(Process p, string name) => Assert.Equal(0, kill(p.Id, name switch { "TERM" => 15, "INT" => 2, _ => throw new ArgumentException(name) }));

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void ASignalToTheHeadlessGameSavesAndExitsZero(string signal)
    {
        var (code, stdout, stderr) = RunAndClose(false, p => Signal(p, signal), "--frames", "100000000");
        Assert.True(code == 0, stderr);
        Assert.Contains($"SIG{signal} received", Log);
        Assert.Contains("closed; progress is saved", Log);
        Assert.StartsWith("{\"frames\":", stdout);
    }

    [XvfbFact]
    public void EveryWayOfClosingTheWindowSavesAndExitsZero()
    {
        const string Saved = "closed; progress is saved";
        var ways = new List<(string how, Action<Process, Process> close, string logged)>
        {
            ("SIGTERM", (game, _) => Signal(game, "TERM"), Saved),
            ("SIGINT", (game, _) => Signal(game, "INT"), Saved),
            // the display server gone: the save runs before Xlib ends the process
            ("display lost", (_, xvfb) => xvfb.Kill(), "the connection to the display was lost; saving before exit"),
        };
        // a window destroyed from outside, as a window manager or xdotool does (.ci/run installs xdotool)
        if (GameProcess.Which("xdotool") != null) ways.Add(("windowclose", (game, _) => CloseFromOutside(game), Saved));
        var windowFile = Path.Combine(dir.FullName, "window.json");
        foreach (var (how, close, logged) in ways)
        {
            File.Delete(windowFile);
            var (code, _, stderr) = GameProcess.UnderXvfb(xvfb => RunAndClose(true, game => close(game, xvfb)));
            Assert.True(code == 0, $"{how}: {stderr}");
            Assert.Contains(logged, Log);
            // the window comes back as it was left, however it was closed
            Assert.True(File.Exists(windowFile), $"{how}: the window's size was not kept");
            // the UI font is the one the game ships, not whatever the machine has
            Assert.Contains("UI font " + Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf"), Log);
        }
    }

    /// <summary>
    /// Destroys the game's window as xdotool does; on a busy machine the search can come before
    /// the window is there to find, so it is sent again until the game has gone (or 15 s).
    /// </summary>
    static void CloseFromOutside(Process game)
    {
        for (int i = 0; i < 5 && !game.HasExited; i++)
        {
            Xdotool("search", "--name", "^Flipside$", "windowclose");
            game.WaitForExit(3000);
        }
    }

    static void Xdotool(params string[] args)
    {
        using var p = Process.Start("xdotool", args)!;
        p.WaitForExit();
    }

    [Fact]
    public void ADataFolderThatIsAFileStillPlaysWithoutAStackTrace()
    {
        var file = Path.Combine(dir.FullName, "not-a-folder");
        File.WriteAllText(file, "x");
        var (code, stdout, stderr) = GameProcess.Run(false, null, "--headless", "--scene", "TestCourse", "--frames", "30", "--data-dir", file);
        Assert.True(code == 0, stderr);
        Assert.Contains("cannot use the data folder", stderr);
        Assert.DoesNotContain("   at ", stderr);
        Assert.StartsWith("{\"frames\":30", stdout);
    }
}

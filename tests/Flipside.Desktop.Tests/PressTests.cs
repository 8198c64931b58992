using System.Diagnostics;
using System.Text;

namespace Flipside.Tests.Desktop;

/// <summary>Under a virtual screen, taps and clicks faster than the frames all reach the game.</summary>
public sealed class PressTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-press");
    string Log => File.ReadAllText(Path.Combine(dir.FullName, "flipside.log"));

    public void Dispose() => dir.Delete(recursive: true);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    static void Xdotool(params string[] args)
    {
        using var p = Process.Start("xdotool", args)!;
        p.WaitForExit();
    }

    /// <summary>
    /// The game in a window on its own virtual screen: started with these arguments, given
    /// <paramref name="act"/> once it has run for <paramref name="settle"/> seconds, then closed
    /// as SIGTERM closes it; returns the log's count of button clicks and jump requests.
    /// </summary>
    (int clicks, int jumps) Play(string ready, Action act, params string[] args)
    {
        return GameProcess.UnderXvfb(xvfb =>
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in (string[])[GameProcess.Window, "--data-dir", dir.FullName, "--size", "1280x720", "--ads", "none", .. args]) psi.ArgumentList.Add(a);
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
            _ = p.StandardOutput.ReadToEndAsync();
            try
            {
                Assert.True(running.Wait(60_000), "the game did not start: " + err);
                // what the presses are for is on screen (a loaded machine may take a while)
                bool Said() { lock (err) return err.ToString().Contains(ready, StringComparison.Ordinal); }
                for (int i = 0; i < 1200 && !Said(); i++) Thread.Sleep(100);
                Assert.True(Said(), $"never '{ready}': {Log}");
                Thread.Sleep(1000);
                act();
                // queued presses come one a frame, and a loaded machine draws few frames a second
                Thread.Sleep(TimeSpan.FromSeconds(20));
                Assert.Equal(0, kill(p.Id, 15));
                Assert.True(p.WaitForExit(30_000), "the game did not close: " + err);
            }
            finally
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
            }
            Assert.Contains("XInput 2 raw events", Log);
            var counts = Log.Split('\n').Last(l => l.Contains("button clicks,", StringComparison.Ordinal));
            var words = counts[(counts.IndexOf("input: ", StringComparison.Ordinal) + 7)..].Split(' ');
            return (int.Parse(words[0]), int.Parse(words[3]));
        });
    }

    [XvfbFact]
    public void ZeroDelayTapsOfSpaceInALevelEachAskForAJump()
    {
        if (GameProcess.Which("xdotool") == null) return;
        File.WriteAllText(Path.Combine(dir.FullName, "prefs.json"), "{\"demoHogaya\":1}");
        // after the countdown: bursts of four taps with no delay between them, inside one frame or
        // two (a hundred in one go would bounce the standing bike over: each one is a real jump)
        var (_, jumps) = Play("the play panel is up", () =>
        {
            for (int burst = 0; burst < 5; burst++)
            {
                Xdotool(["key", "--delay", "0", "space", "space", "space", "space"]);
                Thread.Sleep(1200);
            }
        }, "--play", "classic:1:1");
        Assert.True(jumps == 20, $"{jumps} jumps asked for: {Log}");
    }

    [XvfbFact]
    public void ZeroDelayClicksOnAMenuButtonEachPressIt()
    {
        if (GameProcess.Which("xdotool") == null) return;
        // the home panel's sound switch (its two buttons take turns at one place)
        var (clicks, _) = Play("running MainMenu", () => Xdotool(["mousemove", "732", "628", "click", "--repeat", "100", "--delay", "0", "1"]), "--scene", "MainMenu");
        Assert.True(clicks == 100, $"{clicks} clicks: {Log}");
    }
}

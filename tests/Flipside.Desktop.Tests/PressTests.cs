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

    const int SIGCONT = 18, SIGSTOP = 19;

    static void Xdotool(params string[] args)
    {
        using var p = Process.Start("xdotool", args)!;
        p.WaitForExit();
    }

    /// <summary>What the game has said on its error stream so far, and a wait for what it says next.</summary>
    sealed class Said(StringBuilder err, int pid)
    {
        public string Text { get { lock (err) return err.ToString(); } }

        /// <summary>How many times a line has said this.</summary>
        public int Count(string what) => Text.Split('\n').Count(l => l.Contains(what, StringComparison.Ordinal));

        /// <summary>
        /// Sends the events while the game is stopped, so all of them come to it between two of
        /// its frames, however a loaded machine schedules the sender and the game.
        /// </summary>
        public void InOneFrame(Action send)
        {
            Assert.Equal(0, kill(pid, SIGSTOP));
            try
            {
                send();
                // the server has them once the sender returns; give it a moment to write them out
                Thread.Sleep(200);
            }
            finally { Assert.Equal(0, kill(pid, SIGCONT)); }
        }

        /// <summary>Waits until <paramref name="done"/> holds of the text, at most <paramref name="seconds"/>; a loaded machine may take a while.</summary>
        public bool Until(Func<string, bool> done, int seconds)
        {
            for (int i = 0; i < seconds * 10; i++)
            {
                if (done(Text)) return true;
                Thread.Sleep(100);
            }
            return done(Text);
        }

        /// <summary>Presses the game took one a frame after they came faster than its frames ("Space" or "clicks"), as it tells when a burst is all taken.</summary>
        public int Taken(string what)
        {
            var pattern = what == "clicks" ? @"input: (\d+) clicks came faster" : $@"input: (\d+) presses of {what} came faster";
            return System.Text.RegularExpressions.Regex.Matches(Text, pattern).Sum(m => int.Parse(m.Groups[1].Value));
        }
    }

    /// <summary>
    /// The game in a window on its own virtual screen: started with these arguments, given
    /// <paramref name="act"/> once <paramref name="ready"/> is said and a second has passed, then
    /// closed as SIGTERM closes it; returns the log's count of button clicks and jump requests.
    /// </summary>
    (int clicks, int jumps) Play(string ready, Action<Said> act, params string[] args)
    {
        return GameProcess.UnderXvfb(xvfb =>
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in (string[])[GameProcess.Window, "--data-dir", dir.FullName, "--size", "1280x720", "--ads", "none", .. args]) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = new StringBuilder();
            var said = new Said(err, p.Id);
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (err) err.AppendLine(e.Data);
            };
            p.BeginErrorReadLine();
            _ = p.StandardOutput.ReadToEndAsync();
            try
            {
                Assert.True(said.Until(t => t.Contains("running ", StringComparison.Ordinal), 60), "the game did not start: " + said.Text);
                // what the presses are for is on screen
                Assert.True(said.Until(t => t.Contains(ready, StringComparison.Ordinal), 120), $"never '{ready}': {Log}");
                Thread.Sleep(1000);
                act(said);
                // the last press taken is acted on in the frame that takes it; one more for good measure
                Thread.Sleep(1000);
                Assert.Equal(0, kill(p.Id, 15));
                Assert.True(p.WaitForExit(30_000), "the game did not close: " + said.Text);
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
        // A hundred taps with no delay between them, ten at a time between two of the game's
        // frames. Each asks for a real jump, and hops in place drift the bike back until one
        // tips it over (a crashed bike jumps no more), so R starts each ten from the line again.
        const int Bursts = 10, Taps = 10;
        const string Up = "the play panel is up";
        var (_, jumps) = Play(Up, said =>
        {
            for (int burst = 1; burst <= Bursts; burst++)
            {
                Assert.True(said.Until(_ => said.Count(Up) >= burst, 120), $"burst {burst}: the play panel never came back: {Log}");
                Thread.Sleep(500);
                said.InOneFrame(() => Xdotool(["key", "--delay", "0", .. Enumerable.Repeat("space", Taps)]));
                // taken one a frame, however slowly a loaded machine draws them
                Assert.True(said.Until(_ => said.Taken("Space") >= burst * Taps, 180), $"burst {burst}: {said.Taken("Space")} taps taken: {Log}");
                Thread.Sleep(300);
                if (burst < Bursts) Xdotool(["key", "r"]);
            }
        }, "--play", "classic:1:1");
        Assert.True(jumps == Bursts * Taps, $"{jumps} jumps asked for: {Log}");
    }

    [XvfbFact]
    public void ZeroDelayClicksOnAMenuButtonEachPressIt()
    {
        if (GameProcess.Which("xdotool") == null) return;
        // the home panel's sound switch (its two buttons take turns at one place), a hundred clicks between two frames
        var (clicks, _) = Play("running MainMenu", said =>
        {
            Xdotool(["mousemove", "732", "628"]);
            Thread.Sleep(300);
            said.InOneFrame(() => Xdotool(["click", "--repeat", "100", "--delay", "0", "1"]));
            Assert.True(said.Until(_ => said.Taken("clicks") >= 100, 180), $"{said.Taken("clicks")} clicks taken: {Log}");
        }, "--scene", "MainMenu");
        Assert.True(clicks == 100, $"{clicks} clicks: {Log}");
    }
}

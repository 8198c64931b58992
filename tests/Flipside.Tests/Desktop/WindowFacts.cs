using System.Diagnostics;

namespace Flipside.Tests.Desktop;

/// <summary>A test that opens the real window under a virtual screen; skipped, with the reason, where xvfb-run is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        // xUnit skips a test whose Skip is not null, so where the tool is found it must stay
        // unset.
        if (GameProcess.Which("xvfb-run") == null)
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth): the window cannot be opened here";
    }
}

/// <summary>Runs the built game (copied next to the tests) and collects what it says: the runner headless, the desktop app in a window.</summary>
internal static class GameProcess
{
    /// <summary>Runs <paramref name="run"/> with DISPLAY set to a fresh virtual screen (Xvfb picks a free display and says when it is ready).</summary>
    public static T UnderXvfb<T>(Func<Process, T> run)
    {
        var psi = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var xvfb = Process.Start(psi)!;
        xvfb.BeginErrorReadLine();
        var old = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var line = xvfb.StandardOutput.ReadLineAsync();
            int display = -1;
            Assert.True(line.Wait(30_000) && int.TryParse(line.Result, out display), "Xvfb did not start");
            Environment.SetEnvironmentVariable("DISPLAY", $":{display}");
            return run(xvfb);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", old);
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit();
        }
    }

    /// <summary>The runner without a window, what the desktop app hands its headless runs to.</summary>
    public static string Runner => Path.Combine(AppContext.BaseDirectory, "flipside-run.dll");

    /// <summary>The desktop app: only a test project built on it has it beside the tests.</summary>
    public static string Window => Path.Combine(AppContext.BaseDirectory, "flipside.dll");

    /// <summary>
    /// Returns the first match in PATH order, or null when no folder has the tool.
    /// </summary>
    public static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Under a virtual screen, the desktop app; otherwise the runner.</summary>
    public static (int code, string stdout, string stderr) Run(bool underXvfb, Action<ProcessStartInfo>? env, params string[] args) =>
        Start(underXvfb ? Window : Runner, underXvfb, env, args);

    /// <summary>The desktop app with no virtual screen (what it does where no window can open).</summary>
    public static (int code, string stdout, string stderr) RunDesktop(Action<ProcessStartInfo>? env, params string[] args) =>
        Start(Window, false, env, args);

    static (int code, string stdout, string stderr) Start(string executable, bool underXvfb, Action<ProcessStartInfo>? env, string[] args)
    {
        var psi = new ProcessStartInfo(underXvfb ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (underXvfb)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // a run that names no folder gets one of its own: never the machine's, never another test's
        var scratch = Directory.CreateTempSubdirectory("flipside-run");
        psi.Environment[Flipside.Platform.DataFolder.EnvironmentVariable] = scratch.FullName;
        env?.Invoke(psi);
        try
        {
            return Wait(psi, args);
        }
        finally
        {
            try { scratch.Delete(recursive: true); } catch (IOException) { }
        }
    }

    static (int code, string stdout, string stderr) Wait(ProcessStartInfo psi, string[] args)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Flipside {string.Join(' ', args)} did not finish in 2 minutes");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}

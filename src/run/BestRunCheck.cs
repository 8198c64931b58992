using System.Diagnostics;
using Flipside.Game;

namespace Flipside.Desktop;

/// <summary>
/// Checks a kept best run the only exact way there is: rides it again, in a fresh headless game
/// process of this build with a scratch data folder of its own (so it neither waits for this
/// copy's lock nor touches its files), and reads the answer from its exit code.
/// </summary>
public static class BestRunCheck
{
    /// <summary>A run this long is never a finish: the check gives up and keeps the best.</summary>
    public const int TimeoutMs = 120_000;

    public static void Install() => ReplayLibrary.verifier = path => Verify(path);

    /// <summary>A best run of one of the player's own levels rides that level: the scratch folder gets a copy of it.</summary>
    static void CopyPlayerLevel(string replayPath, string scratch)
    {
        try
        {
            var level = Replay.Parse(BoundedText.ReadFile(replayPath)).level;
            if (!level.StartsWith(PlayerLevelPlay.IdPrefix, StringComparison.Ordinal)) return;
            var name = level[PlayerLevelPlay.IdPrefix.Length..];
            if (!Content.PlayerLevels.Exists(name)) return;
            var to = Path.Combine(scratch, Content.PlayerLevels.FolderName);
            Directory.CreateDirectory(to);
            File.Copy(Content.PlayerLevels.LevelPath(name), Path.Combine(to, name + Content.PlayerLevels.Extension));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            // the check then says it could not tell, and the best is kept
            Flipside.Platform.Debug.LogWarning($"the best run {replayPath}'s level could not be copied for its check: {e.Message}");
        }
    }

    /// <summary>
    /// True when the run reaches its recorded finish, false when it does not, null when it could
    /// not be told. <paramref name="game"/> is the game's assembly to run under dotnet (tests);
    /// by default this very program, as it was started.
    /// </summary>
    public static bool? Verify(string replayPath, string? game = null)
    {
        var scratch = Directory.CreateTempSubdirectory("flipside-check");
        try
        {
            CopyPlayerLevel(replayPath, scratch.FullName);
            var self = game != null ? "dotnet" : Environment.ProcessPath;
            if (self == null) return null;
            var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // started as "dotnet flipside.dll" (the developer build) or as the release's own command
            game ??= Path.GetFileNameWithoutExtension(self) == "dotnet" ? System.Reflection.Assembly.GetEntryAssembly()?.Location : null;
            if (game != null) psi.ArgumentList.Add(game);
            foreach (var a in (string[])["--headless", "--ads", "none", "--replay", replayPath, "--data-dir", scratch.FullName]) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(TimeoutMs))
            {
                p.Kill(entireProcessTree: true);
                return null;
            }
            return p.ExitCode switch { 0 => true, ReplayRun.MismatchExitCode => false, _ => null };
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Flipside.Platform.Debug.LogWarning($"the best run {replayPath} could not be checked: {e.Message}");
            return null;
        }
        finally
        {
            try { scratch.Delete(recursive: true); } catch (IOException) { }
        }
    }
}

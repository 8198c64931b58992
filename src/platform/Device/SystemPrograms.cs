namespace Flipside.Platform;

/// <summary>
/// Finds the system programs the game starts (the link opener, fc-match, xdg-screensaver) at an
/// absolute path, so a file of the same name planted in the folder the game was started from
/// (or in a relative PATH entry such as "." or an empty one) never runs in their place. Process
/// starts given a bare name look there on some systems; Windows always does.
/// </summary>
public static class SystemPrograms
{
    /// <summary>
    /// The program's absolute path from the PATH entries that are absolute and not the working
    /// folder, or null when none holds it. <paramref name="pathVariable"/> and
    /// <paramref name="workingFolder"/> default to this process's.
    /// </summary>
    public static string? Find(string name, string? pathVariable = null, string? workingFolder = null)
    {
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0) return null;
        pathVariable ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        var cwd = Normal(workingFolder ?? Environment.CurrentDirectory);
        foreach (var entry in pathVariable.Split(Path.PathSeparator))
        {
            var dir = entry.Trim().Trim('"');
            if (dir.Length == 0 || !Path.IsPathFullyQualified(dir)) continue;
            if (string.Equals(Normal(dir), cwd, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal)) continue;
            foreach (var file in Names(name))
            {
                var candidate = Path.Combine(dir, file);
                if (IsProgram(candidate)) return candidate;
            }
        }
        return null;
    }

    /// <summary>The Windows program that opens a link: explorer.exe from the Windows folder, never from PATH or the working folder.</summary>
    public static string? WindowsUrlHandler()
    {
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
        if (string.IsNullOrEmpty(windows)) return null;
        var explorer = Path.Combine(windows, "explorer.exe");
        return File.Exists(explorer) ? explorer : null;
    }

    static IEnumerable<string> Names(string name)
    {
        if (!OperatingSystem.IsWindows() || Path.HasExtension(name))
        {
            yield return name;
            yield break;
        }
        yield return name + ".exe";
        yield return name + ".com";
    }

    static bool IsProgram(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            if (OperatingSystem.IsWindows()) return true;
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (File.GetUnixFileMode(path) & anyExecute) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    static string Normal(string dir)
    {
        try { return Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return dir; }
    }
}

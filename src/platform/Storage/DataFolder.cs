namespace Flipside.Platform;

/// <summary>Where the game keeps its store and log.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "FLIPSIDE_DATA_DIR";

    /// <summary>
    /// The first of: the --data-dir option, $FLIPSIDE_DATA_DIR, then on Windows
    /// %APPDATA%\Flipside, elsewhere $XDG_DATA_HOME/flipside, ~/.local/share/flipside (or the
    /// local application data folder where there is no home). <paramref name="windowsAppData"/>
    /// is the roaming application data folder when the game runs on Windows (by default this
    /// system's): Windows has no XDG folders, and a HOME that Wine passes on from Linux is no
    /// Windows path.
    /// </summary>
    public static string Resolve(string? option, Func<string, string?>? getEnv = null, string? windowsAppData = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var env = getEnv(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        windowsAppData ??= OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData) : null;
        if (windowsAppData != null)
            return Path.Combine(windowsAppData.Length > 0 ? windowsAppData : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Flipside");
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "flipside");
        var home = getEnv("HOME");
        if (!string.IsNullOrWhiteSpace(home)) return Path.Combine(home, ".local", "share", "flipside");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "flipside");
    }
}

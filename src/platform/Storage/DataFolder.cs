namespace Flipside.Platform;

/// <summary>Where the game keeps its store and log.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "FLIPSIDE_DATA_DIR";

    /// <summary>
    /// The first of: the --data-dir option, $FLIPSIDE_DATA_DIR, $XDG_DATA_HOME/flipside,
    /// ~/.local/share/flipside (or the local application data folder where there is no home).
    /// </summary>
    public static string Resolve(string? option, Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var env = getEnv(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "flipside");
        var home = getEnv("HOME");
        if (!string.IsNullOrWhiteSpace(home)) return Path.Combine(home, ".local", "share", "flipside");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "flipside");
    }
}

using System.Reflection;

namespace Flipside.Platform;

/// <summary>
/// Which build is running: the product version from the build props and the commit the SDK
/// stamps into the informational version ("0.1.0+3f2a..."). A build outside a git checkout
/// has no commit and says "unknown".
/// </summary>
public static class BuildInfo
{
    public static string version { get; }
    public static string commit { get; }

    /// <summary>"Flipside 0.1.0 (3f2a9c1)": what --version prints and the log and replays start with.</summary>
    public static string versionLine => $"{Application.productName} {version} ({commit})";

    static BuildInfo()
    {
        var informational = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        (version, commit) = Parse(informational);
    }

    /// <summary>Splits an informational version into the version and a short commit id.</summary>
    public static (string version, string commit) Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return ("0.0.0", "unknown");
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, "unknown");
        var id = informational[(plus + 1)..];
        bool hex = id.Length >= 7 && id.All(Uri.IsHexDigit);
        return (informational[..plus], hex ? id[..7].ToLowerInvariant() : "unknown");
    }
}

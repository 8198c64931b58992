namespace Flipside.Platform;

/// <summary>The running program: quitting, opening web links, and whether it has the player's attention.</summary>
public static class Application
{
    /// <summary>How the desktop opens a link; headless runs leave it unset and only log.</summary>
    public static Action<string>? urlOpener { get; set; }

    public static bool isDebugBuild => Device.isDebugBuild;
    public static string productName => "Flipside";
    public static string version => BuildInfo.version;
    public static int targetFrameRate { get; set; } = -1;
    public static bool isFocused { get; internal set; } = true;

    /// <summary>The links opened (or refused) so far this run, newest last: what tests look at.</summary>
    public static IReadOnlyList<string> openedUrls => opened;
    static readonly List<string> opened = new();

    /// <summary>Opens one of the game's own pages by id (the menu sets it); a link "page:ID" goes here.</summary>
    public static Func<string, bool>? pageOpener { get; set; }
    public const string PageScheme = "page:";

    /// <summary>
    /// Opens an http or https link with the desktop's default handler, or "page:ID" as the
    /// game's own page. Anything else (files, other schemes, malformed text) is logged and
    /// ignored, so a link from data can never start a program.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (url != null && url.StartsWith(PageScheme, StringComparison.Ordinal))
        {
            lock (opened) opened.Add(url);
            if (pageOpener?.Invoke(url[PageScheme.Length..]) == true) return true;
            Debug.LogWarning($"OpenURL: no page '{Excerpt.Of(url)}' here");
            return false;
        }
        if (!IsWebLink(url, out var uri))
        {
            Debug.LogWarning($"OpenURL: ignored '{url}': only http and https links are opened");
            return false;
        }
        var text = uri.AbsoluteUri;
        lock (opened) opened.Add(text);
        if (urlOpener == null)
        {
            Debug.Log($"OpenURL: {text} (no desktop to open it)");
            return true;
        }
        try
        {
            urlOpener(text);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Debug.LogWarning($"OpenURL: could not open {text}: {e.Message}");
            return false;
        }
    }

    public static bool IsWebLink(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>Asks the host to close the game after this frame (the store is flushed first).</summary>
    public static void Quit(int exitCode = 0)
    {
        var d = PresentationWorld.Current.display;
        d.quitRequested = true;
        d.quitCode = exitCode;
    }

    internal static void ResetForTests()
    {
        lock (opened) opened.Clear();
    }
}

namespace Flipside.Platform;

/// <summary>The system clipboard. The desktop host sets <see cref="writer"/>; headless runs keep the text only here.</summary>
public static class Clipboard
{
    public static Action<string>? writer { get; set; }

    /// <summary>The text last copied this run (what tests look at).</summary>
    public static string? lastText { get; private set; }

    /// <summary>Puts text on the clipboard; false when the desktop refused it (the text is still remembered).</summary>
    public static bool SetText(string text)
    {
        lastText = text;
        if (writer == null) return true;
        try
        {
            writer(text);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Debug.LogWarning($"Clipboard: could not copy: {e.Message}");
            return false;
        }
    }

    internal static void ResetForTests() => lastText = null;
}

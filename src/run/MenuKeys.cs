using Flipside.Platform;

namespace Flipside.Desktop.Windowing;

/// <summary>
/// The menu keys: Escape presses the visible panel's back button and Enter its main button,
/// just as a click would. The game's menu code reads no keyboard; the keys only press the
/// on-screen buttons, in the window and in headless scripted runs alike.
/// </summary>
public sealed class MenuKeys
{
    readonly Host host;

    MenuKeys(Host host) => this.host = host;

    /// <summary>Hooks the keys to a host, after the pointer has had its turn each frame.</summary>
    public static void Attach(Host host)
    {
        var world = PresentationWorld.Of(host);   // the pointer's hook goes in first
        _ = world;
        var keys = new MenuKeys(host);
        host.InputReady += keys.Process;
    }

    void Process()
    {
        var input = host.Input;
        if (AdLayer.Of(host).showing != null) return; // a full-screen ad covers the menu
        if (input.GetKeyDown(KeyCode.Escape)) Press(UIShortcutRole.Back);
        if (input.GetKeyDown(KeyCode.Return)) Press(UIShortcutRole.Main);
    }

    void Press(UIShortcutRole role)
    {
        var button = PresentationWorld.Of(host).events.ShortcutButton(role);
        button?.onClick.Invoke();
    }
}

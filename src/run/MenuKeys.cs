using System.Numerics;
using Flipside.Platform;

namespace Flipside.Desktop.Windowing;

/// <summary>
/// The menu keys, for every screen: the arrows (or the pad's d-pad) move a visible focus to
/// the nearest button that way and Tab (Shift+Tab back) through them in reading order; Enter,
/// Space or pad A press the focused button, or the panel's main one when none has the focus;
/// Escape or pad B press its back button; Left and Right press its browse buttons where it
/// has them (the showroom's bikes). The game's menu code reads no keyboard: the keys only
/// press the on-screen buttons, just as a click would, in the window and in headless runs
/// alike. While the keyboard rides a level none of this happens, and a key used here is used
/// up for the frame, so it does nothing else.
/// </summary>
public sealed class MenuKeys
{
    readonly Host host;
    readonly Func<bool> keysRide;

    MenuKeys(Host host, Func<bool> keysRide)
    {
        this.host = host;
        this.keysRide = keysRide;
    }

    /// <summary>Hooks the keys to a host, after the pointer has had its turn each frame.</summary>
    /// <param name="keysRide">True while the keys ride (a level's play panel): the menu keys stand aside.</param>
    public static void Attach(Host host, Func<bool>? keysRide = null)
    {
        var world = PresentationWorld.Of(host);   // the pointer's hook goes in first
        _ = world;
        var keys = new MenuKeys(host, keysRide ?? (() => false));
        host.InputReady += keys.Process;
    }

    void Process()
    {
        var input = host.Input;
        var events = PresentationWorld.Of(host).events;
        if (AdLayer.Of(host).showing != null) return; // a full-screen ad covers the menu
        if (BindingCapture.active) return;            // the next key is the player's new binding
        if (keysRide())
        {
            events.Focus(null);
            return;
        }
        if (Down(input, KeyCode.Escape, PadButton.B) && Press(events, UIShortcutRole.Back)) Use(input, KeyCode.Escape, PadButton.B);
        bool enter = Down(input, KeyCode.Return, PadButton.A), space = Down(input, KeyCode.Space, null);
        if (enter || space)
        {
            var b = events.focused != null && events.FocusRect(out _, out _) ? events.focused : events.ShortcutButton(UIShortcutRole.Main);
            if (b != null)
            {
                b.onClick.Invoke();
                Use(input, KeyCode.Return, PadButton.A);
                Use(input, KeyCode.Space, null);
            }
        }
        // the focus moves without using the key up: a panel that reads the arrows itself still gets them
        if (Down(input, KeyCode.LeftArrow, PadButton.DpadLeft))
        {
            if (Press(events, UIShortcutRole.Previous)) Use(input, KeyCode.LeftArrow, PadButton.DpadLeft);
            else events.MoveFocus(new Vector2(-1, 0));
        }
        if (Down(input, KeyCode.RightArrow, PadButton.DpadRight))
        {
            if (Press(events, UIShortcutRole.Next)) Use(input, KeyCode.RightArrow, PadButton.DpadRight);
            else events.MoveFocus(new Vector2(1, 0));
        }
        if (Down(input, KeyCode.UpArrow, PadButton.DpadUp)) events.MoveFocus(new Vector2(0, 1));
        if (Down(input, KeyCode.DownArrow, PadButton.DpadDown)) events.MoveFocus(new Vector2(0, -1));
        if (Down(input, KeyCode.Tab, null)) events.FocusNext(input.GetKey(KeyCode.LeftShift) ? -1 : 1);
    }

    static bool Down(InputState input, KeyCode key, PadButton? pad) =>
        input.GetKeyDown(key) || (pad is { } p && input.GetPadButtonDown(p));

    /// <summary>Uses up this frame's press: what reads the key after the menu keys sees it held, not pressed.</summary>
    static void Use(InputState input, KeyCode key, PadButton? pad)
    {
        input.Consume(key);
        if (pad is { } p) input.Consume(p);
    }

    static bool Press(UIEventSystem events, UIShortcutRole role)
    {
        var button = events.ShortcutButton(role);
        button?.onClick.Invoke();
        return button != null;
    }
}

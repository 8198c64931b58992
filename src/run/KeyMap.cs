using Flipside.Game;
using Flipside.Platform;

namespace Flipside.Desktop.Windowing;

/// <summary>
/// The player's bindings between the physical keys and buttons and the key codes the game
/// reads: while any input bound to an action is down, every game key of that action is held
/// (throttle holds up and W, and so on), so the bike controller, the tutorial and the pause
/// keys read the same codes whatever the player pressed. Also answers the settings panel's
/// key capture with the next key or button pressed.
/// </summary>
public sealed class KeyMap
{
    readonly bool[] down = new bool[RideBindings.ActionCount];
    // keys stay released after a capture until every key is let go, so the answering press does nothing else
    bool holdOff;

    /// <summary>Whether an action's input was down at the last poll.</summary>
    public bool Down(RideAction a) => down[(int)a];

    /// <summary>True while the game must not see the keyboard (a capture waits, or its key is still held).</summary>
    public bool withheld => BindingCapture.active || holdOff;

    /// <summary>Window: reads the bound keys and the first gamepad's buttons; feeds a waiting capture.</summary>
    public void PollWindow(IKeyboardState window, bool pad)
    {
        if (BindingCapture.active)
        {
            window.OfferPressed(pad);
            holdOff = true;
        }
        var set = RideBindings.current;
        bool any = false;
        for (int a = 0; a < RideBindings.ActionCount; a++)
        {
            bool d = false;
            for (int s = 0; s < BindingSet.KeySlots; s++)
                if (set.Key(a, s) is { } n && window.KeyDown(n)) d = true;
            if (pad && set.Pad(a) is { } p && window.PadDown(p)) d = true;
            down[a] = d;
            any |= d;
        }
        if (holdOff && !BindingCapture.active && !any && !window.AnyKeyDown()) holdOff = false;
    }

    /// <summary>A scripted run's physical keys (press and pad lines) through the same bindings; feeds a waiting capture.</summary>
    public void PollScript(InputScript script)
    {
        var pressed = script.wentDownNow;
        for (int i = 0; i < pressed.Count && BindingCapture.active; i++)
        {
            var n = pressed[i];
            if (n.StartsWith("pad:", StringComparison.Ordinal)) BindingCapture.OfferPad(n[4..]);
            else BindingCapture.OfferKey(n);
            holdOff = true;
        }
        if (BindingCapture.active) holdOff = true;
        var set = RideBindings.current;
        bool any = false;
        for (int a = 0; a < RideBindings.ActionCount; a++)
        {
            bool d = false;
            for (int s = 0; s < BindingSet.KeySlots; s++)
                if (set.Key(a, s) is { } n && script.KeyHeld(n)) d = true;
            if (set.Pad(a) is { } p && script.PadHeld(p)) d = true;
            down[a] |= d;
            any |= d;
        }
        if (holdOff && !BindingCapture.active && !any && !script.AnyHeld) holdOff = false;
    }

    /// <summary>Puts the actions' states into the game's key codes (all released while the keyboard is withheld).</summary>
    public void Write(InputState input, InputScript? script = null)
    {
        for (int a = 0; a < RideBindings.ActionCount; a++)
        {
            bool d = down[a] && !withheld;
            foreach (var code in RideBindings.Scheme.GameKeys(a))
                input.SetKey(code, d || (script?.Holds(code) ?? false));
        }
    }

    public void Clear() => Array.Clear(down);

    // the riding keys' codes by the script name of their own key (UP → up arrow, W → W)
    static readonly (string name, KeyCode code)[] ownKeys =
        InputScript.KeyNames.Where(k => IsActionCode(k.Value)).Select(k => (BindingSet.Normalize(k.Key), k.Value)).ToArray();

    /// <summary>Outside the riding scenes: a script's pressed keys hold their own codes, as the window's keys do there.</summary>
    public static void WriteUnbound(InputState input, InputScript script)
    {
        foreach (var (name, code) in ownKeys) input.SetKey(code, script.KeyHeld(name) || script.Holds(code));
    }

    /// <summary>Whether a game key code is an action's (the map writes it; the window's own poll leaves it alone).</summary>
    public static bool IsActionCode(KeyCode code)
    {
        for (int a = 0; a < RideBindings.ActionCount; a++)
            foreach (var c in RideBindings.Scheme.GameKeys(a))
                if (c == code) return true;
        return false;
    }
}

/// <summary>The window's keyboard and first gamepad, by the keys' and buttons' stored names.</summary>
public interface IKeyboardState
{
    bool KeyDown(string name);
    bool PadDown(string name);
    /// <summary>Whether any bindable key, Escape or Enter is down.</summary>
    bool AnyKeyDown();
    /// <summary>Offers the keys (and with a gamepad, its buttons) pressed since the last poll to a waiting capture.</summary>
    void OfferPressed(bool pad);
}

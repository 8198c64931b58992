namespace Flipside.Game;

/// <summary>What the player can bind a key or a gamepad button to.</summary>
public enum RideAction { Throttle, Brake, LeanBack, LeanForward, Jump, Pause, Restart }

/// <summary>
/// What the riding bindings mean: each action's id in the settings file, its label on the
/// panel, the key codes the game reads for it (the bike, the tutorial and the pause keys read
/// these whatever the player pressed) and its default keys and pad button.
/// </summary>
public static class RideBindings
{
    public const int ActionCount = 7;

    public static readonly BindingScheme Scheme = new(
        ["throttle", "brake", "leanBack", "leanForward", "jump", "pause", "restart"],
        ["Throttle", "Brake", "Lean back", "Lean forward", "Jump", "Pause", "Restart"],
        [[KeyCode.UpArrow, KeyCode.W], [KeyCode.DownArrow, KeyCode.S], [KeyCode.LeftArrow, KeyCode.A], [KeyCode.RightArrow, KeyCode.D], [KeyCode.Space], [KeyCode.P], [KeyCode.R]],
        [["UP", "W"], ["DOWN", "S"], ["LEFT", "A"], ["RIGHT", "D"], ["SPACE", null], ["P", null], ["R", null]],
        ["RIGHT_TRIGGER_2", "LEFT_TRIGGER_2", "LEFT_FACE_LEFT", "LEFT_FACE_RIGHT", "RIGHT_FACE_DOWN", "MIDDLE_RIGHT", "MIDDLE_LEFT"]);

    /// <summary>The running host's riding bindings.</summary>
    public static BindingSet current => PlayerSettings.Bindings(Scheme);

    public static string Id(RideAction a) => Scheme.Id((int)a);
    public static string Label(RideAction a) => Scheme.Label((int)a);
    public static ReadOnlySpan<KeyCode> GameKeys(RideAction a) => Scheme.GameKeys((int)a);

    public static bool TryParseAction(string id, out RideAction a)
    {
        int i = Scheme.IndexOf(id);
        a = (RideAction)Math.Max(i, 0);
        return i >= 0;
    }

    public static string? Key(this BindingSet set, RideAction a, int slot) => set.Key((int)a, slot);
    public static string? Pad(this BindingSet set, RideAction a) => set.Pad((int)a);
    public static string? BindKey(this BindingSet set, RideAction a, int slot, string name) => set.BindKey((int)a, slot, name);
    public static string? BindPad(this BindingSet set, RideAction a, string name) => set.BindPad((int)a, name);

    /// <summary>The settings panel waits for a key (or with <see cref="BindingCapture.PadSlot"/> a button) for this action.</summary>
    public static void BeginCapture(RideAction a, int slot) => BindingCapture.Begin(current, (int)a, slot);
}

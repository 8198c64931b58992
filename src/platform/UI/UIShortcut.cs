namespace Flipside.Platform;

/// <summary>What a button is to the keyboard: a panel's way back, its main action, or its browse buttons.</summary>
public enum UIShortcutRole { Back, Main, Previous, Next }

/// <summary>
/// Marks a button as its panel's back or main button (or the one that browses back or on),
/// so a key can press it (the desktop maps Escape, Enter, Left and Right). Of several marked
/// buttons the topmost live, interactable one wins; a button may carry more than one mark.
/// </summary>
public sealed class UIShortcut : Behaviour
{
    public UIShortcutRole role;
}

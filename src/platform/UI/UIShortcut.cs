namespace Flipside.Platform;

/// <summary>What a button is to the keyboard: a panel's way back or its main action.</summary>
public enum UIShortcutRole { Back, Main }

/// <summary>
/// Marks a button as its panel's back or main button, so a key can press it (the desktop
/// maps Escape and Enter). Of several marked buttons the topmost live, interactable one wins.
/// </summary>
public sealed class UIShortcut : Behaviour
{
    public UIShortcutRole role;
}

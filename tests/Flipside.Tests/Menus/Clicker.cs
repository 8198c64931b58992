namespace Flipside.Tests.Menus;

/// <summary>Clicks on-screen buttons with the mouse, by name, as a player would: press, then release over it.</summary>
internal static class Clicker
{
    /// <summary>The live button of that name in the active scene (the first found, depth first).</summary>
    public static Button Find(string name)
    {
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
        {
            foreach (var b in root.GetComponentsInChildren<Button>())
                if (b.gameObject.name == name && b.isActiveAndEnabled) return b;
        }
        throw new InvalidOperationException($"no live button named '{name}' in {SceneManager.GetActiveScene().name}");
    }

    /// <summary>Lets a panel's slide settle, then clicks the button at its centre.</summary>
    public static void Click(HeadlessHost host, string name, int settleFrames = 60)
    {
        host.Step(settleFrames);
        var button = Find(name);
        var canvas = button.gameObject.GetComponentInParent<Canvas>()!;
        var at = canvas.CanvasToScreen(button.rectTransform.worldRect.center);
        host.Input.mousePosition = at;
        host.Input.SetMouseButton(true);
        host.Step(1);
        host.Input.SetMouseButton(false);
        host.Step(1);
    }
}

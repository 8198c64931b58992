using Flipside.Content.Menus;
using Flipside.Game;

namespace Flipside.Tests.Menus;

/// <summary>The real "MainMenu" scene in a headless host, started, with the ad requests it made.</summary>
internal sealed class MenuFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly List<string> ads = new();

    /// <param name="folder">A data folder to keep the store and the player's settings in; in memory without one.</param>
    public MenuFixture(Action<PrefFile>? store = null, string? folder = null)
    {
        GameStatics.ResetAll();
        MenuAds.handler = ads.Add;
        var prefs = folder != null ? new PrefFile(folder) : new PrefFile();
        store?.Invoke(prefs);
        host = new HeadlessHost(prefs) { RethrowScriptExceptions = true };
        host.RegisterScene(MainMenuScene.SceneName, MainMenuScene.Build);
        host.RegisterScene("GamePlay", () => new GameObject("Level"));
        host.LoadSceneNow(MainMenuScene.SceneName);
        host.Step(1);
    }

    public MainMenuScript menu => MainMenuScript.instance!;
    public ModeSelectionCode modes => ModeSelectionCode.instance!;

    public int Key(string key) => host.Store.Get(key);
    public void Set(string key, int value) => host.Store.Set(key, value);

    /// <summary>The one table panel shown, or −1 (none) / −2 (more than one).</summary>
    public int ActivePanel()
    {
        // Two active panels, say 0 and 6, take found from -1 to 0 to -2, where it stays.
        int found = -1;
        for (int i = 0; i < menu.allPanels.Length; i++)
            if (menu.allPanels[i].activeSelf) found = found == -1 ? i : -2;
        return found;
    }

    public void Press(forBtns b) => menu.clickfunction((int)b);

    public AudioSource ClickSource => menu.audioClick!.GetComponent<AudioSource>()!;

    public void Dispose()
    {
        MenuAds.handler = null;
        host.Dispose();
        GameStatics.ResetAll();
    }
}

using BenchmarkDotNet.Attributes;
using Flipside.Content;
using Flipside.Content.Menus;
using Flipside.Game;

namespace Flipside.Benchmarks;

/// <summary>
/// One main-menu frame headless with every level of every chain open: the unlock refresh
/// walks all 380 level buttons, the worst case of the menu's per-frame pass. Measured on the
/// home panel (cash and switches), in the showroom (store refresh, camera glide, sliders) and
/// with the settings panel over home on its controls tab (bindings, volume sliders).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class MenuBenchmarks
{
    HeadlessHost host = null!;

    /// <summary>Not a table panel: the settings overlay over home.</summary>
    public const int SettingsOverlay = -1;

    [Params(MainMenuScript.HomePanel, MainMenuScript.ShowroomPanel, SettingsOverlay)]
    public int panel;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        var store = new PrefFile();
        foreach (var chain in LevelChains.Classic.Concat(LevelChains.NewMode)) store.Set(chain.progressKey, 1000);
        store.Set(PrefKeys.TOTALSCORE, 123456);
        host = new HeadlessHost(store);
        ContentRegistry.RegisterAll(host);
        host.LoadSceneNow(MainMenuScene.SceneName);
        host.Step(2);
        if (panel == MainMenuScript.ShowroomPanel)
        {
            ModeSelectionCode.instance!.industrialmodelevelsfunction(3);
            MainMenuScript.instance!.clickfunction((int)forBtns.NEXTBTNSELECT);
        }
        if (panel == SettingsOverlay)
        {
            MainMenuScript.instance!.settingsFunction();
            host.Step(2);
            MainMenuScript.instance!.settingsPanel!.GetComponentInChildren<SettingsTabs>()!.Show(1);
        }
        host.Step(120);
    }

    [Benchmark(Description = "main-menu frame, every level open")]
    [InvocationCount(600)]
    public void MenuFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

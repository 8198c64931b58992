using BenchmarkDotNet.Attributes;
using Flipside.Content;
using Flipside.Desktop;
using Flipside.Game;

namespace Flipside.Benchmarks;

/// <summary>
/// Level frames outside the ride, headless: an intro rolling (intro 2: the camera move, the
/// spinning tyres, the letterbox; the scene is loaded anew for each iteration so the intro
/// never ends mid-measurement), a tutorial hint holding the level (the hand and its ring move
/// on real time), and the win panel after its star bursts.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class IntroBenchmarks
{
    HeadlessHost host = null!;

    [Params("intro", "hint", "win")]
    public string frame = "intro";

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        var store = new PrefFile();
        if (frame != "hint") store.Set(PrefKeys.demoHogaya, 1);
        host = new HeadlessHost(store);
        ContentRegistry.RegisterAll(host);
        if (frame == "intro") return;
        Load(intro: null);
        for (int i = 0; i < 400 && !(GameManager.instance.IsAlive() && GameManager.instance.allPanels[GameManager.PlayPanel].activeSelf); i++) host.Step();
        if (frame == "hint") fordemosetting.instance!.flip_trigger();
        else
        {
            GameManager.totalCoinsCount = 3;
            GameManager.instance!.completeInvokeFun();
        }
        host.Step(240);
    }

    void Load(int? intro)
    {
        PlayRun.Select(new PlayId(0, 1, 1), 0, intro);
        host.LoadSceneNow(GamePlayScene.SceneName);
        host.Step(2);
    }

    [IterationSetup]
    public void Fresh()
    {
        if (frame == "intro") Load(intro: 2);
    }

    [Benchmark(Description = "level frame: intro, frozen hint, win panel")]
    [InvocationCount(300)]
    public void LevelFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

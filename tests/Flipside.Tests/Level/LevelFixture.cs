using System.Reflection;
using Flipside.Content;
using Flipside.Desktop;
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>
/// The real "GamePlay" scene in a fresh headless host, from program-start statics, with a
/// level selected as the menus select it. Construction runs to the level start.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public readonly HeadlessHost host;

    public LevelFixture(string id = "classic:1:1", Action<PrefFile>? store = null, bool tutorialDone = true, bool start = true)
    {
        GameStatics.ResetAll();
        var prefs = new PrefFile();
        if (tutorialDone) prefs.Set(PrefKeys.demoHogaya, 1);
        store?.Invoke(prefs);
        host = new HeadlessHost(prefs) { RethrowScriptExceptions = true };
        ContentRegistry.RegisterAll(host);
        Assert.True(PlayId.TryParse(id, out var play, out var why), why);
        PlayRun.Select(play!, 0);
        host.LoadSceneNow(GamePlayScene.SceneName);
        if (!start) return;
        for (int i = 0; i < 5 && !GameManager.instance.IsAlive(); i++) host.Step();
        Assert.True(GameManager.instance.IsAlive(), "the level never started");
    }

    /// <summary>Rides a script as --play does (frame 1 is the level start) until a win or fail panel; returns the script frames.</summary>
    public int RideScript(InputScript script, int maxFrames = Options.PlayFrames)
    {
        var run = new PlayRun(new Options { Play = new PlayId(0, 1, 1), Frames = maxFrames, UntilResult = true }, maxFrames);
        while (true)
        {
            int frame = run.NextFrame();
            if (frame > 0) script.Apply(host.Input, frame);
            host.Step();
            if (run.Finished()) return run.scriptFrames;
        }
    }

    public GameManager gm => GameManager.instance!;
    public int Key(string key) => host.Store.Get(key);

    /// <summary>Runs whole frames for this many real seconds.</summary>
    public void Run(float seconds) => host.Advance(seconds);

    /// <summary>Through the countdown: the play panel is up.</summary>
    public void ToRiding()
    {
        for (int i = 0; i < 400 && !Shown(GameManager.PlayPanel); i++) host.Step();
        Assert.True(Shown(GameManager.PlayPanel), "the countdown never ended");
    }

    public bool Shown(int panel) => gm.allPanels[panel].activeSelf;
    public string result => gm.resultShown;

    /// <summary>The button under a panel (or anywhere in the scene) by its object's name.</summary>
    public Button Button(string name)
    {
        foreach (var b in FindAll<Button>()) if (b.gameObject.name == name && b.gameObject.activeInHierarchy) return b;
        throw new InvalidOperationException($"no live button '{name}'");
    }

    public static IEnumerable<T> FindAll<T>() where T : class
    {
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
            foreach (var c in root.GetComponentsInChildren<T>(includeInactive: true)) yield return c;
    }

    /// <summary>Calls a behaviour's contact method the way the physics step would.</summary>
    public static void Enter(Behaviour b, Collider c) => Contact(b, "OnTriggerEnter", c);
    public static void Exit(Behaviour b, Collider c) => Contact(b, "OnTriggerExit", c);

    static void Contact(Behaviour b, string method, Collider c) =>
        b.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.Invoke(b, new object[] { c });

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetAll();
    }
}

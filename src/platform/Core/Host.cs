namespace Flipside.Platform;

/// <summary>
/// One run of the game: the current scene, the clock, the physics world, the store, input
/// and services. Game code reaches it through static facades (Time, Input, PrefStore,
/// SceneManager...) over <see cref="Current"/>. The headless and desktop hosts share this loop.
/// </summary>
public class Host : IDisposable
{
    static Host? current;
    /// <summary>The host that was current when this one was made: a host made inside a running game (a course check's) gives it back on dispose.</summary>
    readonly Host? outer;
    bool disposed;

    /// <summary>The host of this process's running game.</summary>
    public static Host Current => current ?? throw new InvalidOperationException("no game host is running");
    public static bool HasCurrent => current != null;

    /// <summary>At most this many fixed steps a frame, so one slow frame cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    readonly Dictionary<string, Action> sceneBuilders = new(StringComparer.Ordinal);
    readonly List<EngineObject> destroyQueue = new();
    readonly List<GameObject> built = new();
    int buildDepth;
    string? pendingLoad;
    double fixedAccumulator;

    internal readonly Lifecycle Lifecycle;
    internal readonly Scheduler Scheduler;
    internal readonly PhysicsWorld Physics;

    public PrefFile Store { get; }

    /// <summary>The player's settings, kept beside the store (in memory when the store is).</summary>
    public SettingsFile Settings { get; }
    /// <summary>Messages for the player about the game itself (saving); the desktop host shows them.</summary>
    public Notices Notices { get; } = new();
    public InputState Input { get; } = new();
    public Scene ActiveScene { get; private set; }

    /// <summary>Rethrow exceptions from game scripts (tests) instead of logging and going on (players).</summary>
    public bool RethrowScriptExceptions { get; set; }

    /// <summary>How many exceptions game scripts have thrown in this run (a headless run that saw any fails).</summary>
    public int ScriptExceptionCount { get; private set; }

    // clock
    internal float timeScale = 1f;
    internal float deltaTime;
    internal float unscaledDeltaTime;
    internal float frameDeltaTime;
    internal float fixedDeltaTime = 0.02f;
    internal double time;
    internal double unscaledTime;
    internal double fixedTime;
    internal int frameCount;
    internal bool inFixedStep;

    public float TimeScale => timeScale;
    public int FrameCount => frameCount;
    public double GameTime => time;

    /// <summary>Raised after each frame's end-of-frame work: the desktop host draws here.</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// Raised at the very start of each frame, with the clock already advanced: the in-window
    /// ad networks count their loads and countdowns here and deliver what fell due.
    /// </summary>
    public event Action? FrameStarting;

    /// <summary>
    /// Work handed over from other threads (ad and analytics callbacks), run on the frame
    /// thread at one fixed point: the start of the frame, before any script of that frame.
    /// </summary>
    public FrameQueue Callbacks { get; } = new();

    /// <summary>Raised right after the frame's input snapshot, before Update: the UI dispatches pointer events here.</summary>
    public event Action? InputReady;

    public Host(PrefFile? store = null)
    {
        outer = current;
        Store = store ?? new PrefFile();
        Settings = Store.FilePath is { } prefs ? SettingsFile.Open(Path.GetDirectoryName(prefs)!, Store) : new SettingsFile();
        current = this;
        if (Settings.TakeOpenNotice() is { } settingsNotice) Notices.Post(settingsNotice);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        ActiveScene = new Scene("");
    }

    // ---- scenes ----

    /// <summary>Registers the builder of a named scene; it makes the scene's objects with new GameObject(...).</summary>
    public void RegisterScene(string name, Action builder) => sceneBuilders[name] = builder;

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);
    public IEnumerable<string> SceneNames => sceneBuilders.Keys;

    internal void RequestLoad(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
        {
            Debug.LogError($"LoadScene: no scene named '{name}'");
            return;
        }
        pendingLoad = name;
    }

    /// <summary>Loads a scene now (the host's first scene, or tests); in game code use SceneManager.LoadScene.</summary>
    public void LoadSceneNow(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var builder))
            throw new ArgumentException($"no scene named '{name}'; known: {string.Join(", ", sceneBuilders.Keys)}");
        var old = ActiveScene;
        var next = new Scene(name);
        // Surviving objects move across; everything else goes with the old scene.
        var keep = new List<GameObject>();
        foreach (var root in old.roots.ToArray())
        {
            if (root.persistent && root.IsAlive()) keep.Add(root);
            else DestroyNow(root);
        }
        old.roots.Clear();
        old.isLoaded = false;
        foreach (var go in keep)
        {
            SetSceneRecursive(go, next);
            next.roots.Add(go);
        }
        ActiveScene = next;
        Physics.OnSceneChanged();
        BeginBuild();
        try { builder(); }
        finally { EndBuild(wake: true); }
    }

    static void SetSceneRecursive(GameObject go, Scene s)
    {
        go.scene = s;
        foreach (var c in go.transform.children) SetSceneRecursive(c.gameObject, s);
    }

    /// <summary>Every object of the active scene, surviving ones included, depth first.</summary>
    internal IEnumerable<GameObject> AllObjects()
    {
        var roots = ActiveScene.roots;
        for (int i = 0; i < roots.Count; i++)
            foreach (var go in Walk(roots[i])) yield return go;
    }

    static IEnumerable<GameObject> Walk(GameObject go)
    {
        yield return go;
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++)
            foreach (var g in Walk(ch[i].gameObject)) yield return g;
    }

    /// <summary>
    /// The first object of the active scene, in <see cref="AllObjects"/> order, that matches: a
    /// search by tag or name walks thousands of objects, and a nested enumerator per object
    /// would make it allocate for each one.
    /// </summary>
    internal GameObject? FirstObject<TKey>(TKey key, Func<GameObject, TKey, bool> match)
    {
        var roots = ActiveScene.roots;
        for (int i = 0; i < roots.Count; i++)
            if (FirstIn(roots[i], key, match) is { } found) return found;
        return null;
    }

    static GameObject? FirstIn<TKey>(GameObject go, TKey key, Func<GameObject, TKey, bool> match)
    {
        if (match(go, key)) return go;
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++)
            if (FirstIn(ch[i].gameObject, key, match) is { } found) return found;
        return null;
    }

    // ---- building ----

    internal bool IsBuilding => buildDepth > 0;

    internal void BeginBuild() => buildDepth++;

    internal void EndBuild(bool wake)
    {
        if (--buildDepth > 0) return;
        if (!wake) { built.Clear(); return; }
        var roots = new HashSet<GameObject>();
        var order = new List<GameObject>();
        foreach (var go in built)
        {
            var r = go.transform.root.gameObject;
            if (roots.Add(r)) order.Add(r);
        }
        built.Clear();
        foreach (var r in order)
            if (r.IsAlive()) Lifecycle.RefreshTree(r);
    }

    internal void OnObjectCreated(GameObject go)
    {
        if (IsBuilding) built.Add(go);
    }

    // ---- the frame ----

    /// <summary>
    /// One frame: fixed steps for the scaled time built up (FixedUpdate, physics, contacts),
    /// input snapshot, Update, timers and routines, LateUpdate, end-of-frame destroys and a
    /// pending scene load, store flush.
    /// </summary>
    public void Frame(float realDeltaTime)
    {
        current = this;
        if (realDeltaTime < 0 || float.IsNaN(realDeltaTime)) realDeltaTime = 0;
        frameCount++;
        unscaledDeltaTime = realDeltaTime;
        frameDeltaTime = realDeltaTime * timeScale;
        deltaTime = frameDeltaTime;
        time += frameDeltaTime;
        unscaledTime += realDeltaTime;
        Notices.Tick(unscaledTime);

        FrameStarting?.Invoke();
        Callbacks.Run(this);
        Lifecycle.StartPass(frameStart: true);
        fixedAccumulator += frameDeltaTime;
        int steps = 0;
        while (fixedAccumulator >= fixedDeltaTime - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            FixedStep();
            fixedAccumulator -= fixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator > fixedDeltaTime) fixedAccumulator = 0;
        Physics.StepFraction = (float)Math.Clamp(fixedAccumulator / fixedDeltaTime, 0, 1);

        Input.Snapshot();
        InputReady?.Invoke();
        Lifecycle.StartPass();
        Lifecycle.UpdatePass();
        Scheduler.RunTimers();
        Scheduler.RunRoutines();
        Lifecycle.StartPass();
        Lifecycle.LateUpdatePass();
        EndOfFrame();
        FrameEnded?.Invoke();
    }

    void FixedStep()
    {
        inFixedStep = true;
        deltaTime = fixedDeltaTime;
        Lifecycle.StartPass();
        Lifecycle.FixedUpdatePass();
        Physics.Step(fixedDeltaTime);
        Physics.DeliverContacts();
        fixedTime += fixedDeltaTime;
        deltaTime = frameDeltaTime;
        inFixedStep = false;
    }

    void EndOfFrame()
    {
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        if (pendingLoad != null)
        {
            var name = pendingLoad;
            pendingLoad = null;
            LoadSceneNow(name);
        }
        Lifecycle.Compact();
        Store.Flush();
        Settings.FlushIfDue(unscaledTime);
        TakeStoreNotices();
    }

    void TakeStoreNotices()
    {
        while (Store.TryTakeNotice(out var text)) Notices.Post(text);
    }

    /// <summary>
    /// Starts the fixed steps' phase afresh, so what follows no longer depends on how much
    /// game time built up before. Called in a frame-start Start, the first step comes a full
    /// step of game time later.
    /// </summary>
    internal void ResetFixedStepPhase() => fixedAccumulator = 0;

    internal void QueueDestroy(EngineObject obj) => destroyQueue.Add(obj);

    void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DisableTree(go);
                DestroyTree(go);
                if (go.transform.parent != null)
                {
                    // detach without refreshing: the tree is already dead
                    go.transform.DetachDead();
                }
                else go.scene.roots.Remove(go);
                break;
            case Component c:
                c.destroyPending = true;
                if (c.isLive) { c.isLive = false; c.EngineDisable(); }
                c.destroyed = true;
                if (c.awoken) c.EngineDestroy();
                c.gameObject.RemoveComponent(c);
                break;
        }
    }

    void DisableTree(GameObject go)
    {
        go.destroyPending = true;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.destroyPending = true;
            if (c.isLive) { c.isLive = false; c.EngineDisable(); }
        }
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) DisableTree(ch[i].gameObject);
    }

    void DestroyTree(GameObject go)
    {
        go.destroyed = true;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.destroyed = true;
            if (c.awoken) c.EngineDestroy();
        }
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) DestroyTree(ch[i].gameObject);
    }

    // ---- application events ----

    /// <summary>The window lost or regained the player's attention.</summary>
    public void SetApplicationPaused(bool paused) =>
        Lifecycle.ForEachLive(b => Lifecycle.Guard(b, "OnApplicationPause", () => b.OnApplicationPause(paused)));

    /// <summary>Logs a script exception; true means carry on, false lets it propagate.</summary>
    internal bool Report(EngineObject owner, string where, Exception e)
    {
        ScriptExceptionCount++;
        Debug.LogError($"{owner.GetType().Name} on '{(owner as Component)?.gameObject?.name ?? owner.name}' threw in {where}: {e}");
        return !RethrowScriptExceptions;
    }

    /// <summary>
    /// The exit save: writes what is pending (retrying a little), reports a last failure, and
    /// returns whether everything reached disk. Safe to call more than once.
    /// </summary>
    public bool ExitSave()
    {
        // the settings first: a failed settings write is retried with the store's own
        Settings.Save();
        bool saved = Store.Flush(final: true);
        TakeStoreNotices();
        return saved;
    }

    /// <summary>Flushes the store and forgets this host.</summary>
    public virtual void Dispose()
    {
        ExitSave();
        Physics.Dispose();
        disposed = true;
        if (current == this) current = outer is { disposed: false } ? outer : null;
        GC.SuppressFinalize(this);
    }
}

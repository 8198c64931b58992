/*
 * Pins the order in which the engine calls a behaviour's lifecycle methods. Recorder writes each
 * call into the shared static list; a test builds a scene through Make, steps the host and
 * compares the list with the exact order expected. Most tests clear the list between setup and the
 * step they measure, so only that step's calls are compared. The last test looks at object lookup
 * instead.
 */
namespace Flipside.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Shared by all recorders and tests in this class, so each test that reads it clears it first;
    /// leftovers from an earlier test would break the exact comparison.
    /// </summary>
    static readonly List<string> calls = new();
    /// <summary>
    /// Fixed steps depend on the frame time and would clutter the other sequences, so they are
    /// recorded only while this is set.
    /// </summary>
    static bool recordFixed;

    sealed class Recorder : Behaviour
    {
        public string id = "";
        public Action<Recorder>? onStart;
        protected override void Awake() => calls.Add($"{id}.Awake");
        protected override void OnEnable() => calls.Add($"{id}.OnEnable");
        protected override void Start() { calls.Add($"{id}.Start"); onStart?.Invoke(this); }
        public Action<Recorder>? onUpdate;
        /// <summary>
        /// The hook is dropped after its first call, so it acts in one frame only.
        /// </summary>
        protected override void Update() { calls.Add($"{id}.Update"); onUpdate?.Invoke(this); onUpdate = null; }
        protected override void LateUpdate() => calls.Add($"{id}.LateUpdate");
        protected override void FixedUpdate() { if (recordFixed) calls.Add($"{id}.FixedUpdate"); }
        protected override void OnDisable() => calls.Add($"{id}.OnDisable");
        protected override void OnDestroy() => calls.Add($"{id}.OnDestroy");
    }

    static Recorder Make(string id, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(id);
        if (parent != null) go.transform.SetParent(parent);
        go.SetActive(active);
        var r = go.AddComponent<Recorder>();
        // The id is set after AddComponent, which works because Awake waits until the scene or
        // template is built. Were it called at once, the log would show an empty id.
        r.id = id;
        return r;
    }

    [Fact]
    public void SceneObjectsWakeAfterTheBuildThenStartBeforeTheirFirstFrame()
    {
        calls.Clear();
        using var host = TestHost.Create(() =>
        {
            var a = Make("a");
            Make("b", a.transform);
            calls.Add("built");
        });
        Assert.Equal(new[] { "built", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, calls);
        calls.Clear();
        // Long enough for one fixed step to fall in this frame; the tests that use 0.01 get none.
        host.FrameTime = 0.02f;
        recordFixed = true;
        host.Step();
        recordFixed = false;
        Assert.Equal(new[] { "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, calls);
    }

    [Theory]
    [InlineData(true)]   // off across a frame boundary
    [InlineData(false)]  // off and on inside one frame's Update
    public void ABehaviourSwitchedOffAndOnKeepsItsPlaceInThePasses(bool acrossFrames)
    {
        calls.Clear();
        Recorder? a = null, c = null;
        using var host = TestHost.Create(() =>
        {
            a = Make("a");
            Make("b");
            c = Make("c");
        });
        host.Step();
        // Both cases start with a off. Across frames, a whole step passes without it and it is
        // back on before the next. Otherwise c's Update switches it on partway through the step,
        // after a's turn has gone by.
        a!.gameObject.SetActive(false);
        if (acrossFrames) host.Step();
        else c!.onUpdate = _ => a.gameObject.SetActive(true);
        if (acrossFrames) a.gameObject.SetActive(true);
        host.Step();
        // Drops the calls of the switching itself; the next step shows the settled order. Had a
        // been added again at the end, the list would read b, c, a.
        calls.Clear();
        host.Step();
        Assert.Equal(new[] { "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate" }, calls);
    }

    [Fact]
    public void AnInactiveParentHidesItsChildrenUntilActivated()
    {
        calls.Clear();
        Recorder? child = null;
        GameObject? parent = null;
        using var host = TestHost.Create(() =>
        {
            parent = new GameObject("p");
            parent.SetActive(false);
            child = Make("c", parent.transform);
        });
        host.Step(2);
        // Not even Awake has run: an object under an inactive parent is not woken, although its
        // own activeSelf is true.
        Assert.Empty(calls);
        Assert.False(child!.gameObject.activeInHierarchy);
        Assert.True(child.gameObject.activeSelf);

        parent!.SetActive(true);
        // Activating the parent wakes and enables the child inside the SetActive call, with no
        // step in between.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, calls);
        calls.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, calls); // Awake only once
    }

    [Fact]
    public void ADisabledBehaviourWakesButNeitherEnablesNorUpdates()
    {
        calls.Clear();
        Recorder? r = null;
        using var host = TestHost.Create(() => { r = Make("r"); r.enabled = false; });
        host.Step(2);
        // Awake depends on the object being active, not on the behaviour being enabled; OnEnable,
        // Start and the updates need both.
        Assert.Equal(new[] { "r.Awake" }, calls);
        calls.Clear();
        r!.enabled = true;
        host.FrameTime = 0.01f; // no fixed step this frame
        host.Step();
        Assert.Equal(new[] { "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, calls);
    }

    [Fact]
    public void ObjectsSpawnedInUpdateStartBeforeLateUpdateAndUpdateNextFrame()
    {
        calls.Clear();
        // The template holds a builder, so the recorder is made when the spawner instantiates it,
        // not during the scene build.
        var t = new Template("spawned", () => Make("s").gameObject);
        using var host = TestHost.Create(() =>
        {
            var spawner = new GameObject("spawner").AddComponent<Spawner>();
            spawner.template = t;
        });
        host.FrameTime = 0.01f;
        host.Step();
        // The spawn happens during the Update pass. The new object is started before LateUpdate
        // and joins that pass, but its own first Update comes a frame later.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start", "s.LateUpdate" }, calls);
        calls.Clear();
        host.Step();
        Assert.Equal(new[] { "s.Update", "s.LateUpdate" }, calls);
    }

    sealed class Spawner : Behaviour
    {
        public Template? template;
        /// <summary>
        /// Limits the spawner to one object; a second one in the next frame would add its calls to
        /// the list being compared.
        /// </summary>
        bool done;
        protected override void Update()
        {
            if (done) return;
            done = true;
            Instantiate(template!, new Vector3(1, 2, 3), Quaternion.Identity);
        }
    }

    [Fact]
    public void AnObjectActivatedInsideAnotherStartIsStartedInTheSamePass()
    {
        calls.Clear();
        Recorder? later = null;
        using var host = TestHost.Create(() =>
        {
            // Made first but inactive, so it is neither woken nor started until the hook in
            // first's Start switches it on.
            later = Make("later", active: false);
            var first = Make("first");
            first.onStart = _ => later.gameObject.SetActive(true);
        });
        host.FrameTime = 0.01f;
        calls.Clear();
        host.Step();
        // Activation runs Awake and OnEnable inside first's Start, and the same pass then goes on
        // to start the newcomer, so it also gets this frame's Update. It updates second although
        // it was made first: the place in the passes comes from being enabled, not from being
        // created.
        Assert.Equal(new[] { "first.Start", "later.Awake", "later.OnEnable", "later.Start", "first.Update", "later.Update", "first.LateUpdate", "later.LateUpdate" }, calls);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameAndLeavesTheObjectAbsent()
    {
        calls.Clear();
        Recorder? r = null;
        using var host = TestHost.Create(() => r = Make("r"));
        host.Step();
        calls.Clear();
        EngineObject.Destroy(r!.gameObject);
        // Destroy only marks the object; it stays usable until the end of the next step, after
        // LateUpdate.
        Assert.True(r.gameObject.IsAlive());
        host.FrameTime = 0.01f;
        host.Step();
        Assert.Equal(new[] { "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, calls); // alive until the frame ends
        Assert.False(r.gameObject.IsAlive());
        // The reference r is still not null here, so IsAlive is what tells that the component went
        // with its object.
        Assert.False(r.IsAlive());
        Assert.Empty(host.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void FindsByTagOnlyActiveObjectsAndComponentsAcrossTheTree()
    {
        GameObject? root = null, hidden = null;
        using var host = TestHost.Create(() =>
        {
            root = new GameObject("root") { tag = "Ground" };
            var mid = new GameObject("mid") { tag = "Ground" };
            mid.transform.SetParent(root.transform);
            hidden = new GameObject("hidden") { tag = "Coins" };
            hidden.transform.SetParent(mid.transform);
            hidden.AddComponent<Recorder>().id = "h";
            hidden.SetActive(false);
        });
        // Root and mid both match, so nested objects are found too. The Coins object exists but is
        // inactive, so the tag search passes over it.
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Ground").Length);
        Assert.Null(GameObject.FindWithTag("Coins"));
        Assert.Null(root!.GetComponentInChildren<Recorder>());
        Assert.NotNull(root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Same(root.transform, hidden!.transform.root);
        // The upward search begins at the object itself and finds its recorder although the object
        // is inactive.
        Assert.Same(hidden.GetComponent<Recorder>(), hidden.GetComponentInParent<Recorder>());
        Assert.Equal("mid", root.transform.GetChild(0).name);
    }
}

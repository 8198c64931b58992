namespace Flipside.Game;

/// <summary>
/// What the ghost is drawn with: one node per recorded body, in the recorded order, carrying
/// see-through copies of that body's drawn pieces, and nothing that collides or steps.
/// </summary>
public sealed class GhostFigure
{
    public readonly GameObject root;
    public readonly Transform[] parts;
    public readonly string layout;
    /// <summary>The figure's own materials, with the alpha each is drawn at from afar.</summary>
    public readonly (Material material, float alpha)[] paints;

    public GhostFigure(GameObject root, Transform[] parts, string layout, (Material, float)[] paints)
    {
        this.root = root;
        this.parts = parts;
        this.layout = layout;
        this.paints = paints;
    }
}

/// <summary>
/// The ghost of the level's best run, in the "GamePlay" scene. At the scene's start it reads
/// the best replay and its pose track and builds the ghost's figure (a track that is missing,
/// damaged or not its best run's, or a figure put together otherwise, shows no ghost). From
/// each level start it counts the physics steps and, while the player's ghost setting is on
/// and no replay is being watched, draws the figure at the track's pose for that step,
/// blended as the bodies are. It reads poses and moves its own figure, nothing
/// else: the player's ride is the same with it or without it. It also records the player's
/// run, step by step, and writes the track when that run is kept as the new best.
/// </summary>
public sealed class GhostRider : Behaviour
{
    /// <summary>Builds the see-through figure of bike N (content sets it); null leaves the level without a ghost.</summary>
    public Func<int, GhostFigure?>? figureFor;
    /// <summary>Where the ghost rides beside the bike's line: a little behind it, seen from the riding camera.</summary>
    public Vector3 offset = new(0, 0, 0.8f);
    /// <summary>Close to the player the ghost fades to this share of its alpha, so it never hides the bike.</summary>
    public float nearAlpha = 0.5f;
    public float fadeStart = 1f, fadeEnd = 2.5f;

    GhostTrack? track;
    GhostFigure? figure;
    /// <summary>The best run when its track is missing or stale: watching it re-simulates it, and records it again.</summary>
    Replay? rebuild;
    bool rebuilding;
    GameManager? level;
    int levelRun;
    int step;
    bool recording;
    Motorcycle_Controller? bike;
    Rigidbody[] bodies = Array.Empty<Rigidbody>();
    float alphaShown = -1;

    /// <summary>The track shown (tests).</summary>
    public GhostTrack? shownTrack => figure != null ? track : null;
    public GhostFigure? shownFigure => figure;
    /// <summary>Steps since the level start.</summary>
    public int stepsRidden => step;

    protected override void OnEnable() => ReplayRecorder.kept += OnKept;
    protected override void OnDisable() => ReplayRecorder.kept -= OnKept;

    protected override void Start()
    {
        var library = ReplayRecorder.keptIn;
        if (library == null || figureFor == null) return;
        var id = LevelRows.CurrentLevelId();
        var best = library.Best(id);
        if (best == null) return;
        var path = library.GhostPath(id);
        rebuild = best;
        var t = GhostTrack.TryRead(path);
        if (t == null) return;
        if (!t.Belongs(best))
        {
            Debug.Log($"ghost {path} is not of the best run kept now: not shown");
            return;
        }
        var f = figureFor(t.bike);
        if (f == null) return;
        if (f.layout != t.layout || f.parts.Length != t.bodies)
        {
            // the bike is put together otherwise now: its poses would tear the figure apart
            Debug.Log($"ghost {path} was recorded on a bike built otherwise: not shown");
            Destroy(f.root);
            return;
        }
        rebuild = null;
        track = t;
        figure = f;
        f.root.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return;
        var mc = Motorcycle_Controller.instance;
        if (!ReferenceEquals(mc, bike))
        {
            // a fresh bike (the level start, or a second chance): its parts, once
            bike = mc;
            bodies = mc.IsAlive() ? mc!.GetComponentsInChildren<Rigidbody>(includeInactive: true) : Array.Empty<Rigidbody>();
        }
        if (!ReferenceEquals(gm, level) || gm!.run != levelRun)
        {
            // the level start (or a restart's) came in this frame's start pass: step 0 is the spawn pose
            level = gm;
            levelRun = gm!.run;
            step = 0;
            // a watched best run whose track is missing re-simulates that run exactly: record it again
            rebuilding = rebuild != null && ReplayRecorder.kind == ReplayRecorder.RunKind.Watching
                && ReplayWatch.watched is { } watched && watched.SameRun(rebuild);
            recording = ReplayRecorder.keptIn != null && bodies.Length > 0
                && (ReplayRecorder.kind == ReplayRecorder.RunKind.Normal || rebuilding);
            if (recording) GhostRecorder.Begin(bodies);
        }
        if (recording) GhostRecorder.Add(bodies);
        step++;
    }

    void OnKept(Replay replay)
    {
        if (!recording) return;
        recording = false;
        if (ReplayRecorder.lastWasBest && ReplayRecorder.keptIn is { } library) GhostRecorder.Save(replay, library);
    }

    protected override void LateUpdate()
    {
        if (rebuilding) WatchRebuild();
        if (figure == null || track == null) return;
        bool visible = GhostSetting.on && ReferenceEquals(GameManager.instance, level) && level.IsAlive() && level!.run == levelRun
            && ReplayRecorder.kind != ReplayRecorder.RunKind.Watching;
        if (figure.root.activeSelf != visible) figure.root.SetActive(visible);
        if (!visible) return;
        Place(step - 1, Time.fixedStepFraction);
    }

    /// <summary>
    /// The watched best run's finish: when the watch reached it as recorded (not taken over,
    /// the same race time) the poses recorded on the way are its track again. A run that went
    /// elsewhere (another build's physics) leaves the level without a ghost.
    /// </summary>
    void WatchRebuild()
    {
        var gm = GameManager.instance;
        if (!recording || ReplayRecorder.kind != ReplayRecorder.RunKind.Watching || !ReferenceEquals(gm, level) || !gm.IsAlive() || gm!.run != levelRun)
        {
            rebuilding = recording = false;
            return;
        }
        var result = gm!.resultShown;
        if (result is not ("win" or "fail")) return;
        rebuilding = recording = false;
        if (result == "win" && gm.raceTime is float t && Math.Abs(RideReport.Round(t, 3) - rebuild!.raceTime) < 0.0005
            && ReplayRecorder.keptIn is { } library && GhostRecorder.Save(rebuild, library))
        {
            Debug.Log($"ghost of {rebuild.level} recorded again from its watched best run");
            rebuild = null;
        }
    }

    /// <summary>The figure at the track's pose, <paramref name="fraction"/> of the way from step <paramref name="from"/> to the next.</summary>
    public void Place(int from, float fraction)
    {
        if (figure == null || track == null) return;
        var parts = figure.parts;
        Vector3 near = default;
        for (int i = 0; i < parts.Length; i++)
        {
            track.Sample(from, fraction, i, out var p, out var q);
            p += offset;
            parts[i].SetPositionAndRotation(p, q);
            if (i == 0) near = p;
        }
        Fade(near);
    }

    /// <summary>Fades the ghost as it comes near the player's bike.</summary>
    void Fade(Vector3 ghostAt)
    {
        float share = 1f;
        if (bodies.Length > 0 && bodies[0].IsAlive())
        {
            float d = Vector3.Distance(bodies[0].transform.position, ghostAt);
            share = nearAlpha + (1f - nearAlpha) * Math.Clamp((d - fadeStart) / (fadeEnd - fadeStart), 0f, 1f);
        }
        if (Math.Abs(share - alphaShown) < 0.01f) return;
        alphaShown = share;
        foreach (var (material, alpha) in figure!.paints)
        {
            var c = material.color;
            c.a = alpha * share;
            material.color = c;
        }
    }
}

using System.Globalization;
using Flipside.Content.Audio;

namespace Flipside.Content;

/// <summary>
/// The intros' stage: props on the start pad behind the spawn (two drums with their breakable
/// twins, a rack of spinning tyres, a container with an opened twin, a gift box and its blast),
/// dressed in the environment's own materials (<see cref="IntroDressing"/>), one camera move per
/// intro, the letterbox with the level's name, the skip buttons and the full-screen fade.
/// Everything sits relative to the level anchor, on the pad every course starts from, and
/// carries no collider that the ride could meet.
/// </summary>
public static class IntroStaging
{
    /// <summary>Prop places on the pad (the course starts at x = 0; the track is 4 m deep, centred on z = 0).</summary>
    public static readonly Vector3 Drum1At = new(-3.2f, 0f, 0.9f);
    public static readonly Vector3 Drum2At = new(-4.6f, 0f, -0.95f);
    public static readonly Vector3 TyresAt = new(-6.0f, 0f, 1.2f);
    public static readonly Vector3 ContainerAt = new(-10.6f, 0f, 0.55f);
    public static readonly Vector3 GiftAt = new(-2.1f, 0f, -1.2f);

    public static void Build(BeforeGM b, GameManager gm, Transform anchor, string title, int level, IntroDressing look)
    {
        var stage = new GameObject("IntroStage");
        stage.transform.SetParent(anchor, false);
        var props = new GameObject("Props");
        props.transform.SetParent(stage.transform, false);
        var p = props.transform;

        b.DrumDummy = new[] { Drum(p, "Drum1", Drum1At, look, look.drum1), Drum(p, "Drum2", Drum2At, look, look.drum2) };
        b.DrumBreakable = new[] { BreakableDrum(p, "Drum1Breakable", Drum1At, look, look.drum1), BreakableDrum(p, "Drum2Breakable", Drum2At, look, look.drum2) };
        b.Tyre2nd = TyreRack(p, look);
        b.ContainerOrignal = Container(p, "Container", look, open: false);
        b.ContainerDummy = Container(p, "ContainerOpened", look, open: true);
        b.ContainerDummy.SetActive(false);
        b.GiftBox = Gift(p, look);
        b.BombParticles = Blast(p);
        var blast = new GameObject("BlastSound");
        blast.transform.SetParent(p, false);
        blast.transform.localPosition = GiftAt;
        var s = blast.AddComponent<AudioSource>();
        s.clip = GameSounds.explosion;
        // played through the sound switch, never on its own
        s.playOnAwake = false;
        blast.SetActive(false);
        b.BlastSound = blast;
        look.Extras(p);

        b.CutsceneObj = Shots(stage.transform, b, look);
        foreach (var c in b.CutsceneObj)
            if (c.transform.parent == stage.transform) c.SetActive(false);

        var frame = Screen(b, title, level);
        // the level's heads-up display waits for the level
        var levelUi = gm.allPanels[0].transform.parent;
        frame.hud = levelUi != null ? Find(levelUi, "Hud")?.gameObject : null;
    }

    static Transform? Find(Transform t, string name)
    {
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    // =====================================================================================
    // Camera moves: one key every few seconds, eased between keys (positions and aims on the pad)
    // =====================================================================================

    static GameObject[] Shots(Transform stage, BeforeGM b, IntroDressing look)
    {
        var shots = new GameObject[9];
        // 1: down from over the course to the red drum, which bursts as the bike rolls in.
        shots[0] = Shot(stage, "Intro1",
            (0f, new(24, 9, -18), new(6, 1, 0)),
            (4f, new(9, 3.2f, -10), new(-2, 1, 0.5f)),
            (8.6f, new(-0.6f, 1.5f, -4.2f), new(-3.2f, 0.7f, 0.9f)),
            (11f, new(3.5f, 2.2f, -8), new(0, 1, 0)));

        // 2: along the tyre rack to the rider waiting at the line.
        shots[1] = Group(stage, "Intro2");
        shots[2] = Shot(shots[1].transform, "Intro2Camera",
            (0f, new(-9.5f, 2.4f, -3.5f), new(-6.0f, 1.3f, 1.2f)),
            (5f, new(-4.5f, 1.6f, -3.2f), new(-6.0f, 1.1f, 1.2f)),
            (8.5f, new(-1.2f, 1.3f, -3.6f), new(0, 0.9f, 0)),
            (12f, new(3.5f, 2.2f, -8), new(0, 1, 0)));

        // 3: the container stands open; the camera walks past it and the tyres; it shuts and the bike is there.
        shots[3] = Group(stage, "Intro3");
        var cue = shots[3].AddComponent<IntroCue>();
        cue.at = 12.5f;
        cue.call = b.SkipOffFn;
        Lamp(shots[3].transform, ContainerAt + new Vector3(3.6f, 4.2f, -1.6f), look.lamp);
        shots[4] = Shot(shots[3].transform, "Intro3Camera",
            (0f, new(-2.5f, 3.4f, -8.5f), new(-9f, 1.3f, 0.6f)),
            (6f, new(-4.4f, 1.7f, -3.4f), new(-7.9f, 1.2f, 0.55f)),
            (11f, new(-4.2f, 1.9f, -4.6f), new(-6.0f, 1.1f, 1.2f)),
            (14f, new(3.5f, 2.2f, -8), new(0, 1, 0)));

        // 4: low over the track to the blue drum, past the tyres, and the drum gives way.
        shots[5] = Group(stage, "Intro4");
        shots[6] = Shot(shots[5].transform, "Intro4Camera",
            (0f, new(7, 1.1f, -6.5f), new(-4.6f, 0.8f, -0.95f)),
            (6.5f, new(-2.4f, 1.4f, -5.2f), new(-6.0f, 1.2f, 1.2f)),
            (11.5f, new(-1.4f, 1.3f, -4.6f), new(-4.6f, 0.6f, -0.95f)),
            (14f, new(3.5f, 2.2f, -8), new(0, 1, 0)));

        // 5: close on the gift box; it blows; the camera jolts back to the line.
        shots[7] = Group(stage, "Intro5");
        shots[8] = Shot(shots[7].transform, "Intro5Camera",
            (0f, new(1.5f, 1.6f, -6.5f), new(-2.1f, 0.4f, -1.2f)),
            (5.7f, new(-0.6f, 0.9f, -3.8f), new(-2.1f, 0.45f, -1.2f)),
            (6.1f, new(1.6f, 2.6f, -8.5f), new(-1.2f, 0.8f, 0)),
            (6.4f, new(3.5f, 2.2f, -8), new(0, 1, 0)));
        return shots;
    }

    static GameObject Group(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    static GameObject Shot(Transform parent, string name, params (float t, Vector3 at, Vector3 aim)[] keys)
    {
        var go = Group(parent, name);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        go.AddComponent<AudioListener>();
        var path = go.AddComponent<IntroCameraPath>();
        path.times = keys.Select(k => k.t).ToArray();
        path.positions = keys.Select(k => k.at).ToArray();
        path.aims = keys.Select(k => k.aim).ToArray();
        return go;
    }

    static void Lamp(Transform parent, Vector3 at, Color colour)
    {
        var go = Group(parent, "WorkLight");
        go.transform.localPosition = at;
        var l = go.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = colour;
        l.range = 9f;
        l.intensity = 1.6f;
    }

    // =====================================================================================
    // Props
    // =====================================================================================

    static GameObject Drum(Transform parent, string name, Vector3 at, IntroDressing look, Color colour)
    {
        var go = Group(parent, name);
        go.transform.localPosition = at;
        look.Drum(go.transform, colour);
        return go;
    }

    /// <summary>A drum that bursts as it shows: its staves fall away about its foot and are gone before the countdown ends.</summary>
    static GameObject BreakableDrum(Transform parent, string name, Vector3 at, IntroDressing look, Color colour)
    {
        var go = Group(parent, name);
        go.transform.localPosition = at;
        var whole = Group(go.transform, "Whole");
        look.Drum(whole.transform, colour);
        var d = go.AddComponent<destruction>();
        d.HidingObjs = new[] { whole };
        // it bursts as it shows: the rider arrives in the burst rather than popping up beside it
        d.AutoDestTime = 0.1f;
        d.time = 2.6f;
        var chunks = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            // six staves round the drum's wall, side by side without touching; each falls straight out
            float a = i * MathF.PI / 3f;
            var dir = new Vector3(GameMath.Cos(a), 0, GameMath.Sin(a));
            var c = Group(go.transform, $"Stave{i}");
            c.transform.localPosition = new Vector3(0, StaveSize.Y * 0.5f, 0) + dir * StaveRing;
            c.transform.localRotation = Quaternions.LookRotation(dir, Vector3.UnitY);
            Kit.Shape("Piece", c.transform, Mesh.Box, Vector3.Zero, StaveSize, i % 2 == 0 ? colour : look.hoops);
            var fall = c.AddComponent<StaveFall>();
            fall.size = StaveSize;
            fall.delay = i % 3 * 0.05f;
            c.SetActive(false);
            chunks.Add(c);
        }
        d.Chunks = chunks.ToArray();
        // no sound of its own: the breakable plays its source whatever the sound switch says
        go.SetActive(false);
        return go;
    }

    /// <summary>A stave (across, up, out) and how far its middle stands from the drum's axis: six fit round the wall with room between.</summary>
    static readonly Vector3 StaveSize = new(0.25f, 1.02f, 0.08f);
    const float StaveRing = 0.27f;

    static GameObject[] TyreRack(Transform parent, IntroDressing look)
    {
        var rack = Group(parent, "TyreRack");
        rack.transform.localPosition = TyresAt;
        look.RackFrame(rack.transform);
        var tyres = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var tyre = Group(rack.transform, $"Tyre{i}");
            tyre.transform.localPosition = new Vector3(0, 0.45f + i * 0.78f, 0);
            tyre.transform.localRotation = IntroDressing.TyreAxle;
            look.Tyre(tyre.transform);
            var spin = tyre.AddComponent<Rotationobj>();
            spin.axis = Rotationobj.Axis.Y;
            spin.speed = i % 2 == 0 ? 140f : -110f;
            tyres[i] = tyre;
        }
        return tyres;
    }

    static GameObject Container(Transform parent, string name, IntroDressing look, bool open)
    {
        var go = Group(parent, name);
        go.transform.localPosition = ContainerAt;
        look.Shed(go.transform, open);
        // a lit inside behind the opened doors
        if (open) Lamp(go.transform, new Vector3(IntroDressing.ShedSize.X * 0.5f - 0.8f, IntroDressing.ShedSize.Y - 0.5f, 0), Color.Hex("#ffb347"));
        return go;
    }

    static GameObject Gift(Transform parent, IntroDressing look)
    {
        var go = Group(parent, "GiftBox");
        go.transform.localPosition = GiftAt;
        Kit.Shape("Box", go.transform, Mesh.Box, new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f), look.giftBox);
        Kit.Shape("RibbonA", go.transform, Mesh.Box, new Vector3(0, 0.4f, 0), new Vector3(0.16f, 0.82f, 0.82f), look.giftRibbon);
        Kit.Shape("RibbonB", go.transform, Mesh.Box, new Vector3(0, 0.4f, 0), new Vector3(0.82f, 0.82f, 0.16f), look.giftRibbon);
        Kit.Shape("Bow", go.transform, Mesh.Sphere, new Vector3(0, 0.86f, 0), new Vector3(0.3f, 0.16f, 0.3f), look.giftRibbon);
        return go;
    }

    static GameObject Blast(Transform parent)
    {
        var go = Group(parent, "Blast");
        go.transform.localPosition = GiftAt + new Vector3(0, 0.4f, 0);
        ParticlePresets.IntroFire.AddTo(go);
        ParticlePresets.IntroSmoke.AddTo(Group(go.transform, "Smoke"));
        var flash = Group(go.transform, "Flash").AddComponent<Light>();
        flash.type = LightType.Point;
        flash.color = Color.Hex("#ffb347");
        flash.range = 10f;
        flash.intensity = 3f;
        flash.gameObject.AddComponent<FadeLight>();
        go.SetActive(false);
        return go;
    }

    // =====================================================================================
    // The screen: letterbox, level name, skip buttons, fade
    // =====================================================================================

    static IntroFrame Screen(BeforeGM b, string title, int level)
    {
        var canvas = Widgets.Canvas("IntroUi", sortingOrder: 5);
        var frame = canvas.AddComponent<IntroFrame>();
        frame.builder = b;
        var bars = Widgets.Screen(canvas, "Letterbox");
        var top = Ui.Image(bars, "Top", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(4000, 86), Color.black, new Vector2(0.5f, 1));
        top.raycastTarget = false;
        var bottom = Ui.Image(bars, "Bottom", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(4000, 86), Color.black, new Vector2(0.5f, 0));
        bottom.raycastTarget = false;
        var caption = Ui.Label(bars, "Title", new Vector2(0, 0), new Vector2(48, 14), new Vector2(700, 60),
            $"{title}  -  LEVEL {level.ToString(CultureInfo.InvariantCulture)}", 30, TextAnchor.MiddleLeft, Widgets.Gold, new Vector2(0, 0));
        caption.raycastTarget = false;
        bars.SetActive(false);
        frame.bars = bars;

        var skips = new GameObject[5];
        Action[] calls = { b.Skip1Fn, b.Skip2Fn, b.Skip3Fn, b.Skip4Fn, b.Skip5Fn };
        for (int i = 0; i < 5; i++)
        {
            var skip = Widgets.Action(canvas, $"Skip{i + 1}", new Vector2(1, 0), new Vector2(-36, 100), new Vector2(200, 64), "SKIP", Widgets.Orange.WithAlpha(0.92f), ImageShape.Play, new Vector2(1, 0));
            skip.onClick.AddListener(calls[i]);
            // Escape, Enter, Space and the pad's A and B all skip
            skip.gameObject.AddComponent<UIShortcut>().role = UIShortcutRole.Back;
            skip.gameObject.AddComponent<UIShortcut>().role = UIShortcutRole.Main;
            skip.gameObject.SetActive(false);
            skips[i] = skip.gameObject;
        }
        b.SkipButtons = skips;

        var fadeCanvas = Widgets.Canvas("FadeUi", sortingOrder: 8);
        var fade = Widgets.Screen(fadeCanvas, "Fade", dim: 1f);
        var img = fade.GetComponent<Image>()!;
        img.color = Color.black;
        img.raycastTarget = false;
        fade.AddComponent<FadeOverlay>().image = img;
        fade.SetActive(false);
        b.fadeout = fade;
        return frame;
    }

    /// <summary>Intro positions of the skip button on the 1280×720 canvas (its centre), for scripts and tests.</summary>
    public static readonly Vector2 SkipButtonCentre = new(1280 - 36 - 100, 720 - 100 - 32);

    // =====================================================================================
    // Small behaviours of the stage
    // =====================================================================================

    /// <summary>
    /// The intro's frame: the letterbox while an intro camera rolls, and the play camera back
    /// as soon as the last intro camera is off (the ends that do not switch it on themselves).
    /// </summary>
    sealed class IntroFrame : Behaviour
    {
        public BeforeGM builder = null!;
        public GameObject bars = null!;
        public GameObject? hud;

        protected override void LateUpdate()
        {
            int k = builder.introPlaying;
            if (k == 0) return;
            var shot = builder.CutsceneObj[BeforeGM.EndObject(k)];
            bool rolling = shot.IsAlive() && shot.activeInHierarchy;
            if (bars.activeSelf != rolling) bars.SetActive(rolling);
            if (hud.IsAlive() && hud.activeSelf == rolling) hud.SetActive(!rolling);
            var cam = builder.MainCam;
            if (!rolling && builder.handOvers > 0 && cam.IsAlive() && !cam.activeSelf) cam.SetActive(true);
        }
    }

    /// <summary>Black at once, clearing over a second: every cut of an intro happens under it.</summary>
    sealed class FadeOverlay : Behaviour
    {
        public Image image = null!;
        float t;

        protected override void OnEnable()
        {
            t = 0;
            image.color = Color.black;
        }

        protected override void Update()
        {
            t += Time.deltaTime;
            float a = Math.Clamp(1f - (t - 0.15f) / 0.85f, 0f, 1f);
            image.color = Color.black.WithAlpha(a * a);
        }
    }

    /// <summary>
    /// A burst drum's stave falling flat: it tips outward about its outer foot, faster as it goes,
    /// and lies on the pad. Drawn, not simulated: a body landing edge first would sink into the
    /// ground for a few frames before the physics pushed it out.
    /// </summary>
    sealed class StaveFall : Behaviour
    {
        public Vector3 size;
        public float delay;
        const float FallTime = 0.42f;
        Vector3 start, pivot, axis;
        Quaternion startRotation;
        float t;

        protected override void OnEnable()
        {
            t = 0;
            start = transform.localPosition;
            startRotation = transform.localRotation;
            var outward = Vector3.Transform(Vector3.UnitZ, startRotation);
            pivot = start + outward * (size.Z * 0.5f) - Vector3.UnitY * (size.Y * 0.5f);
            axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward));
        }

        protected override void Update()
        {
            t += Time.deltaTime;
            float u = Math.Clamp((t - delay) / FallTime, 0f, 1f);
            var turn = GameMath.AxisAngle(axis, MathF.PI * 0.5f * u * u);
            transform.localPosition = pivot + Vector3.Transform(start - pivot, turn);
            transform.localRotation = turn * startRotation;
        }
    }

    /// <summary>A flash that dies away.</summary>
    sealed class FadeLight : Behaviour
    {
        Light? light;
        float start;

        protected override void OnEnable()
        {
            light = GetComponent<Light>();
            start = light?.intensity ?? 0;
        }

        protected override void Update()
        {
            if (light != null) light.intensity = MathF.Max(0, light.intensity - start * Time.deltaTime * 2.5f);
        }
    }
}

/// <summary>A camera that runs through its keys (times in game seconds since it was switched on), eased between them.</summary>
public sealed class IntroCameraPath : Behaviour
{
    public float[] times = Array.Empty<float>();
    public Vector3[] positions = Array.Empty<Vector3>();
    public Vector3[] aims = Array.Empty<Vector3>();
    float t;

    protected override void OnEnable()
    {
        t = 0;
        Apply();
    }

    protected override void LateUpdate()
    {
        t += Time.deltaTime;
        Apply();
    }

    void Apply()
    {
        if (times.Length == 0) return;
        int i = 0;
        while (i < times.Length - 1 && t >= times[i + 1]) i++;
        Vector3 at, aim;
        if (i >= times.Length - 1)
        {
            at = positions[^1];
            aim = aims[^1];
        }
        else
        {
            float u = Math.Clamp((t - times[i]) / (times[i + 1] - times[i]), 0f, 1f);
            u = u * u * (3f - 2f * u);
            at = Vector3.Lerp(positions[i], positions[i + 1], u);
            aim = Vector3.Lerp(aims[i], aims[i + 1], u);
        }
        var origin = transform.parent != null ? transform.parent.position : Vector3.Zero;
        transform.position = origin + at;
        var look = aim - at;
        if (look.LengthSquared() > 1e-6f) transform.rotation = Quaternions.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }
}

/// <summary>Calls one operation a fixed number of game seconds after its object is switched on.</summary>
public sealed class IntroCue : Behaviour
{
    public float at;
    public Action? call;
    float t;
    bool done;

    protected override void OnEnable()
    {
        t = 0;
        done = false;
    }

    protected override void Update()
    {
        if (done) return;
        t += Time.deltaTime;
        if (t < at) return;
        done = true;
        call?.Invoke();
    }
}

using System.Globalization;
using Flipside.Content.Audio;

namespace Flipside.Content;

/// <summary>
/// The intros' stage: props on the start pad behind the spawn (two oil drums with their
/// breakable twins, a rack of spinning tyres, a container with an opened twin, a gift box
/// and its blast), one camera move per intro, the letterbox with the level's name, the skip
/// buttons and the full-screen fade. Everything sits relative to the level anchor, on the
/// pad every course starts from, and carries no collider that the ride could meet.
/// </summary>
public static class IntroStaging
{
    static readonly Color DrumRed = Color.Hex("#c2352b");
    static readonly Color DrumBlue = Color.Hex("#2b62c2");
    static readonly Color Rim = Color.Hex("#d8d8de");
    static readonly Color Rubber = Color.Hex("#1d1f24");
    static readonly Color Hub = Color.Hex("#9aa0ab");
    static readonly Color Steel = Color.Hex("#5d6673");
    static readonly Color ContainerGreen = Color.Hex("#2f7d4f");
    static readonly Color ContainerDark = Color.Hex("#1f5a38");
    static readonly Color GiftRed = Color.Hex("#d7263d");
    static readonly Color Ribbon = Color.Hex("#ffc62a");

    /// <summary>Prop places on the pad (the course starts at x = 0; the track is 4 m deep, centred on z = 0).</summary>
    public static readonly Vector3 Drum1At = new(-3.2f, 0f, 1.1f);
    public static readonly Vector3 Drum2At = new(-4.6f, 0f, -1.15f);
    public static readonly Vector3 TyresAt = new(-6.4f, 0f, 1.2f);
    public static readonly Vector3 ContainerAt = new(-10.6f, 0f, 0.55f);
    public static readonly Vector3 GiftAt = new(-2.1f, 0f, -1.2f);

    public static void Build(BeforeGM b, GameManager gm, Transform anchor, string title, int level)
    {
        var stage = new GameObject("IntroStage");
        stage.transform.SetParent(anchor, false);
        var props = new GameObject("Props");
        props.transform.SetParent(stage.transform, false);
        var p = props.transform;

        b.DrumDummy = new[] { Drum(p, "Drum1", Drum1At, DrumRed), Drum(p, "Drum2", Drum2At, DrumBlue) };
        b.DrumBreakable = new[] { BreakableDrum(p, "Drum1Breakable", Drum1At, DrumRed), BreakableDrum(p, "Drum2Breakable", Drum2At, DrumBlue) };
        b.Tyre2nd = TyreRack(p);
        b.ContainerOrignal = Container(p, "Container", open: false);
        b.ContainerDummy = Container(p, "ContainerOpened", open: true);
        b.ContainerDummy.SetActive(false);
        b.GiftBox = Gift(p);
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

        b.CutsceneObj = Shots(stage.transform, b);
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

    static GameObject[] Shots(Transform stage, BeforeGM b)
    {
        var shots = new GameObject[9];
        // 1: down from over the course to the red drum, which bursts as the bike rolls in.
        shots[0] = Shot(stage, "Intro1",
            (0f, new(24, 9, -18), new(6, 1, 0)),
            (4f, new(9, 3.2f, -10), new(-2, 1, 0.5f)),
            (8.6f, new(-0.6f, 1.5f, -4.2f), new(-3.2f, 0.7f, 1.1f)),
            (11f, new(3.5f, 2.2f, -8), new(0, 1, 0)));

        // 2: along the tyre rack to the rider waiting at the line.
        shots[1] = Group(stage, "Intro2");
        shots[2] = Shot(shots[1].transform, "Intro2Camera",
            (0f, new(-9.5f, 2.4f, -3.5f), new(-6.4f, 1.3f, 1.2f)),
            (5f, new(-4.5f, 1.6f, -3.2f), new(-6.4f, 1.1f, 1.2f)),
            (8.5f, new(-1.2f, 1.3f, -3.6f), new(0, 0.9f, 0)),
            (12f, new(3.5f, 2.2f, -8), new(0, 1, 0)));

        // 3: the container stands open; the camera walks past it and the tyres; it shuts and the bike is there.
        shots[3] = Group(stage, "Intro3");
        var cue = shots[3].AddComponent<IntroCue>();
        cue.at = 12.5f;
        cue.call = b.SkipOffFn;
        Lamp(shots[3].transform, ContainerAt + new Vector3(3.6f, 3.2f, -1.6f), Color.Hex("#ffe2a8"));
        shots[4] = Shot(shots[3].transform, "Intro3Camera",
            (0f, new(-2.5f, 3.4f, -8.5f), new(-9f, 1.3f, 0.6f)),
            (6f, new(-4.4f, 1.7f, -3.4f), new(-7.9f, 1.2f, 0.55f)),
            (11f, new(-4.2f, 1.9f, -4.6f), new(-6.4f, 1.1f, 1.2f)),
            (14f, new(3.5f, 2.2f, -8), new(0, 1, 0)));

        // 4: low over the track to the blue drum, past the tyres, and the drum gives way.
        shots[5] = Group(stage, "Intro4");
        shots[6] = Shot(shots[5].transform, "Intro4Camera",
            (0f, new(7, 1.1f, -6.5f), new(-4.6f, 0.8f, -1.15f)),
            (6.5f, new(-2.4f, 1.4f, -5.2f), new(-6.4f, 1.2f, 1.2f)),
            (11.5f, new(-1.4f, 1.3f, -4.6f), new(-4.6f, 0.6f, -1.15f)),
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

    static readonly Quaternion Upright = Quaternion.Identity;
    static readonly Quaternion AxleAcross = GameMath.AxisAngle(Vector3.UnitX, MathF.PI / 2);

    static GameObject Drum(Transform parent, string name, Vector3 at, Color colour)
    {
        var go = Group(parent, name);
        go.transform.localPosition = at;
        DrumLook(go.transform, colour);
        return go;
    }

    static void DrumLook(Transform t, Color colour)
    {
        Kit.Shape("Body", t, Mesh.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(0.62f, 1.1f, 0.62f), colour, Upright);
        Kit.Shape("HoopLow", t, Mesh.Cylinder, new Vector3(0, 0.36f, 0), new Vector3(0.645f, 0.05f, 0.645f), Rim, Upright);
        Kit.Shape("HoopHigh", t, Mesh.Cylinder, new Vector3(0, 0.76f, 0), new Vector3(0.645f, 0.05f, 0.645f), Rim, Upright);
        Kit.Shape("Lid", t, Mesh.Cylinder, new Vector3(0, 1.11f, 0), new Vector3(0.58f, 0.03f, 0.58f), Steel, Upright);
    }

    /// <summary>A drum that bursts as it shows: its staves fly off the pad and are gone before the countdown ends.</summary>
    static GameObject BreakableDrum(Transform parent, string name, Vector3 at, Color colour)
    {
        var go = Group(parent, name);
        go.transform.localPosition = at;
        var look = Group(go.transform, "Whole");
        DrumLook(look.transform, colour);
        var d = go.AddComponent<destruction>();
        d.HidingObjs = new[] { look };
        // it bursts as it shows: the rider arrives in the burst rather than popping up beside it
        d.AutoDestTime = 0.1f;
        d.time = 2.6f;
        d.ExplosionForce = 9f;
        d.ChunksRotation = 6f;
        var chunks = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            // away from the track (+z) and back along the pad (−x), never towards the spawn
            float a = MathF.PI * (0.55f + 0.18f * i);
            var dir = Vector3.Normalize(new Vector3(GameMath.Cos(a), 0.9f, MathF.Abs(GameMath.Sin(a)) + 0.4f));
            var c = Group(go.transform, $"Stave{i}");
            c.transform.localPosition = new Vector3(0, 0.55f, 0) + new Vector3(dir.X, 0, dir.Z) * 0.25f;
            c.transform.localRotation = Quaternions.LookRotation(dir, Vector3.UnitY);
            Kit.Shape("Piece", c.transform, Mesh.Box, Vector3.Zero, new Vector3(0.32f, 0.9f, 0.08f), i % 2 == 0 ? colour : Rim);
            var body = c.AddComponent<Rigidbody>();
            body.mass = 0.4f;
            var box = c.AddComponent<BoxCollider>();
            box.size = new Vector3(0.32f, 0.9f, 0.08f);
            c.layer = LayerMask.IgnoreRaycast;
            c.SetActive(false);
            chunks.Add(c);
        }
        d.Chunks = chunks.ToArray();
        // no sound of its own: the breakable plays its source whatever the sound switch says
        go.SetActive(false);
        return go;
    }

    static GameObject[] TyreRack(Transform parent)
    {
        var rack = Group(parent, "TyreRack");
        rack.transform.localPosition = TyresAt;
        Kit.Shape("PostBack", rack.transform, Mesh.Box, new Vector3(0, 1.25f, 0.45f), new Vector3(0.12f, 2.5f, 0.12f), Steel);
        Kit.Shape("PostFront", rack.transform, Mesh.Box, new Vector3(0, 1.25f, -0.45f), new Vector3(0.12f, 2.5f, 0.12f), Steel);
        var tyres = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var tyre = Group(rack.transform, $"Tyre{i}");
            tyre.transform.localPosition = new Vector3(0, 0.45f + i * 0.78f, 0);
            tyre.transform.localRotation = AxleAcross;
            Kit.Shape("Rubber", tyre.transform, Mesh.Cylinder, Vector3.Zero, new Vector3(0.74f, 0.3f, 0.74f), Rubber);
            Kit.Shape("Hub", tyre.transform, Mesh.Cylinder, Vector3.Zero, new Vector3(0.42f, 0.32f, 0.42f), Hub);
            // a tread block shows the spin
            Kit.Shape("Mark", tyre.transform, Mesh.Box, new Vector3(0.33f, 0, 0), new Vector3(0.1f, 0.33f, 0.12f), Ribbon);
            var spin = tyre.AddComponent<Rotationobj>();
            spin.axis = Rotationobj.Axis.Y;
            spin.speed = i % 2 == 0 ? 140f : -110f;
            tyres[i] = tyre;
        }
        return tyres;
    }

    static GameObject Container(Transform parent, string name, bool open)
    {
        var go = Group(parent, name);
        go.transform.localPosition = ContainerAt;
        var size = new Vector3(5.6f, 2.5f, 2.3f);
        Kit.Shape("Shell", go.transform, Mesh.Box, new Vector3(0, size.Y * 0.5f, 0), size, ContainerGreen);
        for (int i = 0; i < 7; i++)
            Kit.Shape($"Rib{i}", go.transform, Mesh.Box, new Vector3(-2.4f + i * 0.8f, size.Y * 0.5f, -size.Z * 0.5f - 0.02f), new Vector3(0.12f, size.Y - 0.1f, 0.04f), ContainerDark);
        if (!open)
        {
            Kit.Shape("Doors", go.transform, Mesh.Box, new Vector3(size.X * 0.5f + 0.03f, size.Y * 0.5f, 0), new Vector3(0.06f, size.Y - 0.1f, size.Z - 0.1f), ContainerDark);
            return go;
        }
        // doors swung wide, a lit inside
        Kit.Shape("DoorBack", go.transform, Mesh.Box, new Vector3(size.X * 0.5f + 0.55f, size.Y * 0.5f, size.Z * 0.5f + 0.05f), new Vector3(1.1f, size.Y - 0.1f, 0.06f), ContainerDark);
        Kit.Shape("DoorFront", go.transform, Mesh.Box, new Vector3(size.X * 0.5f + 0.55f, size.Y * 0.5f, -size.Z * 0.5f - 0.05f), new Vector3(1.1f, size.Y - 0.1f, 0.06f), ContainerDark);
        Kit.Shape("Inside", go.transform, Mesh.Box, new Vector3(size.X * 0.5f + 0.01f, size.Y * 0.5f, 0), new Vector3(0.02f, size.Y - 0.3f, size.Z - 0.3f), Color.Hex("#0b0d10"));
        Lamp(go.transform, new Vector3(size.X * 0.5f - 0.8f, size.Y - 0.5f, 0), Color.Hex("#ffb347"));
        return go;
    }

    static GameObject Gift(Transform parent)
    {
        var go = Group(parent, "GiftBox");
        go.transform.localPosition = GiftAt;
        Kit.Shape("Box", go.transform, Mesh.Box, new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f), GiftRed);
        Kit.Shape("RibbonA", go.transform, Mesh.Box, new Vector3(0, 0.4f, 0), new Vector3(0.16f, 0.82f, 0.82f), Ribbon);
        Kit.Shape("RibbonB", go.transform, Mesh.Box, new Vector3(0, 0.4f, 0), new Vector3(0.82f, 0.82f, 0.16f), Ribbon);
        Kit.Shape("Bow", go.transform, Mesh.Sphere, new Vector3(0, 0.86f, 0), new Vector3(0.3f, 0.16f, 0.3f), Ribbon);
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

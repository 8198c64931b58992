/*
 * Builds a complete scene in code for looking over the renderer, particles, widgets and sound.
 * Both entry points lead to the Build that takes a prop count and an inset flag; it sets fog,
 * cameras and lights, lays out the fixed showpieces, scatters the counted props, then calls
 * Effects and Panel and adds a looping engine sound. Prop makes the solid objects, and Ramp
 * supplies the one mesh made by hand. Two small behaviours, ScrollTexture and Bob, keep the sign
 * and the floater moving once the scene runs.
 */
using Flipside.Content.Audio;

namespace Flipside.Content;

/// <summary>
/// The visual reference: a lit ground, every primitive and a custom ramp, textures (one
/// scrolling), glass, a point light, the four particle effects, and a panel with every
/// widget and icon. "DevBench" is the same scene with 300 lit props, for the frame-rate check.
/// </summary>
public static class DevScene
{
    /// <summary>
    /// Counts only the scattered props; the ground, front row, effects and panel come on top of it.
    /// </summary>
    public const int BenchObjects = 300;

    public static void Build() => Build(props: 40, inset: true);
    /// <summary>
    /// Leaves out the inset camera, which would draw the scene a second time and change what the
    /// frame rate measures.
    /// </summary>
    public static void BuildBench() => Build(props: BenchObjects, inset: false);

    public static void Build(int props, bool inset)
    {
        // The front row stands under 20 units from the main camera, clear of the fog's start at
        // 45, while the furthest props (z near 46, camera at z −16) reach into it.
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 45f;
        RenderSettings.fogEndDistance = 160f;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 55f;
        cam.transform.position = new Vector3(0, 6.5f, -16);
        cam.transform.LookAt(new Vector3(0, 1.5f, 4));

        if (inset)
        {
            // a second camera in a corner of the window, looking down: cameras draw in depth order
            var top = new GameObject("Inset Camera");
            var c = top.AddComponent<Camera>();
            c.depth = 1;
            // Fractions of the window: 0.74 + 0.24 leaves a margin of 0.02 at the side, and equal
            // width and height fractions keep the window's own proportions.
            c.rect = new Vector4(0.74f, 0.04f, 0.24f, 0.24f);
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = Color.Bytes(24, 28, 36);
            c.fieldOfView = 50f;
            top.transform.position = new Vector3(0, 22, -6);
            top.transform.LookAt(new Vector3(0, 0, 2));
        }

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1.05f;
        sun.transform.rotation = Quaternion.Normalize(Quaternions.Euler(new Vector3(50, -35, 0)));

        // One unit thick and centred at −0.5, so its top is y = 0; the heights of the objects
        // standing on it are worked out from that.
        var ground = Prop("Ground", Mesh.Box, new Vector3(0, -0.5f, 30), new Vector3(160, 1, 120), Color.Bytes(108, 160, 84));
        ground.GetComponent<MeshRenderer>()!.sharedMaterial.mainTexture = Textures.Checker(Color.Bytes(255, 255, 255), Color.Bytes(226, 236, 220));
        // 40 × 30 repeats over 160 × 120 units make each repeat 4 units both ways, so the checks
        // stay square.
        ground.GetComponent<MeshRenderer>()!.sharedMaterial.mainTextureScale = new Vector2(40, 30);
        // the ground only receives: drawing it into the shadow map would fill all of it for nothing
        ground.GetComponent<MeshRenderer>()!.castShadows = false;

        // one of each primitive along the front row
        Prop("Box", Mesh.Box, new Vector3(-7.5f, 0.5f, 0), Vector3.One, Color.Bytes(230, 90, 60)).transform.rotation = Quaternions.Euler(new Vector3(0, 25, 0));
        Prop("Sphere", Mesh.Sphere, new Vector3(-5, 0.6f, 0), new Vector3(1.2f), Color.Bytes(70, 140, 230));
        // The centre is at half the height (1.5 × 0.5 = 0.75) to rest the base on the ground;
        // change the scale and the position must follow.
        Prop("Cylinder", Mesh.Cylinder, new Vector3(-2.5f, 0.75f, 0), new Vector3(1, 1.5f, 1), Color.Bytes(240, 200, 60));
        Prop("Capsule", Mesh.Capsule, new Vector3(0, 1f, 0), Vector3.One, Color.Bytes(160, 90, 210));
        // The ramp's mesh has its base at y = 0, not its middle, so it is placed at ground level
        // whatever its height.
        Prop("Ramp", Ramp(), new Vector3(3, 0, 0), new Vector3(2.5f, 1.2f, 1.6f), Color.Bytes(200, 120, 50));
        // Raised 0.02 because a flat plane level with the ground's top would flicker against it.
        Prop("Plane", Mesh.Plane, new Vector3(7, 0.02f, 0), new Vector3(2, 1, 2), Color.Bytes(250, 250, 250))
            .GetComponent<MeshRenderer>()!.sharedMaterial.mainTexture = Textures.Stripes(Color.Bytes(30, 30, 30), Color.Bytes(250, 220, 40));
        var sign = Prop("Quad", Mesh.Quad, new Vector3(7, 2.2f, 1), new Vector3(2.4f, 1.2f, 1), Color.white);
        var signMat = sign.GetComponent<MeshRenderer>()!.sharedMaterial;
        signMat.mainTexture = Textures.Arrows();
        signMat.unlit = true;
        sign.AddComponent<ScrollTexture>().speed = new Vector2(0.5f, 0);
        var glass = Prop("Glass", Mesh.Sphere, new Vector3(-1.2f, 2.6f, 2), new Vector3(1.4f), new Color(0.6f, 0.9f, 1f, 0.45f));
        glass.GetComponent<MeshRenderer>()!.castShadows = false;

        // something off the ground, so its shadow shows the height
        var floater = Prop("Floater", Mesh.Box, new Vector3(1.5f, 2.2f, -2.5f), new Vector3(1.2f, 0.3f, 0.6f), Color.Bytes(40, 40, 48));
        floater.AddComponent<Bob>();

        var lamp = new GameObject("Lamp");
        lamp.transform.position = new Vector3(4.5f, 1.2f, -1.5f);
        var pl = lamp.AddComponent<Light>();
        pl.type = LightType.Point;
        pl.color = Color.Bytes(255, 120, 40);
        pl.intensity = 1.6f;
        pl.range = 5f;

        // props further back, instanced
        uint seed = 1234;
        // A fixed seed gives the same layout on each build. The uint product wraps at 32 bits, and
        // the top 24 bits divided by 2^24 give a value from 0 up to but not including 1. The first
        // call yields about 0.714, so the first prop's size is 0.6 + 0.714 × 1.2, about 1.46.
        float Rnd() { seed = seed * 1664525u + 1013904223u; return (seed >> 8) / 16777216f; }
        var meshes = new[] { Mesh.Box, Mesh.Cylinder, Mesh.Sphere };
        var colours = new[] { Color.Bytes(196, 96, 70), Color.Bytes(90, 130, 190), Color.Bytes(220, 190, 90), Color.Bytes(120, 170, 110) };
        for (int i = 0; i < props; i++)
        {
            // Each prop draws four numbers in order: size, x, z, turn. Adding, dropping or
            // reordering a draw shifts the layout of the props after it.
            float s = 0.6f + Rnd() * 1.2f;
            var p = new Vector3(-30 + Rnd() * 60, s * 0.5f, 6 + Rnd() * 40);
            // Three meshes against four colours repeat as a pair every 12 props, so the bench's
            // 300 hold each pairing 25 times.
            var go = Prop($"Prop{i}", meshes[i % 3], p, new Vector3(s), colours[i % 4]);
            go.transform.rotation = Quaternions.Euler(new Vector3(0, Rnd() * 360, 0));
        }

        Effects();
        Panel();

        var sound = new GameObject("Engine");
        var src = sound.AddComponent<AudioSource>();
        src.clip = GameSounds.engineLoop;
        src.loop = true;
        src.volume = 0.3f;
    }

    static GameObject Prop(string name, Mesh mesh, Vector3 pos, Vector3 scale, Color colour)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        // A new material per object, so the callers that set a texture or unlit through
        // sharedMaterial change that object alone.
        r.sharedMaterial = new Material(colour, name);
        return go;
    }

    /// <summary>A wedge: 1 long (x), 1 high at its back end, 1 deep.</summary>
    static Mesh Ramp()
    {
        var m = new Mesh("Ramp");
        // a, b, c are the triangle at z = −0.5 and d, e, f the same one at z = 0.5; the slope
        // climbs from the a–d edge to the c–f edge at x = 0.5.
        Vector3 a = new(-0.5f, 0, -0.5f), b = new(0.5f, 0, -0.5f), c = new(0.5f, 1, -0.5f);
        Vector3 d = new(-0.5f, 0, 0.5f), e = new(0.5f, 0, 0.5f), f = new(0.5f, 1, 0.5f);
        // flat-shaded: each face has its own vertices
        m.vertices = new[] { a, c, b, d, e, f, a, d, f, a, f, c, b, c, f, b, f, e, a, b, e, a, e, d };
        // Eight triangles: two sides, then two each for the slope, the upright end and the base.
        // No vertex is shared, so the indices just count up and must match the vertex list's
        // length. Each triple is wound so that (second − first) × (third − first) points outward;
        // swapping two corners turns that face inside out.
        m.triangles = new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23 };
        // Needs both arrays set first, since the normals come from the triangles.
        m.RecalculateNormals();
        return m;
    }

    static void Effects()
    {
        // Where a preset is altered, "with" makes a changed copy, so the shared preset the game
        // uses keeps its own values.
        var exhaust = new GameObject("Exhaust");
        exhaust.transform.position = new Vector3(-9, 0.6f, 2);
        exhaust.transform.rotation = Quaternions.Euler(new Vector3(-60, 0, 0));
        // the game's own effects: the bike's exhaust (here always on), the finish's sparks, a bomb's blast and the finish's fireworks
        (ParticlePresets.Exhaust with { playOnAwake = true }).AddTo(exhaust);

        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vector3(9.5f, 0.3f, 2);
        sparks.transform.rotation = Quaternions.Euler(new Vector3(-70, 0, 0));
        ParticlePresets.FinishSparks.AddTo(sparks);

        var blast = new GameObject("Blast");
        blast.transform.position = new Vector3(-4, 1.5f, 12);
        // a bomb's blast goes off once; here it goes off again every 2.5 s
        (ParticlePresets.BombBlast with { loop = true, duration = 2.5f }).AddTo(blast);

        var fw = new GameObject("Fireworks");
        fw.transform.position = new Vector3(5, 7, 14);
        ParticlePresets.Fireworks.AddTo(fw);
    }

    static void Panel()
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();

        // Anchor and pivot are both the top left corner, so offsets run right and, being negative,
        // down; the contents below are placed in the same way.
        var panel = Ui.Image(canvasGo, "Panel", new Vector2(0, 1), new Vector2(20, -20), new Vector2(430, 520), Color.Bytes(20, 24, 34, 200), pivot: new Vector2(0, 1));
        panel.shape = ImageShape.RoundedRectangle;
        panel.cornerRadius = 24;
        var p = panel.gameObject;
        Ui.Label(p, "Title", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(400, 48), "Flipside widgets", 36, pivot: new Vector2(0.5f, 1));

        var play = Ui.Button(p, "Play", new Vector2(0, 1), new Vector2(20, -80), new Vector2(190, 64), "PLAY", Color.Bytes(60, 180, 90));
        // Two 190-wide buttons with a gap of 10 fill 20 to 410, leaving the same 20 margin in the
        // panel's 430.
        var locked = Ui.Button(p, "Locked", new Vector2(0, 1), new Vector2(220, -80), new Vector2(190, 64), "LOCKED", Color.Bytes(200, 80, 60));
        locked.interactable = false;
        play.onClick.AddListener(() => Debug.Log("DevScene: play clicked"));

        Ui.Label(p, "Cash", new Vector2(0, 1), new Vector2(20, -160), new Vector2(390, 40), "Cash 12,500", 30, TextAnchor.MiddleLeft, Color.Bytes(255, 214, 64));
        Ui.Label(p, "Small", new Vector2(0, 1), new Vector2(20, -200), new Vector2(390, 30), "small text, left aligned", 20, TextAnchor.MiddleLeft);

        string[] labels = { "Speed", "Grip" };
        for (int i = 0; i < 2; i++)
        {
            Ui.Label(p, labels[i], new Vector2(0, 1), new Vector2(20, -245 - i * 44), new Vector2(100, 36), labels[i], 22, TextAnchor.MiddleLeft);
            var s = Ui.Slider(p, labels[i] + "Slider", new Vector2(0, 1), new Vector2(130, -247 - i * 44), new Vector2(280, 32), 0, 100, 40 + i * 25);
            // Only the first slider can be dragged; the second, at 65, shows the disabled look.
            s.interactable = i == 0;
        }

        // every icon shape, in rows of seven
        var shapes = Enum.GetValues<ImageShape>();
        for (int i = 0; i < shapes.Length; i++)
        {
            // Shape 8 goes to row 1, column 1, at (76, −401). The list comes from the enum, so a
            // new shape appears by itself, but the 520-high panel has room for three rows, 21
            // icons.
            int row = i / 7, col = i % 7;
            var icon = Ui.Image(p, shapes[i].ToString(), new Vector2(0, 1), new Vector2(20 + col * 56, -345 - row * 56), new Vector2(48, 48),
                shapes[i] is ImageShape.Coin or ImageShape.Star ? Color.Bytes(255, 200, 40) : Color.white);
            icon.shape = shapes[i];
            icon.cornerRadius = 10;
            if (shapes[i] == ImageShape.Ring) icon.outline = 6;
        }

        var bar = Ui.Image(canvasGo, "Loading", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(500, 22), Color.Bytes(255, 176, 32), pivot: new Vector2(0.5f, 0));
        bar.shape = ImageShape.RoundedRectangle;
        // Half the bar's height of 22, which makes the ends fully round.
        bar.cornerRadius = 11;
        bar.fillAmount = 0.65f;

        var pause = Ui.Button(canvasGo, "Pause", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(72, 72), "", Color.Bytes(255, 255, 255, 230), pivot: new Vector2(1, 1));
        // The button's own background image is reshaped, so this relies on Ui.Button putting an
        // Image on the object it returns.
        pause.GetComponent<Image>()!.shape = ImageShape.Circle;
        var glyph = Ui.Image(pause.gameObject, "Glyph", new Vector2(0.5f), Vector2.Zero, new Vector2(40, 40), Color.Bytes(30, 30, 40));
        glyph.shape = ImageShape.Pause;
        // The glyph lies over the button; without this it would catch the pointer in the middle of
        // it.
        glyph.raycastTarget = false;
    }

    /// <summary>Moves the texture across its surface: belts, water, signs.</summary>
    sealed class ScrollTexture : Behaviour
    {
        public Vector2 speed;
        Material? mat;
        protected override void Start() => mat = GetComponent<MeshRenderer>()?.material;
        protected override void Update()
        {
            // Speed is in texture repeats per second, made independent of frame rate by deltaTime:
            // the sign's 0.5 moves one full repeat every 2 s. Without a renderer the material
            // stays null and nothing moves.
            if (mat != null) mat.mainTextureOffset += speed * Time.deltaTime;
        }
    }

    sealed class Bob : Behaviour
    {
        Vector3 start;
        /// <summary>
        /// Remembers the place set before the first frame; Update writes the position from it each
        /// time, so moving the object later has no lasting effect.
        /// </summary>
        protected override void Start() => start = transform.position;
        /// <summary>
        /// Swings 0.8 either way, about once in 4.2 s (2π / 1.5); the floater at 2.2 stays between
        /// 1.4 and 3.0, above the ground.
        /// </summary>
        protected override void Update() =>
            transform.position = start + new Vector3(0, GameMath.Sin(Time.time * 1.5f) * 0.8f, 0);
    }
}

namespace Flipside.Content;

/// <summary>
/// The ten environment templates, in the level build's table order: city, park, iceland,
/// industrial, seaview, railyard, then the new-mode sets jungle, desert, village and snow.
/// Each is the land around the riding plane (a bank behind the track, a lower apron in front
/// so pits and the track's side show), its sky, fog and light, a backdrop of props and the
/// decor that keeps some of them moving. The course itself comes with the level.
/// </summary>
public static partial class Scenery
{
    /// <summary>How far along +x the scenery reaches: past the longest course.</summary>
    public const float From = -90f, To = 1300f;
    /// <summary>The bank behind the track starts here (the track is 4 m deep, centred on z = 0).</summary>
    public const float BankZ = 2.3f;
    /// <summary>The apron in front lies this low, level with the foot of the course's blocks.</summary>
    public const float ApronY = -3.05f;
    /// <summary>The environment's child holding the apron and its props.</summary>
    public const string ApronLayerName = "ApronLayer";

    /// <summary>
    /// Lowers the apron so its top stays level with the foot of a course whose riding line
    /// runs <paramref name="lowest"/> metres below its start: otherwise the riding camera, which
    /// follows the bike down, ends up inside the apron and sees nothing but its colour.
    /// </summary>
    public static void SinkApron(GameObject environment, float lowest)
    {
        var apron = environment.transform.Find(ApronLayerName);
        if (apron != null) apron.localPosition = new Vector3(0f, MathF.Min(0f, lowest), 0f);
    }

    public sealed record Look(
        string name,
        Color skyTop, Color skyHorizon, Color fog, float fogStart, float fogEnd,
        Color ambientSky, Color ambientGround,
        Color land, Color bankFace, Color apron);

    public static readonly Look[] Looks =
    {
        new("City", Color.Hex("#3d5a99"), Color.Hex("#f0b48a"), Color.Hex("#d9a98c"), 90f, 380f, Color.Hex("#a8a8c8"), Color.Hex("#5a5060"),
            Color.Hex("#5b5e66"), Color.Hex("#45474d"), Color.Hex("#3a3c42")),
        new("Park", Color.Hex("#3e8fe0"), Color.Hex("#cfeafc"), Color.Hex("#cfe6f4"), 110f, 420f, Color.Hex("#b0c8e0"), Color.Hex("#5a7040"),
            Color.Hex("#5f9a3a"), Color.Hex("#6a5236"), Color.Hex("#508a32")),
        new("Iceland", Color.Hex("#79b4dc"), Color.Hex("#f2f8fc"), Color.Hex("#e6f0f8"), 70f, 330f, Color.Hex("#d0e4f4"), Color.Hex("#90a8bc"),
            Color.Hex("#cfdeea"), Color.Hex("#8fb0c8"), Color.Hex("#bcd0e0")),
        new("Industrial", Color.Hex("#7b8794"), Color.Hex("#d9c7a8"), Color.Hex("#c4b49a"), 60f, 300f, Color.Hex("#b0a898"), Color.Hex("#5a5048"),
            Color.Hex("#77716a"), Color.Hex("#5c5650"), Color.Hex("#6a645d")),
        new("Seaview", Color.Hex("#2f8fe8"), Color.Hex("#bfe8fb"), Color.Hex("#c8ecfa"), 120f, 460f, Color.Hex("#b8d8f0"), Color.Hex("#a09070"),
            Color.Hex("#d2b97a"), Color.Hex("#ad9058"), Color.Hex("#c8ad72")),
        new("Railyard", Color.Hex("#6c7fa0"), Color.Hex("#f3c98b"), Color.Hex("#e2b885"), 80f, 360f, Color.Hex("#c0a890"), Color.Hex("#604a38"),
            Color.Hex("#7d6a55"), Color.Hex("#5b4a3a"), Color.Hex("#6e5c48")),
        new("Jungle", Color.Hex("#3f9ab0"), Color.Hex("#cfeed2"), Color.Hex("#a9d2a8"), 50f, 260f, Color.Hex("#a0c8a0"), Color.Hex("#3a5028"),
            Color.Hex("#4b7a2e"), Color.Hex("#5a4028"), Color.Hex("#3f6a26")),
        new("Desert", Color.Hex("#4a9ee8"), Color.Hex("#fbe6bd"), Color.Hex("#f4dcae"), 120f, 480f, Color.Hex("#f0d8b0"), Color.Hex("#a07848"),
            Color.Hex("#d0a062"), Color.Hex("#a97c45"), Color.Hex("#c4965a")),
        new("Village", Color.Hex("#5fa7e6"), Color.Hex("#eef3dc"), Color.Hex("#e4ecd4"), 100f, 400f, Color.Hex("#c8d8e0"), Color.Hex("#6a6440"),
            Color.Hex("#7e9e4c"), Color.Hex("#7a5c3c"), Color.Hex("#6f9044")),
        new("Snow", Color.Hex("#8ea4bc"), Color.Hex("#eef2f6"), Color.Hex("#e4e9f0"), 45f, 240f, Color.Hex("#d8e0ec"), Color.Hex("#a0a8b8"),
            Color.Hex("#dfe6ee"), Color.Hex("#a9b8c8"), Color.Hex("#cfd9e4")),
    };

    /// <summary>Each environment's kerb along the track's edges: two colours that stand out from its land and its track.</summary>
    public static readonly (Color kerb, Color stripe)[] Kerbs =
    {
        (Color.Hex("#e6e6e2"), Color.Hex("#c8382e")),   // city: white and red on grey
        (Color.Hex("#f2f0e8"), Color.Hex("#cc3b2c")),   // park
        (Color.Hex("#2c3a50"), Color.Hex("#d0402f")),   // iceland: dark on white
        (Color.Hex("#e8b820"), Color.Hex("#1c1c1e")),   // industrial: hazard stripes
        (Color.Hex("#f4f4f0"), Color.Hex("#1f4f9a")),   // seaview
        (Color.Hex("#f0ece4"), Color.Hex("#b8302a")),   // railyard
        (Color.Hex("#e2c23c"), Color.Hex("#3a2a18")),   // jungle
        (Color.Hex("#c8382e"), Color.Hex("#f6f2ea")),   // desert
        (Color.Hex("#f2f0e8"), Color.Hex("#c83a2e")),   // village
        (Color.Hex("#2c3a50"), Color.Hex("#d0402f")),   // snow: dark on white
    };

    public const int City = EnvironmentSlot.City, Park = EnvironmentSlot.Park, Iceland = EnvironmentSlot.Iceland,
        Industrial = EnvironmentSlot.Industrial, Seaview = EnvironmentSlot.Seaview, Railyard = EnvironmentSlot.Railyard,
        Jungle = EnvironmentSlot.Jungle, Desert = EnvironmentSlot.Desert, Village = EnvironmentSlot.Village, Snow = EnvironmentSlot.Snow;

    static readonly Dictionary<string, Action<Transform, Look, Props.Dice>> backdrops = new()
    {
        ["City"] = CityBackdrop, ["Park"] = ParkBackdrop, ["Iceland"] = IcelandBackdrop, ["Industrial"] = IndustrialBackdrop,
        ["Seaview"] = SeaviewBackdrop, ["Railyard"] = RailyardBackdrop, ["Jungle"] = JungleBackdrop, ["Desert"] = DesertBackdrop,
        ["Village"] = VillageBackdrop, ["Snow"] = SnowBackdrop,
    };

    static Template[]? templates;
    /// <summary>The ten templates, indexed as the level build's <c>allEvironments</c>.</summary>
    public static Template[] Templates => templates ??= EnvironmentSlot.Names.Select((name, slot) => new Template($"Environment {name}", () => Build(LookOf(name)))).ToArray();

    /// <summary>The look of the environment of that name: the table's slots find theirs by name, not by position.</summary>
    public static int LookOf(string name)
    {
        int i = Array.FindIndex(Looks, l => l.name == name);
        return i >= 0 ? i : throw new ArgumentException($"no environment look named {name}");
    }

    public static GameObject Build(int index)
    {
        var look = Looks[index];
        var root = new GameObject($"Environment {look.name}");
        var t = root.transform;
        var sky = root.AddComponent<SkyLook>();
        sky.look = look;
        (sky.kerb, sky.kerbStripe) = Kerbs[index];

        float length = To - From, mid = (From + To) * 0.5f;
        // The bank behind the track: its face is the wall a rider sees down a pit.
        Props.Box(t, "Bank", new Vector3(mid, -4.05f, BankZ + 60f), new Vector3(length, 8f, 120f), look.land);
        Props.Box(t, "BankFace", new Vector3(mid, -4.1f, BankZ + 0.02f), new Vector3(length, 7.9f, 0.08f), look.bankFace);
        // the apron and what lies on it sink together under a course that runs low (CourseDepth)
        var apron = new GameObject(ApronLayerName).transform;
        apron.SetParent(t, worldPositionStays: false);
        Props.Box(apron, "Apron", new Vector3(mid, ApronY - 0.5f, -40f), new Vector3(length, 1f, 76f), look.apron);
        // each level of a chain lays its backdrop out anew, so the levels do not open on one picture
        int level = Math.Max(1, Flipside.Game.LevelRows.Current().level);
        var dice = new Props.Dice((uint)(index * 7919 + 17 + (level - 1) * 104729));
        backdrops[look.name](t, look, dice);
        FarLayer(t, index, dice);
        ApronDetail(apron, index, look, dice);
        return root;
    }

    /// <summary>Kinds of distant silhouette, the last layer before the sky.</summary>
    enum Far { Skyline, Peaks, Mesas, Hills }

    /// <summary>Each environment's distant layer: its kind, its hazy colour and how far back it stands.</summary>
    static readonly (Far kind, Color colour, float z)[] FarLayers =
    {
        (Far.Skyline, Color.Hex("#7a7fa0"), 190f),   // city
        (Far.Peaks, Color.Hex("#7f9fba"), 230f),     // park
        (Far.Peaks, Color.Hex("#a9c3da"), 220f),     // iceland
        (Far.Skyline, Color.Hex("#8f8a84"), 180f),   // industrial: far works
        (Far.Hills, Color.Hex("#7fa08c"), 240f),     // seaview: headlands
        (Far.Mesas, Color.Hex("#a48670"), 220f),     // railyard
        (Far.Hills, Color.Hex("#5f8a6a"), 180f),     // jungle
        (Far.Mesas, Color.Hex("#d49a72"), 240f),     // desert
        (Far.Peaks, Color.Hex("#8aa6c0"), 220f),     // village
        (Far.Peaks, Color.Hex("#aebfd2"), 180f),     // snow
    };

    /// <summary>A row of distant shapes far behind the backdrop: it moves slower across the view than the near props (parallax).</summary>
    static void FarLayer(Transform t, int index, Props.Dice d)
    {
        var (kind, colour, z) = FarLayers[index];
        var light = Lighter(colour, 1.08f);
        switch (kind)
        {
            case Far.Skyline:
                Row(d, 6f, 16f, x =>
                {
                    float h = d.Range(20f, 75f), w = d.Range(8f, 18f);
                    Props.Box(t, "FarTower", new Vector3(x, Top + h * 0.5f, z + d.Range(0, 30f)), new Vector3(w, h, w), d.Next() < 0.5f ? colour : light);
                });
                break;
            case Far.Peaks:
                Row(d, 40f, 80f, x =>
                {
                    float h = d.Range(45f, 95f);
                    Props.Pyramid(t, "FarPeak", new Vector3(x, Top + h * 0.5f - 4f, z + d.Range(0, 40f)), new Vector3(h * 2.2f, h, h * 1.2f),
                        d.Next() < 0.5f ? colour : light, Quaternions.Euler(0, 45, 0));
                });
                break;
            case Far.Mesas:
                Row(d, 50f, 110f, x =>
                {
                    float h = d.Range(18f, 40f), w = d.Range(40f, 90f);
                    Props.Box(t, "FarMesa", new Vector3(x, Top + h * 0.5f, z + d.Range(0, 30f)), new Vector3(w, h, 30f), d.Next() < 0.5f ? colour : light);
                    Props.Box(t, "FarMesaCap", new Vector3(x, Top + h + 1.5f, z + d.Range(0, 10f)), new Vector3(w * 0.7f, 3f, 24f), light);
                });
                break;
            default:
                Row(d, 40f, 70f, x =>
                {
                    float r = d.Range(30f, 55f);
                    Props.Ball(t, "FarHill", new Vector3(x, Top - r * 0.35f, z + d.Range(0, 40f)), new Vector3(r * 3.2f, r * 1.5f, r * 1.5f), d.Next() < 0.5f ? colour : light);
                });
                break;
        }
    }

    /// <summary>What lies on the apron in front of the track, between it and the camera.</summary>
    enum Near { Bollards, Bushes, Drifts, Rubble, Rocks }

    static readonly Near[] Aprons = { Near.Bollards, Near.Bushes, Near.Drifts, Near.Rubble, Near.Rocks, Near.Rubble, Near.Bushes, Near.Rocks, Near.Bushes, Near.Drifts };

    /// <summary>
    /// Low things on the apron in front of the track (below its top, so they never stand
    /// between the camera and the bike): the ground under the ride has something to show.
    /// </summary>
    static void ApronDetail(Transform t, int index, Look look, Props.Dice d)
    {
        var dark = Mix(look.apron, Color.black, 0.22f);
        var light = Mix(look.apron, Color.white, 0.2f);
        const float Back = -4.2f, Front = -9f;
        switch (Aprons[index])
        {
            case Near.Bollards:
                Row(d, 5f, 9f, x =>
                {
                    Props.Cyl(t, "Bollard", new Vector3(x, ApronY + 0.5f, d.Range(Front + 2f, Back)), new Vector3(0.3f, 0.5f, 0.3f), light);
                    if (d.Next() < 0.4f)
                        Props.Box(t, "Planter", new Vector3(x + 2f, ApronY + 0.35f, d.Range(Front, Back)), new Vector3(1.6f, 0.7f, 0.8f), dark);
                });
                break;
            case Near.Bushes:
                Row(d, 2.5f, 6f, x =>
                {
                    float r = d.Range(0.5f, 1.3f);
                    Props.Ball(t, "Bush", new Vector3(x, ApronY + r * 0.3f, d.Range(Front, Back)), new Vector3(r * 2f, r * 1.2f, r * 1.6f), d.Next() < 0.5f ? dark : light);
                });
                break;
            case Near.Drifts:
                Row(d, 3f, 7f, x =>
                {
                    float r = d.Range(0.6f, 1.5f);
                    Props.Ball(t, "Drift", new Vector3(x, ApronY, d.Range(Front, Back)), new Vector3(r * 3f, r, r * 1.8f), d.Next() < 0.6f ? dark : light);
                });
                break;
            case Near.Rubble:
                Row(d, 3f, 8f, x =>
                {
                    float s = d.Range(0.4f, 1.1f);
                    Props.Box(t, "Rubble", new Vector3(x, ApronY + s * 0.4f, d.Range(Front, Back)), new Vector3(s * 1.4f, s, s), d.Next() < 0.5f ? dark : light,
                        Quaternions.Euler(0, d.Range(0, 90), d.Range(-8, 8)));
                });
                break;
            default:
                Row(d, 3f, 7f, x =>
                {
                    float r = d.Range(0.4f, 1.2f);
                    Props.Ball(t, "Rock", new Vector3(x, ApronY + r * 0.2f, d.Range(Front, Back)), new Vector3(r * 1.8f, r, r * 1.4f), d.Next() < 0.5f ? dark : light);
                });
                break;
        }
    }

    static Color Mix(Color a, Color b, float k) => new(a.r + (b.r - a.r) * k, a.g + (b.g - a.g) * k, a.b + (b.b - a.b) * k, a.a);

    static Color Lighter(Color c, float k) => new(Math.Min(1f, c.r * k), Math.Min(1f, c.g * k), Math.Min(1f, c.b * k), c.a);

    /// <summary>Sets the scene's sky, fog and ambient light to the environment's when it is placed.</summary>
    public sealed class SkyLook : Behaviour
    {
        public Look look = null!;
        public Color kerb, kerbStripe;

        protected override void Awake()
        {
            RenderSettings.skyTopColor = look.skyTop;
            RenderSettings.skyHorizonColor = look.skyHorizon;
            RenderSettings.fog = true;
            RenderSettings.fogColor = look.fog;
            RenderSettings.fogStartDistance = look.fogStart;
            RenderSettings.fogEndDistance = look.fogEnd;
            RenderSettings.ambientSkyColor = look.ambientSky;
            RenderSettings.ambientGroundColor = look.ambientGround;
            RenderSettings.trackHalfDepth = CourseBuilder.TrackDepth * 0.5f;
            RenderSettings.kerbColor = kerb;
            RenderSettings.kerbStripeColor = kerbStripe;
        }
    }

    /// <summary>Props at random spacing along the whole length, one row band (z range) at a time.</summary>
    static void Row(Props.Dice d, float minGap, float maxGap, Action<float> place)
    {
        for (float x = From + d.Range(0, maxGap); x < To; x += d.Range(minGap, maxGap)) place(x);
    }

    // ---------------- decor motion ----------------

    static T Spin<T>(GameObject go) where T : Behaviour, new() => go.AddComponent<T>();

    static Rotationobj Turn(GameObject go, float degreesPerSecond, Rotationobj.Axis axis)
    {
        var r = go.AddComponent<Rotationobj>();
        r.speed = degreesPerSecond;
        r.axis = axis;
        return r;
    }

    static ScrollingTextures Scroll(GameObject go, float u, float v)
    {
        var s = go.AddComponent<ScrollingTextures>();
        s.horizontalScrollSpeed = u;
        s.verticalScrollSpeed = v;
        return s;
    }

    // ---------------- shared textures ----------------

    static Texture2D? windows, water, stripes;

    static Texture2D Windows => windows ??= Texture2D.FromFunction(32, 32, (u, v) =>
    {
        float fx = u * 4 % 1f, fy = v * 4 % 1f;
        bool pane = fx > 0.2f && fx < 0.8f && fy > 0.25f && fy < 0.8f;
        bool lit = ((int)(u * 4) * 7 + (int)(v * 4) * 3) % 5 == 0;
        return pane ? (lit ? Color.Hex("#ffe7a0") : Color.Hex("#6f8fb8")) : Color.white;
    }, "Windows");

    static Texture2D Water => water ??= Texture2D.FromFunction(32, 32, (u, v) =>
    {
        float w = GameMath.Sin((u * 2f + GameMath.Sin(v * MathF.Tau) * 0.15f) * MathF.Tau);
        return w > 0.75f ? Color.Hex("#e8f6ff") : w > 0.2f ? Color.Hex("#bde2f6") : Color.white;
    }, "Water");

    static Texture2D Stripes => stripes ??= Texture2D.FromFunction(16, 16, (u, v) => (u + v) % 0.5f < 0.25f ? Color.white : Color.Hex("#c8c8c8"), "Stripes");
}

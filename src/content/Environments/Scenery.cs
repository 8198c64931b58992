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

        float length = To - From, mid = (From + To) * 0.5f;
        // The bank behind the track: its face is the wall a rider sees down a pit.
        Props.Box(t, "Bank", new Vector3(mid, -4.05f, BankZ + 60f), new Vector3(length, 8f, 120f), look.land);
        Props.Box(t, "BankFace", new Vector3(mid, -4.1f, BankZ + 0.02f), new Vector3(length, 7.9f, 0.08f), look.bankFace);
        Props.Box(t, "Apron", new Vector3(mid, ApronY - 0.5f, -40f), new Vector3(length, 1f, 76f), look.apron);
        backdrops[look.name](t, look, new Props.Dice((uint)(index * 7919 + 17)));
        return root;
    }

    /// <summary>Sets the scene's sky, fog and ambient light to the environment's when it is placed.</summary>
    public sealed class SkyLook : Behaviour
    {
        public Look look = null!;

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

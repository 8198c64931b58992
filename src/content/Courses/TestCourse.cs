namespace Flipside.Content;

/// <summary>
/// The developer course "TestCourse": a long flat run with, in order, a small ramp, a big
/// kicker with a landing slope for flips, a stretch of bumps, a plateau with a drop, and a
/// wall. Every surface is tagged "Ground"; the rider's body touching one crashes.
/// </summary>
public static class TestCourse
{
    public const string SceneName = "TestCourse";

    /// <summary>Which showroom bike the course spawns (tests and tools pick others).</summary>
    public static int BikeIndex;

    /// <summary>Where the bike starts; rides that aim at one feature move it.</summary>
    public static Vector3 Spawn = DefaultSpawn;
    public static readonly Vector3 DefaultSpawn = new(0, 0.02f, 0);

    // Where the features start along x (metres); rides and tests aim at them.
    public const float KickerX = 50f;
    public const float KickerLength = 6f, KickerAngle = 27f;
    public const float TableLength = 7f, LandingAngle = 15f;
    public const float SmallRampX = 120f;
    public const float BumpsX = 150f;
    public const int BumpCount = 6;
    public const float BumpSpacing = 3.4f;
    public const float DropRampX = 185f, DropRampLength = 15f, DropRampAngle = 10f, PlateauLength = 14f;
    public const float WallX = 250f, WallHeight = 1.6f;
    /// <summary>After the wall, a long flat strip for speed and coasting.</summary>
    public const float StripX = 262f;
    public const float EndX = 420f;

    static readonly Color Dirt = Color.Hex("#9b7a52");
    static readonly Color Dirt2 = Color.Hex("#8a6a45");
    static readonly Color Wood = Color.Hex("#b98b4e");
    static readonly Color Concrete = Color.Hex("#a8a8a8");
    static readonly Color Grass = Color.Hex("#7fa356");
    static readonly Color Hills = Color.Hex("#6d8f4e");
    static readonly Color Hills2 = Color.Hex("#809c62");
    static readonly PhysicMaterial groundSurface = new("ground", 0.6f, 0f);

    public static void Build()
    {
        BikeLayers.Define();
        var course = new GameObject("TestCourse");
        var t = course.transform;

        Block(t, "Ground", new Vector3((EndX - 40f) * 0.5f, -1f, 0), new Vector3(EndX + 40f, 2f, 8f), 0, Dirt);
        // Scenery behind the track: a wide field and low hills, out of the bike's plane.
        var field = Parts.Shape("Field", t, Mesh.Box, new Vector3((EndX - 40f) * 0.5f, -1.02f, 40f), new Vector3(EndX + 200f, 2f, 72f), Grass);
        field.GetComponent<MeshRenderer>()!.castShadows = false;
        for (int i = 0; i < 9; i++)
        {
            float x = -40f + i * 48f + (i % 3) * 9f;
            float r = 14f + (i * 7 % 5) * 4f;
            var hill = Parts.Shape($"Hill{i}", t, Mesh.Sphere, new Vector3(x, -r * 0.55f, 70f + (i % 2) * 12f), new Vector3(r * 2.4f, r * 2f, r * 1.6f),
                i % 2 == 0 ? Hills : Hills2);
            hill.GetComponent<MeshRenderer>()!.castShadows = false;
        }
        Block(t, "BackWall", new Vector3(EndX + 1f, 4f, 0), new Vector3(2f, 8f, 8f), 0, Concrete);
        Block(t, "StartWall", new Vector3(-20f, 4f, 0), new Vector3(2f, 8f, 8f), 0, Concrete);

        // Small ramp: a mound up 12°, a short top and back down, so it can be rolled or jumped.
        var top = Curve(t, "SmallRamp", new Vector2(SmallRampX, 0), 0f, 12f, 4f, 4, Wood);
        top = Curve(t, "SmallRampCrest", top, 12f, 0f, 1.5f, 2, Wood);
        Block(t, "SmallTable", new Vector3(top.X + 1f, (top.Y - 0.01f) * 0.5f, 0), new Vector3(2f, top.Y - 0.01f, 3f), 0, Wood);
        top = Curve(t, "SmallRampBrow", top + new Vector2(2f, -0.01f), 0f, -12f, 1.5f, 2, Wood);
        var toe = Slope(t, "SmallRampDown", top, top.Y / GameMath.Sin(12f * Mathf.Deg2Rad), -12f, Wood);
        Curve(t, "SmallRampRunOut", toe - new Vector2(0.3f, -0.06f), -12f, 0f, 2f, 2, Wood);

        // Kicker, a table at the lip's height (short jumps land on it), then the landing slope.
        var lip = Curve(t, "Kicker", new Vector2(KickerX, 0), 0f, KickerAngle, KickerLength, 6, Wood);
        Block(t, "KickerBack", new Vector3(lip.X - 0.2f, (lip.Y - 0.3f) * 0.5f, 0), new Vector3(0.4f, lip.Y - 0.3f, 3f), 0, Wood);
        Block(t, "Table", new Vector3(lip.X + TableLength * 0.5f, (lip.Y - 0.02f) * 0.5f, 0), new Vector3(TableLength, lip.Y - 0.02f, 3f), 0, Wood);
        var brow = Curve(t, "LandingBrow", new Vector2(lip.X + TableLength, lip.Y - 0.02f), 0f, -LandingAngle, 1.5f, 3, Wood);
        float landingLength = brow.Y / GameMath.Sin(LandingAngle * Mathf.Deg2Rad);
        var foot = Slope(t, "Landing", brow, landingLength, -LandingAngle, Wood);
        Curve(t, "LandingRunOut", foot - new Vector2(0.3f, -0.07f), -LandingAngle, 0f, 3f, 3, Wood);

        // Bumps: rounded rollers about 0.3 m high, close enough that a fast bike skims them.
        for (int i = 0; i < BumpCount; i++)
        {
            var p = new Vector2(BumpsX + i * BumpSpacing, 0);
            p = Curve(t, $"BumpUp{i}", p, 0f, 18f, 1.2f, 3, Dirt2);
            p = Curve(t, $"BumpTop{i}", p, 18f, -18f, 0.8f, 4, Dirt2);
            Curve(t, $"BumpDown{i}", p, -18f, 0f, 1.2f, 3, Dirt2);
        }

        // Drop: a long ramp up to a plateau that ends in a cliff.
        var edge = Curve(t, "DropRamp", new Vector2(DropRampX, 0), 0f, DropRampAngle, DropRampLength, 4, Concrete);
        edge = Curve(t, "DropRampTop", edge, DropRampAngle, 0f, 2f, 2, Concrete);
        Block(t, "Plateau", new Vector3(edge.X + PlateauLength * 0.5f, edge.Y * 0.5f, 0), new Vector3(PlateauLength, edge.Y, 4f), 0, Concrete);

        Block(t, "Wall", new Vector3(WallX, WallHeight * 0.5f, 0), new Vector3(0.6f, WallHeight, 4f), 0, Concrete);

        // Distance posts every 10 m, behind the track, so speed reads on screen.
        for (int x = -10; x < EndX; x += 10)
        {
            var post = Parts.Shape($"Post{x}", t, Mesh.Box, new Vector3(x, 0.6f, 3.2f), new Vector3(0.12f, 1.2f, 0.12f),
                x % 50 == 0 ? Color.Hex("#e8e8e8") : Color.Hex("#5a5a5a"));
            post.GetComponent<MeshRenderer>()!.castShadows = false;
        }

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternions.Euler(50, 30, 0);
        sun.AddComponent<Light>().intensity = 1.1f;

        var camGo = new GameObject("Main Camera");
        camGo.transform.position = new Vector3(0, 3, -9);
        RidingCamera.Build(camGo);

        BuildLevelController();

        // A marker sliding along the foot of the fence behind the track shows how far along the bike is.
        Parts.Shape("Fence", t, Mesh.Box, new Vector3((EndX - 20f) * 0.5f, 1.1f, 9f), new Vector3(EndX + 20, 0.08f, 0.08f), Color.Hex("#6a5a48"));
        var marker = Parts.Shape("BikeMarker", t, Mesh.Cylinder, new Vector3(0, 0.05f, 8.6f), new Vector3(0.6f, 0.1f, 0.6f), Color.Hex("#ff5a1f"));

        var bike = EngineObject.Instantiate(BikeBuilder.Templates[Math.Clamp(BikeIndex, 0, BikeCatalog.Count - 1)], Spawn, Quaternion.Identity);
        bike.GetComponent<Motorcycle_Controller>()!.spriteBikef = marker.transform;
    }

    /// <summary>The level controller the bike reports to, and a small heads-up display: flip announcements, counts, keys.</summary>
    static void BuildLevelController()
    {
        var canvas = new GameObject("Hud");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();

        var go = new GameObject("GameManagerObj");
        // Only a holder for what the bike reaches through it: the course runs no level.
        var gm = go.AddComponent<GameManager>();
        gm.enabled = false;
        var hudGm = gm;
        gm.frontflipobj = Announcement(canvas, "FrontFlip", "FRONT FLIP!  +150", Color.Hex("#3fe07a"));
        gm.backflipobj = Announcement(canvas, "BackFlip", "BACK FLIP!  +100", Color.Hex("#4fb8ff"));
        var chime = go.AddComponent<AudioSource>();
        chime.clip = Sounds.FlipChime;
        chime.playOnAwake = false;
        gm.backflipfrontflipsound = chime;

        var hud = canvas.AddComponent<CourseHud>();
        hud.levelController = hudGm;
        hud.counts = Ui.Label(canvas, "Counts", new Vector2(0, 1), new Vector2(24, -20), new Vector2(600, 40), "", 28, TextAnchor.MiddleLeft, pivot: new Vector2(0, 1));
        BoundKeysText.Bind(Ui.Label(canvas, "Keys", new Vector2(0, 0), new Vector2(24, 18), new Vector2(1100, 30), "", 20, TextAnchor.MiddleLeft,
            Color.white.WithAlpha(0.85f), new Vector2(0, 0)),
            "{throttle} throttle   {brake} brake   {leanBack} lean back   {leanForward} lean forward   {jump} jump   R ride again");
        hud.crashed = Ui.Label(canvas, "Crashed", new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(900, 70), "CRASHED - press R to ride again", 44,
            colour: Color.Hex("#ff6a4a")).gameObject;
        hud.crashed.SetActive(false);

        // the crash and the music a level has, so a ride on the course sounds like one
        hud.crashSound = go.AddComponent<AudioSource>();
        hud.crashSound.playOnAwake = false;
        hud.music = go.AddComponent<AudioSource>();
        hud.music.clip = Audio.GameSounds.levelMusic;
        hud.music.loop = true;
        hud.music.playOnAwake = false;
    }

    /// <summary>The holder the bike shows a flip on: its first child is the announcement.</summary>
    static GameObject Announcement(GameObject canvas, string name, string text, Color color)
    {
        var holder = Ui.Node(canvas, name, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(700, 80));
        var shown = Ui.Label(holder, name + "Shown", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 80), text, 56, colour: color).gameObject;
        shown.AddComponent<HideAfter>();
        shown.SetActive(false);
        return holder;
    }

    /// <summary>A flip announcement hides itself again so the next flip can show it.</summary>
    sealed class HideAfter : Behaviour
    {
        protected override void OnEnable() => Invoke(nameof(Hide), 1.2f);
        void Hide() => gameObject.SetActive(false);
    }

    /// <summary>Counts on screen, the crash notice, and R to start the course again.</summary>
    sealed class CourseHud : Behaviour
    {
        public Text counts = null!;
        public GameManager levelController = null!;
        public GameObject crashed = null!;
        public AudioSource crashSound = null!, music = null!;
        int shownFront = -1, shownBack = -1, shownScore = -1;
        bool crashHeard;

        /// <summary>The sound switch: 0 or 2 on, 1 off.</summary>
        static bool On(string key) => PrefStore.GetInt(key) is 0 or 2;

        protected override void Start()
        {
            // The level controller's own start does this in a level; the course stands in for it.
            GameManager.instance = levelController;
            GameManager.front_flips = GameManager.back_flips = 0;
            GameManager.failBool = false;
            if (On(PrefKeys.MUSIC)) music.Play();
            else music.enabled = false;
        }

        protected override void Update()
        {
            if (GameManager.front_flips != shownFront || GameManager.back_flips != shownBack || Motorcycle_Controller.score != shownScore)
            {
                shownFront = GameManager.front_flips;
                shownBack = GameManager.back_flips;
                shownScore = Motorcycle_Controller.score;
                counts.text = $"front flips {shownFront}   back flips {shownBack}   score {shownScore}";
            }
            if (GameManager.failBool != crashed.activeSelf) crashed.SetActive(GameManager.failBool);
            if (GameManager.failBool && !crashHeard)
            {
                crashHeard = true;
                if (On(PrefKeys.SOUND))
                {
                    crashSound.PlayOneShot(Audio.GameSounds.bonesCrack);
                    crashSound.PlayOneShot(Audio.GameSounds.hit);
                    crashSound.PlayOneShot(Audio.GameSounds.oohCrowd);
                }
            }
            if (Input.GetKeyDown(KeyCode.R)) SceneManager.LoadScene(SceneName);
            // The level's jump button does this; on the course the space bar stands in for it.
            if (Input.GetKeyDown(KeyCode.Space)) GameManager.jumpBikef = true;
        }
    }

    /// <summary>A solid box of course tagged "Ground".</summary>
    static GameObject Block(Transform parent, string name, Vector3 centre, Vector3 size, float zDegrees, Color color)
    {
        var go = Parts.Shape(name, parent, Mesh.Box, centre, size, color, zDegrees != 0 ? Quaternions.Euler(0, 0, zDegrees) : null);
        go.tag = "Ground";
        var box = go.AddComponent<BoxCollider>();
        box.sharedMaterial = groundSurface;
        return go;
    }

    /// <summary>A slab whose top face runs from <paramref name="start"/> for a length at an angle; returns the top's far end.</summary>
    static Vector2 Slope(Transform parent, string name, Vector2 start, float length, float degrees, Color color)
    {
        const float thickness = 0.6f;
        float rad = degrees * Mathf.Deg2Rad;
        var dir = new Vector2(GameMath.Cos(rad), GameMath.Sin(rad));
        var normal = new Vector2(-dir.Y, dir.X);
        var end = start + dir * length;
        var centre = (start + end) * 0.5f - normal * (thickness * 0.5f);
        Block(parent, name, new Vector3(centre, 0), new Vector3(length, thickness, 3f), degrees, color);
        return end;
    }

    /// <summary>A ramp that bends smoothly from one angle to another, made of short slabs; returns its far end.</summary>
    static Vector2 Curve(Transform parent, string name, Vector2 start, float fromDegrees, float toDegrees, float length, int segments, Color color)
    {
        float step = length / segments;
        var p = start;
        for (int i = 0; i < segments; i++)
        {
            float a = fromDegrees + (toDegrees - fromDegrees) * (i + 0.5f) / segments;
            // A little overlap so the wheels roll over the seams.
            Slope(parent, $"{name}{i}", p, step + 0.05f, a, color);
            p += new Vector2(GameMath.Cos(a * Mathf.Deg2Rad), GameMath.Sin(a * Mathf.Deg2Rad)) * step;
        }
        return p;
    }
}

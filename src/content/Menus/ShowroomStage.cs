using Flipside.Game;

namespace Flipside.Content.Menus;

/// <summary>
/// The menu's 3D stage: a turntable with the fourteen bike models (one shown at a time), an
/// orbiting rig carrying the camera and one camera mark per bike, the sun, a field under it
/// all, and the anchors where a visit's backdrop is placed.
/// </summary>
public static class ShowroomStage
{
    /// <summary>The point the camera orbits: above the turntable, at the bike's middle.</summary>
    public static readonly Vector3 Focus = new(0, 0.45f, 0);
    public const float TableHeight = 0.28f;

    /// <summary>
    /// The five backdrops, from the level environments: city, seaview, industrial, railyard
    /// and jungle, in the order the backdrop table places them.
    /// </summary>
    public static Template[] Backdrops => new[]
    {
        Scenery.Templates[Scenery.City], Scenery.Templates[Scenery.Seaview], Scenery.Templates[Scenery.Industrial],
        Scenery.Templates[Scenery.Railyard], Scenery.Templates[Scenery.Jungle],
    };

    /// <summary>
    /// Where an environment goes so the turntable stands on its apron, the ground in front of
    /// the riding plane, with the bank and its props 18 m behind and the land running off to
    /// either side. The three anchors only differ in how far along the land the stand is.
    /// </summary>
    static Vector3 BackdropOffset(float alongX) => new(-alongX, -Scenery.ApronY, 16f);

    public sealed class Parts
    {
        public GameObject[] showroomObjects = Array.Empty<GameObject>();
        public GameObject[] bikes = Array.Empty<GameObject>();
        public Transform[] marks = Array.Empty<Transform>();
        public Camera camera = null!;
        public Transform cityAnchor = null!, seaAnchor = null!, restAnchor = null!;
    }

    public static Parts Build()
    {
        var parts = new Parts();
        RenderSettings.skyTopColor = Color.Bytes(70, 128, 206);
        RenderSettings.skyHorizonColor = Color.Bytes(198, 222, 240);
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.Bytes(198, 222, 240);
        RenderSettings.fogStartDistance = 30f;
        RenderSettings.fogEndDistance = 140f;

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1.1f;
        sun.transform.rotation = Quaternion.Normalize(Quaternions.Euler(48, -30, 0));

        // the menu's own land: a field, hills and woods, put away while a backdrop stands in
        var land = new GameObject("MenuLand");
        land.AddComponent<MenuLand>();
        var field = Shape("Field", land.transform, Mesh.Box, new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400), Color.Hex("#7fa356"));
        field.GetComponent<MeshRenderer>()!.castShadows = false;
        for (int i = 0; i < 10; i++)
        {
            float a = i * 36f * Mathf.Deg2Rad;
            float r = 16f + (i * 7 % 5) * 4f;
            var p = new Vector3(GameMath.Sin(a) * 90f, -r * 0.5f, GameMath.Cos(a) * 90f);
            var hill = Shape($"Hill{i}", land.transform, Mesh.Sphere, p, new Vector3(r * 2.6f, r * 2f, r * 2.2f), i % 2 == 0 ? Color.Hex("#6d8f4e") : Color.Hex("#809c62"));
            hill.GetComponent<MeshRenderer>()!.castShadows = false;
        }

        // distant woods beyond any backdrop's props, so the menu's view is never an empty field
        uint seed = 99;
        float Rnd() { seed = seed * 1664525u + 1013904223u; return (seed >> 8) / 16777216f; }
        for (int i = 0; i < 60; i++)
        {
            float a = i / 60f * MathF.PI * 2f + Rnd() * 0.08f;
            float d = 40f + Rnd() * 26f;
            float h = 3f + Rnd() * 3f;
            var p = new Vector3(GameMath.Sin(a) * d, 0, GameMath.Cos(a) * d);
            Shape($"Trunk{i}", land.transform, Mesh.Cylinder, p + new Vector3(0, h * 0.5f, 0), new Vector3(0.6f, h, 0.6f), Color.Hex("#6b4a2e"));
            float r = 4f + Rnd() * 3f;
            Shape($"Crown{i}", land.transform, Mesh.Sphere, p + new Vector3(0, h + r * 0.35f, 0), new Vector3(r, r * 1.1f, r), i % 3 == 0 ? Color.Hex("#2f7d32") : Color.Hex("#4a8f3c"));
        }

        // ---- the showroom objects: turntable and bikes, shown only in the showroom ----
        var stand = new GameObject("Showroom");
        Shape("Turntable", stand.transform, Mesh.Cylinder, new Vector3(0, TableHeight * 0.5f, 0), new Vector3(4.4f, TableHeight, 4.4f), Color.Hex("#2a2f3a"));
        Shape("TurntableRim", stand.transform, Mesh.Cylinder, new Vector3(0, TableHeight * 0.5f - 0.02f, 0), new Vector3(4.7f, TableHeight - 0.04f, 4.7f), Color.Hex("#ffb020"));
        Shape("TurntableTop", stand.transform, Mesh.Cylinder, new Vector3(0, TableHeight + 0.005f, 0), new Vector3(4.0f, 0.01f, 4.0f), Color.Hex("#3b4250"));
        var bikes = new GameObject[BikeCatalog.Count];
        for (int i = 0; i < bikes.Length; i++)
        {
            bikes[i] = ShowroomBike.Build(BikeCatalog.All[i]);
            bikes[i].transform.SetParent(stand.transform, false);
            bikes[i].transform.localPosition = new Vector3(0, TableHeight, 0);
            // a three-quarter view of the bike: facing right and a little towards the camera
            bikes[i].transform.localRotation = Quaternions.Euler(0, -18, 0);
            bikes[i].SetActive(false);
        }
        stand.SetActive(false);
        parts.showroomObjects = new[] { stand };
        parts.bikes = bikes;

        // ---- the orbit rig: camera and marks turn together around the focus ----
        var rig = new GameObject("CameraRig");
        rig.transform.position = Focus;
        rig.transform.rotation = Quaternions.Euler(10, 0, 0);
        var orbit = rig.AddComponent<BikeRotationScript>();
        var focus = new GameObject("Focus");
        focus.transform.position = Focus;
        orbit.target = focus.transform;
        orbit.distance = 0f;
        orbit.autoRotateOn = true;
        orbit.autoRotateSpeed = 0.25f;
        orbit.xSpeed = 2f;
        orbit.ySpeed = 2f;
        orbit.yMinLimit = 2f;
        orbit.yMaxLimit = 30f;

        var marks = new Transform[BikeCatalog.Count];
        for (int i = 0; i < marks.Length; i++)
        {
            // each bike its own framing: a little nearer or further, a little left or right
            float yaw = i % 2 == 0 ? -6f : 6f;
            float dist = 5.4f + (BikeCatalog.All[i].style == FrameStyle.Chopper ? 0.35f : 0f) + (i % 3) * 0.12f;
            var mark = new GameObject($"CamMark{i}");
            mark.transform.SetParent(rig.transform, false);
            var turn = Quaternions.Euler(0, yaw, 0);
            mark.transform.localPosition = Vector3.Transform(new Vector3(0, 0.15f, -dist), turn);
            mark.transform.localRotation = turn;
            marks[i] = mark.transform;
        }
        parts.marks = marks;

        var camGo = new GameObject("SelectionCam") { tag = "MainCamera" };
        camGo.transform.SetParent(rig.transform, false);
        camGo.transform.localPosition = marks[0].localPosition;
        camGo.transform.localRotation = marks[0].localRotation;
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        parts.camera = cam;

        // the home panel's bike, on a turntable of its own
        var showcase = new GameObject("HomeShowcase");
        var display = new GameObject("Display");
        display.transform.SetParent(showcase.transform, false);
        var spinner = new GameObject("Spinner");
        spinner.transform.SetParent(display.transform, false);
        Shape("Table", spinner.transform, Mesh.Cylinder, new Vector3(0, TableHeight * 0.5f, 0), new Vector3(3.4f, TableHeight, 3.4f), Color.Hex("#2a2f3a"));
        Shape("Rim", spinner.transform, Mesh.Cylinder, new Vector3(0, TableHeight * 0.5f - 0.02f, 0), new Vector3(3.6f, TableHeight - 0.04f, 3.6f), Color.Hex("#ffb020"));
        var hero = ShowroomBike.Build(BikeCatalog.All[5]);
        hero.transform.SetParent(spinner.transform, false);
        hero.transform.localPosition = new Vector3(0, TableHeight, 0);
        var look = showcase.AddComponent<HomeShowcase>();
        look.view = camGo.transform;
        look.display = display;
        look.spinner = spinner.transform;
        display.SetActive(false);

        parts.cityAnchor = Anchor("CityPosEnv", BackdropOffset(60f));
        parts.seaAnchor = Anchor("SeaJunglePosEnv", BackdropOffset(140f));
        parts.restAnchor = Anchor("RestPosEnv", BackdropOffset(220f));
        return parts;
    }

    static Transform Anchor(string name, Vector3 p)
    {
        var go = new GameObject(name);
        go.transform.position = p;
        return go.transform;
    }

    internal static GameObject Shape(string name, Transform? parent, Mesh mesh, Vector3 pos, Vector3 size, Color colour)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = Flipside.Content.Parts.Paint(colour);
        return go;
    }
}

/// <summary>A bike as the showroom shows it: frame, forks and wheels, with no physics and no rider.</summary>
public static class ShowroomBike
{
    public static GameObject Build(BikeModel model)
    {
        var root = new GameObject($"ShowroomBike{model.index} {model.name}");
        float r = model.wheelRadius;
        float hw = BikeBuilder.HalfWheelbase;
        var body = Flipside.Content.Parts.Child("Body", root.transform, BikeBuilder.BodyCentre);
        FrameLook.Build(model, body.transform);
        var chrome = Color.Hex("#b8b8c0");
        // forks from the axles up to the frame, as on the riding bike
        Flipside.Content.Parts.Bar("RearFork", root.transform, new Vector2(-hw, r), new Vector2(-hw + 0.22f, r + 0.22f), 0.06f, 0.05f, 0.09f, chrome);
        Flipside.Content.Parts.Bar("RearFork2", root.transform, new Vector2(-hw, r), new Vector2(-hw + 0.22f, r + 0.22f), 0.06f, 0.05f, -0.09f, chrome);
        Flipside.Content.Parts.Bar("FrontFork", root.transform, new Vector2(hw, r), new Vector2(hw - 0.06f, r + 0.5f), 0.06f, 0.05f, 0.09f, chrome);
        Flipside.Content.Parts.Bar("FrontFork2", root.transform, new Vector2(hw, r), new Vector2(hw - 0.06f, r + 0.5f), 0.06f, 0.05f, -0.09f, chrome);
        foreach (var (name, x) in new[] { ("RearWheel", -hw), ("FrontWheel", hw) })
        {
            var w = Flipside.Content.Parts.Child(name, root.transform, new Vector3(x, r, 0));
            Flipside.Content.Parts.Disc("Tyre", w.transform, Vector3.Zero, r, 0.14f, Color.Hex("#1c1c1c"));
            Flipside.Content.Parts.Disc("Rim", w.transform, Vector3.Zero, r * 0.72f, 0.15f, model.trim);
            Flipside.Content.Parts.Disc("Hub", w.transform, Vector3.Zero, r * 0.22f, 0.17f, Color.Hex("#9a9a9a"));
            Flipside.Content.Parts.Shape("Spoke", w.transform, Mesh.Box, Vector3.Zero, new Vector3(r * 1.4f, 0.04f, 0.16f), Color.Hex("#d0d0d0"));
            Flipside.Content.Parts.Shape("Spoke2", w.transform, Mesh.Box, Vector3.Zero, new Vector3(0.04f, r * 1.4f, 0.16f), Color.Hex("#d0d0d0"));
        }
        return root;
    }
}

/// <summary>The menu's own land, hidden while the showroom's backdrop stands in for it, and its sky put back after.</summary>
public sealed class MenuLand : Behaviour
{
    readonly RenderSettingsData sky = new();
    bool hidden;

    protected override void Start() => Copy(RenderSettings.current, sky);

    protected override void LateUpdate()
    {
        var menu = MainMenuScript.instance;
        bool backdrop = menu != null && menu.envInstantObj.IsAlive() && menu.envInstantObj.activeInHierarchy;
        if (backdrop == hidden) return;
        hidden = backdrop;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(!backdrop);
        // a backdrop brings its own sky and fog; the menu's come back with its land
        if (!backdrop) Copy(sky, RenderSettings.current);
    }

    static void Copy(RenderSettingsData from, RenderSettingsData to)
    {
        to.skyTopColor = from.skyTopColor;
        to.skyHorizonColor = from.skyHorizonColor;
        to.ambientSkyColor = from.ambientSkyColor;
        to.ambientGroundColor = from.ambientGroundColor;
        to.fog = from.fog;
        to.fogColor = from.fogColor;
        to.fogStartDistance = from.fogStartDistance;
        to.fogEndDistance = from.fogEndDistance;
        to.shadows = from.shadows;
        to.shadowDistance = from.shadowDistance;
    }
}

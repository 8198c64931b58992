namespace Flipside.Content;

/// <summary>The course objects the pieces place: coins, checkpoints, finishes and their effects.</summary>
public static class Kit
{
    /// <summary>The marker a new-mode level leaves where its finish goes.</summary>
    public const string EndpointName = "Endpoint";
    public const string FireworksName = BeforeGM.FireworksName;

    static readonly Color Gold = Color.Hex("#ffc62a");
    static readonly Color GoldRim = Color.Hex("#e09a10");
    static readonly Color Post = Color.Hex("#e8e8ee");
    static readonly Color LampOff = Color.Hex("#5a2a22");
    static readonly Color LampOn = Color.Hex("#46ff7a");

    internal static GameObject Shape(string name, Transform parent, Mesh mesh, Vector3 localPosition, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var go = Parts.Shape(name, parent, mesh, localPosition, size, color, rotation);
        // The product of the three sizes decides the shadow: a 0.14 x 3.2 x 0.14 post gives about
        // 0.063 and casts one, while a 0.2 cube gives 0.008 and would not.
        go.GetComponent<MeshRenderer>()!.castShadows = size.X * size.Y * size.Z > 0.01f;
        return go;
    }

    /// <summary>A coin: a gold disc facing the camera, picked up by the rider's body (tag "Coins").</summary>
    public static GameObject Coin(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name) { tag = "Coins" };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.55f;
        var face = Shape("Face", go.transform, Mesh.Cylinder, Vector3.Zero, new Vector3(0.7f, 0.08f, 0.7f), Gold, GameMath.AxisAngle(Vector3.UnitX, MathF.PI / 2));
        face.GetComponent<MeshRenderer>()!.castShadows = true;
        Shape("Rim", go.transform, Mesh.Cylinder, new Vector3(0, 0, -0.01f), new Vector3(0.82f, 0.06f, 0.82f), GoldRim, GameMath.AxisAngle(Vector3.UnitX, MathF.PI / 2));
        go.AddComponent<Spin>().degreesPerSecond = 120f;
        return go;
    }

    /// <summary>A checkpoint: two posts with a lamp over the track and a trigger the bike rides through.</summary>
    public static GameObject Checkpoint(Transform parent, string name, Vector3 at, KitPalette palette)
    {
        var go = new GameObject(name) { tag = "Checkpoint" };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // With a height of 4 this centre makes the trigger reach from y = 0 to y = 4; its half
        // width of 1.5 ends just inside the posts at 1.7.
        box.center = new Vector3(0, 2f, 0);
        box.size = new Vector3(1.2f, 4f, 3f);
        Shape("PostBack", go.transform, Mesh.Box, new Vector3(0, 1.6f, 1.7f), new Vector3(0.14f, 3.2f, 0.14f), Post);
        Shape("PostFront", go.transform, Mesh.Box, new Vector3(0, 1.6f, -1.7f), new Vector3(0.14f, 3.2f, 0.14f), Post);
        Shape("Beam", go.transform, Mesh.Box, new Vector3(0, 3.25f, 0), new Vector3(0.2f, 0.2f, 3.6f), palette.accent);
        Shape("LampOff", go.transform, Mesh.Sphere, new Vector3(0, 3.55f, 0), new Vector3(0.4f), LampOff);
        // Shares its centre with the dark lamp and is larger (0.46 against 0.4), so switching it
        // on hides the dark one, which can stay active.
        var lamp = Shape("Lamp", go.transform, Mesh.Sphere, new Vector3(0, 3.55f, 0), new Vector3(0.46f), LampOn);
        lamp.GetComponent<MeshRenderer>()!.sharedMaterial = Glow(LampOn);
        var light = new GameObject("LampLight");
        // As a child of the lamp, the light goes on and off with it and needs no switching of its
        // own.
        light.transform.SetParent(lamp.transform, false);
        var l = light.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = LampOn;
        l.range = 6f;
        l.intensity = 1.5f;
        lamp.SetActive(false);
        var cp = go.AddComponent<Flipside.Game.Checkpoint>();
        cp.lightObject = lamp;
        cp.motorcyclePrefab = BikeBuilder.Templates;
        var chime = go.AddComponent<AudioSource>();
        chime.clip = Flipside.Content.Audio.GameSounds.checkpoint;
        // Without this the chime would sound as soon as the checkpoint became active, not when
        // something plays it.
        chime.playOnAwake = false;
        return go;
    }

    /// <summary>The classic finish: an arch over the track, the trigger, the finish camera's view and fireworks.</summary>
    public static GameObject ClassicFinish(Transform parent, Vector3 at, KitPalette palette)
    {
        var go = Arch(parent, "Finish", at, palette);
        var view = new GameObject(BeforeGM.FinishViewName);
        view.transform.SetParent(go.transform, false);
        // square on to the run-out, back far enough that the arch and a bike braking to a stop
        // up to 25 m past it stay in the picture at every window shape
        view.transform.localPosition = new Vector3(12f, 3.6f, -18f);
        view.transform.localRotation = Quaternions.Euler(8f, -4f, 0f);
        for (int i = 0; i < 3; i++)
        {
            var fw = Fireworks(go.transform, new Vector3(4f + i * 5f, 7f + (i % 2) * 2f, 4f + i));
            fw.SetActive(false);
        }
        return go;
    }

    /// <summary>A new-mode finish template: the arch with confetti as the trigger's first child, shown at the finish.</summary>
    public static Template NewModeFinish(string name, KitPalette palette) => new(name, () =>
    {
        var go = Arch(null, name, Vector3.Zero, palette);
        // Relies on the child name Arch uses; renaming it there makes this null and the next line
        // fail.
        var trigger = go.transform.Find("FinishLine")!;
        // Arch gives the trigger no children, so this becomes child 0. Anything else put under the
        // trigger must be added after it.
        var confetti = Fireworks(trigger, new Vector3(0, 5f, 0));
        confetti.name = "Confetti";
        confetti.SetActive(false);
        return go;
    });

    static GameObject Arch(Transform? parent, string name, Vector3 at, KitPalette palette)
    {
        var go = new GameObject(name);
        // A template has no parent to hang from, so its arch stays a root object.
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var line = new GameObject("FinishLine") { tag = "FinishTrigger" };
        line.transform.SetParent(go.transform, false);
        var box = line.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 3f, 0);
        // Reaches from y = 0 to y = 6, above the banner's top at 5, so a bike jumping over the
        // banner can still cross it.
        box.size = new Vector3(1f, 6f, 3f);
        Shape("PostBack", go.transform, Mesh.Box, new Vector3(0, 2.4f, 2f), new Vector3(0.3f, 4.8f, 0.3f), palette.accent);
        Shape("PostFront", go.transform, Mesh.Box, new Vector3(0, 2.4f, -2f), new Vector3(0.3f, 4.8f, 0.3f), palette.accent);
        var banner = Shape("Banner", go.transform, Mesh.Box, new Vector3(0, 4.6f, 0), new Vector3(0.25f, 0.8f, 4.3f), Color.white);
        banner.GetComponent<MeshRenderer>()!.sharedMaterial = Checkered;
        var strip = Shape("Strip", go.transform, Mesh.Box, new Vector3(0, 0.01f, 0), new Vector3(0.8f, 0.02f, 3f), Color.white);
        strip.GetComponent<MeshRenderer>()!.sharedMaterial = Checkered;
        return go;
    }

    /// <summary>
    /// Filled on first use, then shared by the banners and strips of later arches too.
    /// </summary>
    static Material? checkered;
    static Material Checkered => checkered ??= new Material(Color.white, "finish checker")
    {
        mainTexture = Textures.Checker(Color.white, Color.Hex("#111111"), 4),
        mainTextureScale = new Vector2(4, 1),
    };

    static readonly Dictionary<Color, Material> glows = new();

    /// <summary>An unlit material: lamps and effects that glow whatever the light.</summary>
    public static Material Glow(Color c)
    {
        // Dictionary does not support concurrent writes, so lookup and insert stay under one lock;
        // this also keeps it to one material per colour.
        lock (glows)
        {
            if (!glows.TryGetValue(c, out var m)) glows[c] = m = new Material(c, $"glow {c}") { unlit = true };
            return m;
        }
    }

    public static GameObject Fireworks(Transform parent, Vector3 at)
    {
        var fw = new GameObject(FireworksName);
        fw.transform.SetParent(parent, false);
        fw.transform.localPosition = at;
        ParticlePresets.Fireworks.AddTo(fw);
        return fw;
    }

    /// <summary>The sparkle a picked-up coin leaves; the rider's contacts remove it 1.5 s later.</summary>
    public static readonly Template CoinSparkle = new("CoinSparkle", () =>
    {
        var go = new GameObject("CoinSparkle");
        ParticlePresets.CoinSparkle.AddTo(go);
        return go;
    });

    /// <summary>Turns its object about the vertical axis: coins catch the light.</summary>
    sealed class Spin : Behaviour
    {
        public float degreesPerSecond;
        float angle;
        Quaternion rest;

        /// <summary>
        /// The starting rotation is taken once here; a local rotation set later is overwritten by
        /// the next Update.
        /// </summary>
        protected override void Start() => rest = transform.localRotation;

        protected override void Update()
        {
            // Wrapping keeps the angle small, so float precision holds over a long session: 350
            // plus a step of 20 gives 10. At 120 degrees a second a turn takes 3 s.
            angle = (angle + degreesPerSecond * Time.deltaTime) % 360f;
            // Rebuilt from the rest rotation each frame, so rounding errors do not pile up. With
            // the turn on the left, the rest pose applies first and a tilted object still turns
            // about its parent's vertical axis.
            transform.localRotation = Quaternions.Euler(0, angle, 0) * rest;
        }
    }
}

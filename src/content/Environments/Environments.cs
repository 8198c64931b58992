/*
 * Describes ten surroundings as data and turns a description into objects. Templates wraps the
 * entries of Looks in templates whose factory calls Build. Build lays two ground slabs under a new
 * root, then walks along x and has Prop add one piece of scenery per step, chosen by the look's
 * Backdrop. The placement comes from a generator seeded by the look, so the same look gives the
 * same layout each time. SkyLook on the root writes its colours to the global RenderSettings when
 * it awakes.
 */
namespace Flipside.Content;

/// <summary>
/// The ten environment templates of the level build, in its table's order: city, park,
/// iceland, industrial, seaview, railyard, then new modes 1–4. Each is scenery around the
/// riding plane (a field, a backdrop of hills or buildings, its sky and fog); the course
/// itself comes with the level.
/// </summary>
public static class Environments
{
    public sealed record Look(string name, Color sky, Color horizon, Color field, Color near, Color far, Backdrop kind);

    /// <summary>
    /// The numeric value goes into the layout seed in Build, so reordering the members changes the
    /// scenery as well as the numbers.
    /// </summary>
    public enum Backdrop { Buildings, Trees, Icebergs, Factory, Sea, Containers, Jungle, Dunes, Huts, SnowHills }

    /// <summary>
    /// The order is what callers see through Templates, so a new entry belongs at the end unless
    /// the indices are meant to move.
    /// </summary>
    public static readonly Look[] Looks =
    {
        new("City", Color.Hex("#6f9fd8"), Color.Hex("#d8e4f0"), Color.Hex("#6b6f75"), Color.Hex("#7d8794"), Color.Hex("#9aa6b4"), Backdrop.Buildings),
        new("Park", Color.Hex("#5aa0e0"), Color.Hex("#cfe8f6"), Color.Hex("#78a850"), Color.Hex("#4f8a3c"), Color.Hex("#6fa05a"), Backdrop.Trees),
        new("Iceland", Color.Hex("#8ab8e0"), Color.Hex("#eef4fa"), Color.Hex("#e8f0f6"), Color.Hex("#c8dcec"), Color.Hex("#dbe8f2"), Backdrop.Icebergs),
        new("Industrial", Color.Hex("#8aa0b4"), Color.Hex("#d8d4cc"), Color.Hex("#7a756c"), Color.Hex("#6d6660"), Color.Hex("#8c8680"), Backdrop.Factory),
        new("Seaview", Color.Hex("#4a9ae0"), Color.Hex("#d0ecf8"), Color.Hex("#e0cf98"), Color.Hex("#2f7fb0"), Color.Hex("#3a90c0"), Backdrop.Sea),
        new("Railyard", Color.Hex("#a08a78"), Color.Hex("#e8d4b8"), Color.Hex("#7e6a52"), Color.Hex("#a0503a"), Color.Hex("#3a6a8a"), Backdrop.Containers),
        new("Jungle", Color.Hex("#5ab0d0"), Color.Hex("#d8f0d8"), Color.Hex("#4f7a32"), Color.Hex("#2f6a2a"), Color.Hex("#3f7a3a"), Backdrop.Jungle),
        new("Desert", Color.Hex("#5aa8e8"), Color.Hex("#f8e8c8"), Color.Hex("#dcb47a"), Color.Hex("#d0a468"), Color.Hex("#e2bc84"), Backdrop.Dunes),
        new("Village", Color.Hex("#70b0e8"), Color.Hex("#e8f0e0"), Color.Hex("#8aa05a"), Color.Hex("#a86a4a"), Color.Hex("#7a9a5a"), Backdrop.Huts),
        new("Snow", Color.Hex("#9ab8d8"), Color.Hex("#f4f8fc"), Color.Hex("#f4f8fb"), Color.Hex("#dfe8f0"), Color.Hex("#eef3f8"), Backdrop.SnowHills),
    };

    /// <summary>
    /// Scenery starts at x -60 and stops before this x; the ground slabs are sized from it too.
    /// </summary>
    public const float Length = 900f;

    static Template[]? templates;
    /// <summary>
    /// Made on first use and kept, so callers get the same array. The objects themselves are built
    /// when a template's factory runs.
    /// </summary>
    public static Template[] Templates => templates ??= Looks.Select(l => new Template($"Env {l.name}", () => Build(l))).ToArray();

    public static GameObject Build(Look look)
    {
        var root = new GameObject($"Environment {look.name}");
        var t = root.transform;
        var sky = root.AddComponent<SkyLook>();
        sky.top = look.sky;
        sky.horizon = look.horizon;
        // Centred at x 390 and 1100 long, the slab spans x -160 to 940, beyond the scenery at both
        // ends. Its top is at -3.05 + 0.05 = -3, the level Prop stands its pieces on.
        var field = Kit.Shape("Field", t, Mesh.Box, new Vector3(Length * 0.5f - 60f, -3.05f, 45f), new Vector3(Length + 200f, 0.1f, 90f), look.field);
        field.GetComponent<MeshRenderer>()!.castShadows = false;
        // The second slab covers z -56 to -4, on the camera side of the strip around z 0.
        var front = Kit.Shape("FieldFront", t, Mesh.Box, new Vector3(Length * 0.5f - 60f, -3.05f, -30f), new Vector3(Length + 200f, 0.1f, 52f), look.field);
        front.GetComponent<MeshRenderer>()!.castShadows = false;
        // The same scenery every time: a fixed sequence per environment.
        uint seed = (uint)(look.name.Length * 7919 + (int)look.kind);
        // A linear congruential generator on wrapping 32-bit arithmetic: the upper 24 bits divided
        // by 2^24 give a value in [0, 1). The enum value in the seed separates looks whose names
        // are equally long: City starts from 4 * 7919 + 0 = 31676 and Park from 31677.
        float Next()
        {
            seed = seed * 1664525u + 1013904223u;
            return (seed >> 8) / 16777216f;
        }
        // Steps are 14 to 30 long, about 44 pieces over 960 units. The value for Prop is drawn
        // before the next step, so swapping the two would change the layouts.
        for (float x = -60f; x < Length; x += 14f + Next() * 16f) Prop(t, look, x, Next());
        return root;
    }

    /// <summary>
    /// One number r in [0, 1) decides depth, size, colour and extras together, so these traits go
    /// hand in hand: a building with a high r is both further away and taller.
    /// </summary>
    static void Prop(Transform t, Look look, float x, float r)
    {
        float z = 16f + r * 40f;
        var c = r > 0.5f ? look.near : look.far;
        GameObject go;
        switch (look.kind)
        {
            case Backdrop.Buildings:
            case Backdrop.Factory:
                // The centre is lifted by half the height so that the foot stays at -3: r 0.5
                // gives h 19 and a centre at 6.5.
                float h = 8f + r * 22f;
                go = Kit.Shape("Building", t, Mesh.Box, new Vector3(x, -3f + h * 0.5f, z), new Vector3(8f + r * 6f, h, 8f), c);
                if (look.kind == Backdrop.Factory && r > 0.6f)
                    Kit.Shape("Chimney", t, Mesh.Cylinder, new Vector3(x + 2f, -3f + h + 5f, z), new Vector3(1.6f, 5f, 1.6f), Color.Hex("#8a4a3a"));
                break;
            case Backdrop.Containers:
                go = Kit.Shape("Container", t, Mesh.Box, new Vector3(x, -3f + 1.3f + (r > 0.7f ? 2.6f : 0f), z), new Vector3(6f, 2.6f, 2.5f),
                    r > 0.5f ? look.near : look.far);
                break;
            case Backdrop.Trees:
            case Backdrop.Jungle:
                Kit.Shape("Trunk", t, Mesh.Cylinder, new Vector3(x, -1f, z), new Vector3(0.6f, 2f, 0.6f), Color.Hex("#6a4a2a"));
                go = Kit.Shape("Crown", t, Mesh.Sphere, new Vector3(x, 2.5f + r * 2f, z), new Vector3(5f + r * 3f, 5f + r * 4f, 5f), c);
                break;
            case Backdrop.Huts:
                go = Kit.Shape("Hut", t, Mesh.Box, new Vector3(x, -1f, z), new Vector3(5f, 4f, 5f), Color.Hex("#e8dcc0"));
                Kit.Shape("Roof", t, Mesh.Box, new Vector3(x, 1.4f, z), new Vector3(5.8f, 1f, 5.8f), c, Quaternions.Euler(0, 0, 0));
                break;
            case Backdrop.Sea:
                go = Kit.Shape("Wave", t, Mesh.Box, new Vector3(x, -3.2f, z + 20f), new Vector3(18f, 0.3f, 40f), c);
                break;
            // Icebergs, Dunes and SnowHills share this flattened, mostly sunken sphere. With s 20
            // the centre is at -10 and the half height is 14, so 7 units show above the ground.
            default:
                float s = 14f + r * 18f;
                go = Kit.Shape("Hill", t, Mesh.Sphere, new Vector3(x, -3f - s * 0.35f, z + 20f), new Vector3(s * 2.2f, s * 1.4f, s * 1.6f), c);
                break;
        }
        // Reaches the piece held in go; secondary pieces such as trunks, chimneys and roofs keep
        // the setting Kit.Shape gave them.
        go.GetComponent<MeshRenderer>()!.castShadows = false;
    }

    /// <summary>Sets the scene's sky and fog to the environment's when it is placed.</summary>
    sealed class SkyLook : Behaviour
    {
        public Color top, horizon;

        protected override void Awake()
        {
            RenderSettings.skyTopColor = top;
            RenderSettings.skyHorizonColor = horizon;
            // Fog in the horizon's colour lets distant scenery melt into the lower sky instead of
            // standing out against it.
            RenderSettings.fogColor = horizon;
        }
    }
}

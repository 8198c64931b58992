using Flipside.Game;

namespace Flipside.Content;

/// <summary>
/// The ads' pictures, made of the game itself, out of sight below every course: a bike from the
/// showroom turning on a turntable, the opening of a real course, and for a rewarded video a best
/// ride played back from its recorded poses over that level's course (as the ghost rides: no
/// second simulation). Each picture has its own camera, drawn only when an ad asks for it. Built
/// the first time a picture is asked for (only a window draws them), under the ad object, so it
/// lives as long as the ads do.
/// </summary>
public sealed class AdStage : Behaviour, IAdStage
{
    /// <summary>Far under every course; each picture stands on its own spot, well apart.</summary>
    public static readonly Vector3 Origin = new(0, -4000, 0);
    const float Apart = 400;
    public const string ShowcaseFile = "showcase.ghost";
    /// <summary>The part of a ride a video shows, in physics steps (8 s).</summary>
    public const int VideoSteps = 400;
    const float ShotSeconds = 1.2f;

    readonly Dictionary<int, (Transform turntable, Camera cam)> bikes = new();
    readonly Dictionary<string, (Camera cam, Vector3 spot)> courses = new(StringComparer.Ordinal);
    int spots;
    Ride? ride;
    FullScreenAd? rideFor;

    /// <summary>The ride a video plays: its track, the figure it poses and where its liveliest stretch starts.</summary>
    sealed class Ride
    {
        public GhostTrack track = null!;
        public GhostFigure figure = null!;
        public Camera cam = null!;
        public Vector3 at;
        public int firstStep;
    }

    /// <summary>The figure the video poses (tests).</summary>
    public GhostFigure? rideFigure => ride?.figure;

    public static string ShowcasePath => Path.Combine(AppContext.BaseDirectory, "Ads", ShowcaseFile);

    public Camera? Pose(AdPromotion promotion, FullScreenAd? ad)
    {
        try
        {
            if (ad is { rewarded: true }) return PoseRide(promotion, ad);
            return promotion.art switch
            {
                PromotionArt.Bike when promotion.bike >= 0 => PoseBike(promotion.bike),
                PromotionArt.Environment or PromotionArt.NewModes when promotion.course.Length > 0 => PoseCourse(promotion.course),
                _ => null,
            };
        }
        catch (Exception e) when (e is IOException or LevelFormatException or InvalidDataException)
        {
            // a picture that cannot be made is drawn from shapes instead
            Debug.LogWarning($"ad picture not made: {e.Message}");
            return null;
        }
    }

    Vector3 NextSpot() => Origin + new Vector3(Apart * spots++, 0, 0);

    Camera MakeCamera(string name, Vector3 at, Vector3 lookAt, Color background, float fov = 38)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        var cam = go.AddComponent<Camera>();
        cam.onRequest = true;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        cam.fieldOfView = fov;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 150f;
        Aim(go.transform, at, lookAt);
        return cam;
    }

    static void Aim(Transform t, Vector3 at, Vector3 lookAt)
    {
        var fwd = Vector3.Normalize(lookAt - at);
        t.SetPositionAndRotation(at, Quaternions.LookRotation(fwd, Vector3.UnitY));
    }

    // ---- a bike on a turntable ----

    Camera? PoseBike(int index)
    {
        if (!bikes.TryGetValue(index, out var b))
        {
            var figure = GhostLook.Build(index, painted: true);
            if (figure == null) return null;
            var spot = NextSpot();
            var turntable = new GameObject("Turntable").transform;
            turntable.SetParent(transform, false);
            turntable.position = spot;
            var disc = new GameObject("Disc");
            disc.transform.SetParent(turntable, false);
            disc.transform.localPosition = new Vector3(0, -0.06f, 0);
            disc.transform.localScale = new Vector3(3.4f, 0.12f, 3.4f);
            var r = disc.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cylinder;
            r.sharedMaterial = new Material(Color.Bytes(40, 44, 56), "ad turntable");
            // the bike stands centred on the disc, its wheels on it
            var (centre, low) = Bounds(figure.root.transform);
            figure.root.transform.SetParent(turntable, true);
            figure.root.transform.position += spot - new Vector3(centre.X, low, centre.Z);
            var cam = MakeCamera("Bike camera", spot + new Vector3(0, 1.3f, -4.6f), spot + new Vector3(0, 0.55f, 0), Color.Bytes(24, 28, 40), 34);
            bikes[index] = b = (turntable, cam);
        }
        b.turntable.localRotation = Quaternions.Euler(0, (float)(Time.unscaledTime * 40 % 360), 0);
        return b.cam;
    }

    static (Vector3 centre, float low) Bounds(Transform root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in root.gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            var p = r.transform.position;
            var half = r.transform.lossyScale * 0.5f;
            min = Vector3.Min(min, p - Vector3.Abs(half));
            max = Vector3.Max(max, p + Vector3.Abs(half));
        }
        return min.X > max.X ? (root.position, root.position.Y) : ((min + max) * 0.5f, min.Y);
    }

    // ---- a course ----

    /// <summary>The opening of a level's course, seen from the side as the riding camera sees it, panning slowly.</summary>
    Camera? PoseCourse(string levelId)
    {
        if (!courses.TryGetValue(levelId, out var c))
        {
            var spot = NextSpot();
            if (BuildCourse(levelId, spot) is not { } focus) return null;
            // the picture frames the course's first feature, not the flat run from the start, and a tall one whole
            courses[levelId] = c = (MakeCamera("Course camera " + levelId, spot, spot, Color.Bytes(150, 196, 236)),
                spot + new Vector3(focus.X - 30f, MathF.Max(0f, focus.Y * 0.5f - 1.5f), 0));
        }
        float pan = GameMath.Sin((float)(Time.unscaledTime * 0.4 % (2 * Math.PI))) * 6 + 6;
        Aim(c.cam.transform, c.spot + CourseView(pan), c.spot + new Vector3(24 + pan, 1.5f, 0));
        return c.cam;
    }

    static Vector3 CourseView(float pan) => new(24 + pan, 6f, -26f);

    /// <summary>
    /// Where along the course its first piece other than flat ground, coins and markers stands,
    /// and how high its top is (30 m in, on the ground, if there is none).
    /// </summary>
    static Vector2 FirstFeature(GameObject built, List<(Piece piece, int from, int to)> made)
    {
        foreach (var (piece, from, to) in made)
        {
            if (piece is FlatPiece or CoinPiece or CheckpointPiece or FinishPiece or EndpointPiece || to <= from) continue;
            float sum = 0, top = 0;
            for (int i = from; i < to; i++)
            {
                var t = built.transform.GetChild(i);
                sum += t.localPosition.X;
                top = MathF.Max(top, t.localPosition.Y + MathF.Abs(t.localScale.Y) * 0.5f);
            }
            return new Vector2(sum / (to - from), top);
        }
        return new Vector2(30f, 0f);
    }

    /// <summary>
    /// The level's drawn pieces, built as the level builds them but never woken (no collider ever
    /// joins the world); null if there is no such level, else where its first feature stands.
    /// </summary>
    Vector2? BuildCourse(string levelId, Vector3 at)
    {
        if (!TryParse(levelId, out var set, out int level) || !set!.HasLevel(level)) return null;
        var file = LevelLibrary.Read(set, level);
        GameObject? still = null;
        var focus = new Vector2(30f, 0f);
        var template = new Template("Ad course", () =>
        {
            var made = new List<(Piece piece, int from, int to)>();
            var built = CourseBuilder.BuildLevel(file, set.palette, "Ad course", made);
            focus = FirstFeature(built, made);
            still = Still(built);
            built.SetActive(false);
            EngineObject.Destroy(built);
            return still;
        });
        var copy = EngineObject.Instantiate(template);
        copy.transform.SetParent(transform, false);
        copy.transform.position = at;
        return still != null ? focus : null;
    }

    /// <summary>Every mesh a tree shows, copied with its place and paint into a tree of drawings only.</summary>
    static GameObject Still(GameObject built)
    {
        var root = new GameObject("Still");
        foreach (var r in built.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || r.mesh == null || !r.gameObject.activeInHierarchy) continue;
            if (!Matrix4x4.Decompose(r.transform.localToWorldMatrix, out var scale, out var rotation, out var position)) continue;
            var piece = new GameObject(r.gameObject.name);
            piece.transform.SetParent(root.transform, false);
            piece.transform.localPosition = position;
            piece.transform.localRotation = rotation;
            piece.transform.localScale = scale;
            var copy = piece.AddComponent<MeshRenderer>();
            copy.mesh = r.mesh;
            copy.sharedMaterial = r.sharedMaterial;
            copy.castShadows = false;
        }
        return root;
    }

    static bool TryParse(string levelId, out LevelSet? set, out int level)
    {
        set = null;
        level = 0;
        var parts = levelId.Split(':');
        if (parts.Length != 3 || !int.TryParse(parts[1], out int row) || !int.TryParse(parts[2], out level)) return false;
        set = LevelLibrary.Find(parts[0] == "classic" ? 0 : 1, row);
        return set != null;
    }

    // ---- a best ride ----

    /// <summary>The video: the player's newest best run (else the game's own showcase ride) at the video's time, the camera beside the bike.</summary>
    Camera? PoseRide(AdPromotion promotion, FullScreenAd ad)
    {
        if (!ReferenceEquals(rideFor, ad))
        {
            rideFor = ad;
            ride = ChooseRide(promotion) ?? ride;
        }
        if (ride == null) return null;
        // once its reward is earned the clip plays again until the player closes it, as a video
        // ad's does, rather than freezing on a pose in mid-air
        int clip = Math.Clamp(ride.track.frames - 1 - ride.firstStep, 1, VideoSteps);
        float at = ad.elapsed * 50f % clip;
        int step = ride.firstStep + (int)at;
        float fraction = at % 1f;
        var parts = ride.figure.parts;
        Vector3 bike = default;
        for (int i = 0; i < parts.Length; i++)
        {
            ride.track.Sample(step, fraction, i, out var p, out var q);
            parts[i].SetPositionAndRotation(p + ride.at, q);
            if (i == 0) bike = p + ride.at;
        }
        // shots of a second or so, as a broadcast cuts them: each frames the bike where it
        // comes in, and the bike rides across it
        int shot = ride.firstStep + (int)(MathF.Floor(at / 50f / ShotSeconds) * ShotSeconds * 50f);
        ride.track.Sample(Math.Min(shot, ride.firstStep + clip), 0f, 0, out var from, out _);
        var centre = from + ride.at + new Vector3(7.5f, 0.6f, 0);
        Aim(ride.cam.transform, centre + new Vector3(0, 1.4f, -13f), centre);
        return ride.cam;
    }

    Ride? ChooseRide(AdPromotion promotion)
    {
        var (track, mine) = NewestBest() is { } best ? (best, true) : (GhostTrack.TryRead(ShowcasePath), false);
        if (track == null || track.frames < 2) return null;
        if (ride != null && ReferenceEquals(ride.track, track)) return ride;
        if (ride != null && ride.track.level == track.level && ride.track.finishFrame == track.finishFrame && ride.track.bike == track.bike) return ride;
        var figure = GhostLook.Build(track.bike, painted: true);
        if (figure == null) return null;
        if (figure.layout != track.layout || figure.parts.Length != track.bodies)
        {
            Destroy(figure.root);
            return null;
        }
        var spot = NextSpot();
        figure.root.transform.SetParent(transform, false);
        BuildCourse(track.level, spot);
        var name = TryParse(track.level, out var set, out int level) ? $"{set!.title.ToUpperInvariant()} {level}" : track.level;
        promotion.title = mine ? "YOUR BEST RIDE" : "A BEST RIDE";
        promotion.tagline = $"{name}, {track.raceTime.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} s";
        return new Ride
        {
            track = track,
            figure = figure,
            at = spot,
            firstStep = LiveliestStart(track),
            cam = MakeCamera("Ride camera", spot, spot + Vector3.UnitZ, Color.Bytes(150, 196, 236), 42),
        };
    }

    /// <summary>The player's most recent best run whose ghost reads.</summary>
    static GhostTrack? NewestBest()
    {
        var folder = ReplayRecorder.keptIn?.bestFolder;
        if (folder == null || !Directory.Exists(folder)) return null;
        foreach (var f in new DirectoryInfo(folder).GetFiles("*" + GhostTrack.Extension).OrderByDescending(f => f.LastWriteTimeUtc))
            if (GhostTrack.TryRead(f.FullName) is { } t) return t;
        return null;
    }

    /// <summary>Where the stretch of the video's length with the most turning of the bike starts: the flips, not the run-up.</summary>
    public static int LiveliestStart(GhostTrack t)
    {
        int n = t.frames;
        if (n <= VideoSteps) return 0;
        var turn = new float[n];
        for (int i = 1; i < n; i++)
        {
            var a = t.rotations[(i - 1) * t.bodies];
            var b = t.rotations[i * t.bodies];
            turn[i] = turn[i - 1] + 2f * GameMath.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f));
        }
        int best = 0;
        float most = -1;
        for (int s = 0; s + VideoSteps < n; s += 10)
        {
            float sum = turn[s + VideoSteps] - turn[s];
            if (sum > most) { most = sum; best = s; }
        }
        return best;
    }
}

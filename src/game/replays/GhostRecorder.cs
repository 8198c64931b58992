namespace Flipside.Game;

/// <summary>
/// The poses of the run being ridden, one frame per physics step, in buffers kept from run to
/// run (they grow only when a run is longer than any before it), so recording allocates nothing
/// per frame. When the run is kept as the level's best they are written beside its replay.
/// </summary>
public static class GhostRecorder
{
    /// <summary>A run longer than this (at 50 steps a second, 10 minutes) is not kept as a ghost.</summary>
    public const int MaxFrames = 30000;

    const int InitialEntries = 3000 * 16;

    static Vector3[] positions = Array.Empty<Vector3>();
    static Quaternion[] rotations = Array.Empty<Quaternion>();
    static int frames;
    static int bodies;
    static string layout = "";
    static bool overflowed;

    public static int recordedFrames => frames;

    /// <summary>The recorded bodies' object names in order: a track is shown only on a figure built the same way.</summary>
    public static string LayoutOf(Rigidbody[] parts)
    {
        var names = new string[parts.Length];
        for (int i = 0; i < parts.Length; i++) names[i] = parts[i].gameObject.name;
        return string.Join('/', names);
    }

    /// <summary>A new run: what was recorded before is dropped.</summary>
    public static void Begin(Rigidbody[] parts)
    {
        bodies = parts.Length;
        layout = LayoutOf(parts);
        frames = 0;
        overflowed = false;
        if (positions.Length < InitialEntries)
        {
            positions = new Vector3[InitialEntries];
            rotations = new Quaternion[InitialEntries];
        }
    }

    /// <summary>
    /// The poses after one more step. A part that is gone (or a bike put together otherwise)
    /// repeats its last pose, so the frames stay one per step.
    /// </summary>
    public static void Add(Rigidbody[] parts)
    {
        if (bodies == 0 || overflowed) return;
        if (frames >= MaxFrames)
        {
            overflowed = true;
            return;
        }
        int at = frames * bodies;
        if (at + bodies > positions.Length)
        {
            int size = Math.Max(positions.Length * 2, at + bodies);
            Array.Resize(ref positions, size);
            Array.Resize(ref rotations, size);
        }
        bool same = parts.Length == bodies;
        for (int i = 0; i < bodies; i++)
        {
            var rb = same ? parts[i] : null;
            if (rb.IsAlive())
            {
                var t = rb!.transform;
                positions[at + i] = t.position;
                rotations[at + i] = t.rotation;
            }
            else if (frames > 0)
            {
                positions[at + i] = positions[at - bodies + i];
                rotations[at + i] = rotations[at - bodies + i];
            }
            else
            {
                positions[at + i] = Vector3.Zero;
                rotations[at + i] = Quaternion.Identity;
            }
        }
        frames++;
    }

    /// <summary>The run so far as the track of <paramref name="replay"/>, or null when nothing (or too much) was recorded.</summary>
    public static GhostTrack? TrackFor(Replay replay)
    {
        if (bodies == 0 || frames == 0 || overflowed) return null;
        return new GhostTrack
        {
            level = replay.level,
            bike = replay.bike,
            finishFrame = replay.finishFrame,
            raceTime = replay.raceTime,
            pose = replay.pose,
            layout = layout,
            bodies = bodies,
            frames = frames,
            positions = positions,
            rotations = rotations,
        };
    }

    /// <summary>Writes the run as the ghost of <paramref name="replay"/>, the level's new best; a failed write is logged and the old track, no longer its best's, is ignored.</summary>
    public static bool Save(Replay replay, ReplayLibrary library)
    {
        var track = TrackFor(replay);
        var path = library.GhostPath(replay.level);
        if (track == null)
        {
            Debug.LogWarning($"no ghost kept for {replay.level}: {(overflowed ? "the run was too long" : "nothing was recorded")}");
            return false;
        }
        // a failed write is told and retried with the progress store
        return PrefStore.WriteFile(path, track.ToBytes(), "the best run's ghost");
    }

    /// <summary>No run recorded; the buffers go back to their first size.</summary>
    public static void ResetStatics()
    {
        frames = 0;
        bodies = 0;
        layout = "";
        overflowed = false;
        if (positions.Length != 0)
        {
            positions = Array.Empty<Vector3>();
            rotations = Array.Empty<Quaternion>();
        }
    }
}

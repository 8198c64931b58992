using System.IO.Compression;
using System.Text;

namespace Flipside.Game;

/// <summary>
/// The poses of a best run's bike and rider at every physics step from the level start, kept
/// beside its replay (<c>best/LEVEL.ghost</c>) so the ghost only samples them: re-simulating
/// the replay beside the player would cost a second world's steps every frame. Frame 0 is the
/// spawn pose, frame k the pose after the k-th step. The header names the replay it belongs to
/// and the bodies in order (the layout), so a track left over from another best run or from a
/// build whose bike is put together differently is told apart and not shown.
/// </summary>
public sealed class GhostTrack
{
    public const int FormatVersion = 1;
    public const string Extension = ".ghost";
    static readonly byte[] Magic = "FSGHOST\n"u8.ToArray();

    /// <summary>No track is larger than this on disk or unpacked (a 10-minute run is about 2 MB).</summary>
    public const int MaxBytes = 64 << 20;

    public string level = "";
    public int bike;
    /// <summary>The replay's finish: a track goes with one best run.</summary>
    public int finishFrame;
    public double raceTime;
    public string pose = "";
    /// <summary>The recorded bodies' object names in order, joined by '/'.</summary>
    public string layout = "";
    public int bodies;
    public int frames;
    /// <summary>frames × bodies poses: position, then rotation.</summary>
    public Vector3[] positions = Array.Empty<Vector3>();
    public Quaternion[] rotations = Array.Empty<Quaternion>();

    /// <summary>Whether this track was recorded with this replay (the same level, bike and finish).</summary>
    public bool Belongs(Replay replay) =>
        replay.level == level && replay.bike == bike && replay.finishFrame == finishFrame
        && Math.Abs(replay.raceTime - raceTime) < 0.0005 && replay.pose == pose;

    /// <summary>
    /// Body <paramref name="body"/> at <paramref name="step"/> steps from the level start, blended
    /// <paramref name="fraction"/> of the way to the next step as the renderer blends the bodies;
    /// past the last frame it holds the last pose (the ghost stops at its finish).
    /// </summary>
    public void Sample(int step, float fraction, int body, out Vector3 position, out Quaternion rotation)
    {
        int last = frames - 1;
        int a = Math.Clamp(step, 0, last), b = Math.Clamp(step + 1, 0, last);
        int ia = a * bodies + body, ib = b * bodies + body;
        if (a == b || fraction <= 0f)
        {
            position = positions[ia];
            rotation = rotations[ia];
            return;
        }
        position = Vector3.Lerp(positions[ia], positions[ib], fraction);
        rotation = Quaternion.Slerp(rotations[ia], rotations[ib], fraction);
    }

    /// <summary>
    /// The file: the magic line, the format version, a checksum of the rest, and the rest
    /// deflated (the header, then positions as floats and rotations as 16-bit fractions).
    /// </summary>
    public byte[] ToBytes()
    {
        var body = new MemoryStream(64 + frames * bodies * 20);
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(level);
            w.Write(bike);
            w.Write(finishFrame);
            w.Write(raceTime);
            w.Write(pose);
            w.Write(layout);
            w.Write(bodies);
            w.Write(frames);
            int n = frames * bodies;
            for (int i = 0; i < n; i++)
            {
                var p = positions[i];
                w.Write(p.X);
                w.Write(p.Y);
                w.Write(p.Z);
            }
            for (int i = 0; i < n; i++)
            {
                var q = rotations[i];
                // q and -q are one rotation: keep w ≥ 0, so quantising never flips the blend's way round
                if (q.W < 0) q = -q;
                w.Write(Quantise(q.X));
                w.Write(Quantise(q.Y));
                w.Write(Quantise(q.Z));
                w.Write(Quantise(q.W));
            }
        }
        var packed = new MemoryStream((int)body.Length / 2 + 64);
        packed.Write(Magic);
        using (var w = new BinaryWriter(packed, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(FormatVersion);
            w.Write(Checksum(body.GetBuffer().AsSpan(0, (int)body.Length)));
            w.Write((int)body.Length);
        }
        using (var z = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(body.GetBuffer(), 0, (int)body.Length);
        return packed.ToArray();
    }

    static short Quantise(float v) => (short)Math.Clamp(MathF.Round(v * short.MaxValue), -short.MaxValue, short.MaxValue);

    /// <summary>Reads a track; anything cut off, damaged, of another format or not making sense throws a <see cref="FormatException"/>.</summary>
    public static GhostTrack Parse(byte[] file)
    {
        if (file.Length < Magic.Length + 16 || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic)) throw new FormatException("not a ghost track");
        int at = Magic.Length;
        int version = BitConverter.ToInt32(file, at);
        ulong sum = BitConverter.ToUInt64(file, at + 4);
        int length = BitConverter.ToInt32(file, at + 12);
        if (version != FormatVersion) throw new FormatException($"a ghost track of format {version}, not {FormatVersion}");
        if (length < 0 || length > MaxBytes) throw new FormatException("a ghost track of an impossible size");
        var body = new byte[length];
        try
        {
            using var z = new DeflateStream(new MemoryStream(file, at + 16, file.Length - at - 16), CompressionMode.Decompress);
            z.ReadExactly(body);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new FormatException("a ghost track cut off or damaged", e);
        }
        if (Checksum(body) != sum) throw new FormatException("a ghost track whose checksum does not match (damaged)");
        try
        {
            using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
            var t = new GhostTrack
            {
                level = r.ReadString(),
                bike = r.ReadInt32(),
                finishFrame = r.ReadInt32(),
                raceTime = r.ReadDouble(),
                pose = r.ReadString(),
                layout = r.ReadString(),
                bodies = r.ReadInt32(),
                frames = r.ReadInt32(),
            };
            if (t.bodies < 1 || t.frames < 1 || (long)t.bodies * t.frames * 20 != body.Length - r.BaseStream.Position)
                throw new FormatException("a ghost track whose size does not match its header");
            int n = t.bodies * t.frames;
            t.positions = new Vector3[n];
            t.rotations = new Quaternion[n];
            for (int i = 0; i < n; i++)
            {
                var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) throw new FormatException("a ghost track with a position that is not a number");
                t.positions[i] = p;
            }
            for (int i = 0; i < n; i++)
            {
                var q = new Quaternion(r.ReadInt16(), r.ReadInt16(), r.ReadInt16(), r.ReadInt16());
                t.rotations[i] = q.LengthSquared() > 0 ? Quaternion.Normalize(q) : Quaternion.Identity;
            }
            return t;
        }
        catch (EndOfStreamException e)
        {
            throw new FormatException("a ghost track cut off", e);
        }
    }

    /// <summary>FNV-1a, 64 bits: enough to tell a damaged file, and the same on every machine.</summary>
    static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (var b in data) h = (h ^ b) * 1099511628211UL;
        return h;
    }

    /// <summary>The track beside a level's best replay, or null when there is none or it cannot be read (logged).</summary>
    public static GhostTrack? TryRead(string path)
    {
        try
        {
            var read = DataFile.Read(path, MaxBytes);
            return read.state switch
            {
                DataFile.State.Missing => null,
                DataFile.State.Read => Parse(read.bytes!),
                DataFile.State.TooLarge => throw new FormatException("a ghost track larger than any run makes"),
                _ => throw new IOException(read.why),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Debug.LogWarning($"ghost {path} skipped: {e.Message}");
            return null;
        }
    }
}

/*
 * Holds the GPU copies of the platform's meshes and textures, keyed by their ids. Mesh and Texture
 * hand back the stored copy while its version, and for textures the size limit, still matches;
 * otherwise they free it, upload a new one and store that. The cache owns these handles, so
 * callers should ask again for each use and not unload them: a kept handle is dead after the next
 * upload or Dispose. Raylib's window must be open for uploads and unloads.
 */
using System.Numerics;
using Flipside.Platform;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Flipside.Desktop.Rendering;

/// <summary>Meshes and textures on the GPU, uploaded once and again when their version changes.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    readonly Dictionary<int, (int version, RlMesh mesh, int triangles)> meshes = new();
    readonly Dictionary<int, (int version, int limit, RlTexture tex)> textures = new();

    /// <summary>
    /// Gives the count from the last upload without checking the version, and 0 for a mesh that
    /// Mesh has not uploaded yet.
    /// </summary>
    public int TriangleCount(Flipside.Platform.Mesh m) => meshes.TryGetValue(m.id, out var e) ? e.triangles : 0;

    public RlMesh Mesh(Flipside.Platform.Mesh m)
    {
        if (meshes.TryGetValue(m.id, out var e) && e.version == m.version) return e.mesh;
        // A failed lookup leaves e at its default with VaoId 0, so a first upload has nothing to
        // free.
        if (e.mesh.VaoId != 0) Raylib.UnloadMesh(e.mesh);
        var data = MeshData.For(m);
        var mesh = Upload(data, m.name);
        meshes[m.id] = (m.version, mesh, data.triangleCount);
        return mesh;
    }

    /// <summary>
    /// Doesn't touch the cache, so whoever calls it directly owns the mesh and has to unload it.
    /// </summary>
    public static RlMesh Upload(MeshData d, string name)
    {
        // Indices are stored in 16 bits; past this limit the cast below would wrap, turning index
        // 65536 into 0.
        if (d.vertexCount > ushort.MaxValue)
            throw new InvalidOperationException($"mesh '{name}' has {d.vertexCount} vertices; at most 65535 can be drawn");
        var mesh = new RlMesh(d.vertexCount, d.triangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < d.vertexCount; i++)
        {
            v[i] = d.positions[i];
            n[i] = d.normals[i];
            uv[i] = d.uvs[i];
        }
        for (int i = 0; i < d.indices.Count; i++) idx[i] = (ushort)d.indices[i];
        // False asks for static buffers: changed geometry arrives as a whole new upload, not as an
        // update in place.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The texture at the quality's size limit (each step halves it).</summary>
    public RlTexture Texture(Flipside.Platform.Texture2D t)
    {
        // Limits 0 to 3 give steps of 1, 2, 4 and 8. The limit is stored with the texture, so a
        // quality change takes effect at its next request.
        int limit = Math.Clamp(QualitySettings.masterTextureLimit, 0, 3);
        if (textures.TryGetValue(t.id, out var e) && e.version == t.version && e.limit == limit) return e.tex;
        if (e.tex.Id != 0) Raylib.UnloadTexture(e.tex);
        int step = 1 << limit;
        // Keeps short sides alive: at step 8 a 4x256 texture becomes 1x32, not 0x32.
        int w = Math.Max(1, t.width / step), h = Math.Max(1, t.height / step);
        var px = t.GetPixels();
        var bytes = new byte[w * h * 4];
        // Picks one source pixel per step and averages nothing: at step 2, output pixel (3, 1)
        // reads source pixel (6, 2).
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // rows are stored bottom first; GL wants them that way round for our uv
                var c = px[Math.Min(t.height - 1, y * step) * t.width + Math.Min(t.width - 1, x * step)];
                int o = (y * w + x) * 4;
                bytes[o] = ToByte(c.r);
                bytes[o + 1] = ToByte(c.g);
                bytes[o + 2] = ToByte(c.b);
                bytes[o + 3] = ToByte(c.a);
            }
        RlTexture tex;
        // The image only borrows the pinned array while raylib copies it to the GPU, so it must
        // not go to UnloadImage.
        fixed (byte* p = bytes)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (t.filter)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);   // with mipmaps: one level per pixel, half the fetches of trilinear
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Point);
        Raylib.SetTextureWrap(tex, t.wrapMode == Flipside.Platform.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        textures[t.id] = (t.version, limit, tex);
        return tex;
    }

    /// <summary>
    /// Rounds, then clamps before the cast, which would otherwise wrap: 1.2 gives 306 and ends as
    /// 255, not 50.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Clearing the tables after the unloads keeps a second call from freeing the same handles
    /// again.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in meshes.Values) Raylib.UnloadMesh(e.mesh);
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.tex);
        meshes.Clear();
        textures.Clear();
    }
}

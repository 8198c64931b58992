using System.Numerics;
using Flipside.Platform;
using Raylib_cs;
using PColor = Flipside.Platform.Color;
using PMesh = Flipside.Platform.Mesh;
using PMaterial = Flipside.Platform.Material;
using PCamera = Flipside.Platform.Camera;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Flipside.Desktop.Rendering;

/// <summary>Counts of the last frame, for the overlay and the benchmark.</summary>
public struct RenderStats
{
    /// <summary>
    /// Summed over the cameras of a frame, so an object seen by two of them counts twice. triangles
    /// comes from DrawBatch alone: shadow casters, sky and particles add draw calls but no
    /// triangles.
    /// </summary>
    public int drawCalls, objects, culled, triangles, shadowCasters, particles;
}

/// <summary>
/// Draws what a <see cref="PresentationWorld"/> holds: per camera a sky, the live mesh
/// renderers (culled against the view, opaque ones batched per mesh and drawn instanced,
/// textured ones per material, transparent ones back to front), the sun's shadow map around
/// what the camera looks at, and the particles.
/// The world is left-handed (+x right, +y up, +z into the picture) while GL is right
/// handed, so z is mirrored on the way in and the GL front face is flipped to match.
/// </summary>
public sealed unsafe class Renderer : IDisposable
{
    int shadowSize;   // QualitySettings.shadowResolution: software GL pays for every texel it clears and fills
    const int ShadowSlot = 14;   // above raylib's twelve material map slots, which it unbinds after each draw
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    readonly GpuCache gpu = new();
    // builds of the lit shader, by [point lights * 2 + kerb]: the point-light loop is only for
    // what a point light reaches, the kerb only for the course's surfaces; made when first needed
    readonly LitProgram?[] lit = new LitProgram?[4];
    bool litSoft;
    readonly Shader depth, particle;
    RlMaterial depthMat, particleMat;
    readonly Raylib_cs.Mesh quad;
    RenderTexture2D shadowMap;
    readonly bool shadowOk;

    readonly int locPViewPos, locPFogColor, locPFogRange, locPFogOn;

    readonly Dictionary<BatchKey, Batch> batches = new();
    readonly List<Batch> active = new();
    readonly List<Batch> shadowActive = new();
    readonly Dictionary<int, Batch> shadowBatches = new();
    readonly List<(float dist, MeshRenderer r, Matrix4x4 m, bool points)> transparent = new();
    readonly List<PCamera> cameraOrder = new();
    readonly Matrix4x4[] single = new Matrix4x4[1];
    Matrix4x4[] particleXf = new Matrix4x4[256];
    readonly Vector4[] pointPos = new Vector4[4];
    readonly Vector4[] pointReach = new Vector4[4];   // world centre and range, for which objects need the loop
    readonly Vector3[] pointColor = new Vector3[4];
    readonly List<Light> pointLights = new();
    static readonly Comparison<(float dist, MeshRenderer r, Matrix4x4 m, bool points)> FarFirst = (a, b) => b.dist.CompareTo(a.dist);

    public RenderStats stats;
    /// <summary>Draw the sun's shadows when the scene and quality allow (the ground cue).</summary>
    public bool shadowsEnabled = true;

    readonly record struct BatchKey(int meshId, PMaterial? material, bool unlit, bool points, bool kerb);

    /// <summary>One build of the lit shader with its material and uniform locations.</summary>
    sealed class LitProgram
    {
        public readonly Shader shader;
        public RlMaterial material;
        public readonly int useTex, shadowOn, unlit, sunDir, sunColor, ambSky, ambGround, viewPos, fogColor, fogRange,
            fogOn, pointCount, pointPos, pointColor, lightVP, shadowMap, shadowTexel, kerb, kerbA, kerbB, uvOffset, uvScale, viewDir;

        public LitProgram(bool pointLights, bool withKerb, bool soft)
        {
            shader = Load(Shaders.LitVertex, Shaders.LitFragment(pointLights, withKerb, soft),
                "lit" + (pointLights ? ", point lights" : "") + (withKerb ? ", kerb" : "") + (soft ? ", soft shadows" : ""));
            material = Make(shader);
            useTex = Loc(shader, "useTexture");
            shadowOn = Loc(shader, "shadowOn");
            unlit = Loc(shader, "unlit");
            sunDir = Loc(shader, "sunDir");
            sunColor = Loc(shader, "sunColor");
            ambSky = Loc(shader, "ambSky");
            ambGround = Loc(shader, "ambGround");
            viewPos = Loc(shader, "viewPos");
            fogColor = Loc(shader, "fogColor");
            fogRange = Loc(shader, "fogRange");
            fogOn = Loc(shader, "fogOn");
            pointCount = Loc(shader, "pointCount");
            pointPos = Loc(shader, "pointPos");
            pointColor = Loc(shader, "pointColor");
            lightVP = Loc(shader, "lightVP");
            shadowMap = Loc(shader, "shadowMap");
            shadowTexel = Loc(shader, "shadowTexel");
            kerb = Loc(shader, "kerb");
            kerbA = Loc(shader, "kerbA");
            kerbB = Loc(shader, "kerbB");
            uvOffset = Loc(shader, "uvOffset");
            uvScale = Loc(shader, "uvScale");
            viewDir = Loc(shader, "viewDir");
        }
    }

    sealed class Batch
    {
        public PMesh mesh = null!;
        public PMaterial? material;
        public bool unlit, points, kerb;
        public Matrix4x4[] xf = new Matrix4x4[16];
        public int count;
        public float maxRadius;

        /// <summary>
        /// Doubles the array when it is full: the 17th matrix grows 16 slots to 32. Slots past
        /// count may hold old matrices, which the draw leaves out because it is given count.
        /// </summary>
        public void Add(in Matrix4x4 m)
        {
            if (count == xf.Length) Array.Resize(ref xf, count * 2);
            xf[count++] = m;
        }
    }

    public Renderer()
    {
        litSoft = QualitySettings.softShadows;
        Lit(false, false);
        Lit(false, true);
        depth = Load(Shaders.DepthVertex, Shaders.DepthFragment, "depth");
        particle = Load(Shaders.ParticleVertex, Shaders.ParticleFragment, "particle");
        depthMat = Make(depth);
        particleMat = Make(particle);

        locPViewPos = Loc(particle, "viewPos");
        locPFogColor = Loc(particle, "fogColor");
        locPFogRange = Loc(particle, "fogRange");
        locPFogOn = Loc(particle, "fogOn");

        quad = GpuCache.Upload(MeshData.QuadFacingMinusZ(), "particle quad");
        shadowSize = QualitySettings.shadowResolution;
        shadowOk = MakeShadowMap(shadowSize, out shadowMap);
        if (!shadowOk) Debug.LogWarning("renderer: no depth framebuffer; shadows are off");
    }

    (RenderSettingsData s, Light? sun, Vector3 sunDir, Vector3 camPos, Vector3 camFwd, bool shadows, Matrix4x4 lightVP, Vector2 range) frame;

    /// <summary>The build of the lit shader a batch needs; one made mid-frame gets the frame's uniforms.</summary>
    LitProgram Program(bool points, bool kerb)
    {
        if (lit[(points ? 2 : 0) + (kerb ? 1 : 0)] is { } ready) return ready;
        var p = Lit(points, kerb);
        var f = frame;
        SetLitUniforms(p, f.s, f.sun, f.sunDir, f.camPos, f.camFwd, f.shadows, f.lightVP, f.range, kerbBand);
        if (points) PointUniforms(p);
        return p;
    }

    /// <summary>The build of the lit shader for these needs (made now if it was not yet).</summary>
    // soft shadows only on the course, where the bike's shadow falls: four taps everywhere cost a
    // third of the frame under software GL, and the backdrop's shadows are far off and small
    LitProgram Lit(bool points, bool kerb) => lit[(points ? 2 : 0) + (kerb ? 1 : 0)] ??= new LitProgram(points, kerb, kerb && litSoft);

    /// <summary>A change of shadow filtering builds the programs again.</summary>
    void MatchShadowFilter()
    {
        if (litSoft == QualitySettings.softShadows) return;
        litSoft = QualitySettings.softShadows;
        for (int i = 0; i < lit.Length; i++)
        {
            if (lit[i] is { } p) Raylib.UnloadShader(p.shader);
            lit[i] = null;
        }
        Lit(false, false);
        Lit(false, true);
    }

    static Shader Load(string vs, string fs, string name)
    {
        var sh = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(sh) || sh.Id == 0)
            throw new InvalidOperationException($"the {name} shader did not compile; see the GL log above");
        // DrawMeshInstanced looks up the per-instance matrix attribute in the MatrixModel slot, so
        // its location has to be entered there. Locs is a pointer, so copies of the struct made
        // later see the same entry.
        sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
        return sh;
    }

    static RlMaterial Make(Shader sh)
    {
        var m = Raylib.LoadMaterialDefault();   // never new Material(): raylib needs its map array
        m.Shader = sh;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        return m;
    }

    /// <summary>
    /// A uniform the shader lacks, or that the GL compiler dropped as unused, gives −1, and setting
    /// a value at −1 has no effect.
    /// </summary>
    static int Loc(Shader sh, string name) => Raylib.GetShaderLocation(sh, name);

    static bool MakeShadowMap(int size, out RenderTexture2D target)
    {
        target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        // the lit shader compares depth in the sampler (four texels blended per tap): without the GL calls for it, no shadows
        if (!Gl.Load()) return false;
        target.Texture.Width = size;
        target.Texture.Height = size;
        if (target.Id == 0) return false;
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size;
        target.Depth.Height = size;
        target.Depth.Format = (PixelFormat)19;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        Rlgl.EnableTexture(target.Depth.Id);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureCompareMode, Gl.CompareRefToTexture);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureCompareFunc, Gl.Lequal);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureMinFilter, Gl.Linear);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureMagFilter, Gl.Linear);
        Rlgl.DisableTexture();
        return ok;
    }

    /// <summary>
    /// Mirrors a point or direction for values that reach raylib or a shader without going through
    /// Pack. Mixing mirrored and unmirrored vectors in one calculation would give wrong distances
    /// and angles.
    /// </summary>
    static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step: 0.5 becomes 128. The clamp is done on
    /// the int, so 1.2 (306) ends at 255 instead of wrapping in the byte.
    /// </summary>
    public static RlColor ToRl(PColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    /// <summary>A world matrix for GL: mirrored in z, colour in the fourth row, transposed for raylib.</summary>
    static Matrix4x4 Pack(in Matrix4x4 world, PColor c)
    {
        // System.Numerics uses row vectors, so world applies first and the mirror second. The
        // fourth column of an affine matrix is 0, 0, 0, 1 and carries nothing, which is why the
        // colour can take its place; a world matrix with a projective part would lose it here.
        var m = world * Mirror;
        m.M14 = c.r;
        m.M24 = c.g;
        m.M34 = c.b;
        m.M44 = c.a;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>
    /// Null stands for the window. Draw sets it anew on each call, and DrawViews and DrawCamera
    /// read it to decide whether to enter texture mode.
    /// </summary>
    RenderTexture2D? target;
    /// <summary>
    /// Kept between frames and made again when the wanted size changes, so a steady render scale
    /// allocates nothing.
    /// </summary>
    RenderTexture2D scaled;

    /// <summary>
    /// Draws every live camera of the world, in depth order. Below a render scale of 1 the 3D
    /// view is drawn into a smaller picture and stretched over the window (software GL pays
    /// per pixel); the UI is drawn on top at full size afterwards.
    /// </summary>
    public void Draw(PresentationWorld world, int width, int height, float renderScale = 1f)
    {
        renderScale = Math.Clamp(renderScale, 0.25f, 1f);
        target = null;
        int w = width, h = height;
        if (renderScale < 0.999f)
        {
            // 1280 × 720 at a scale of 0.5 gives 640 × 360. The lower bound of 1 avoids a texture
            // without pixels when the window is tiny.
            w = Math.Max(1, (int)(width * renderScale));
            h = Math.Max(1, (int)(height * renderScale));
            if (scaled.Id == 0 || scaled.Texture.Width != w || scaled.Texture.Height != h)
            {
                if (scaled.Id != 0) Raylib.UnloadRenderTexture(scaled);
                scaled = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(scaled.Texture, TextureFilter.Bilinear);
            }
            target = scaled;
        }
        DrawViews(world, w, h);
        if (target is { } t)
        {
            // The source height is negative because GL stores a render texture bottom row first; a
            // positive one would show the picture upside down.
            Raylib.DrawTexturePro(t.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0, RlColor.White);
            // Counted after DrawViews, which sets the stats back to zero when it starts.
            stats.drawCalls++;
        }
    }

    static PhysicsWorld physics => Flipside.Platform.Host.Current.Physics;

    void DrawViews(PresentationWorld world, int width, int height)
    {
        stats = default;
        MatchShadowFilter();
        var settings = world.SettingsFor(Flipside.Platform.Host.Current.ActiveScene);
        cameraOrder.Clear();
        for (int i = 0; i < world.cameras.Count; i++)
            if (!world.cameras[i].onRequest) cameraOrder.Add(world.cameras[i]);
        cameraOrder.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        if (cameraOrder.Count == 0)
        {
            if (target is { } t) Raylib.BeginTextureMode(t);
            Raylib.ClearBackground(RlColor.Black);
            if (target != null) Raylib.EndTextureMode();
            return;
        }
        bool cleared = false;
        foreach (var cam in cameraOrder)
        {
            DrawCamera(world, settings, cam, width, height, !cleared);
            cleared = true;
        }
    }

    /// <summary>
    /// Draws one camera that is drawn only on request (an ad's picture) into its rectangle of
    /// the window, over whatever is there already; no shadows, straight to the window.
    /// </summary>
    public void DrawOnRequest(PresentationWorld world, PCamera cam, int width, int height)
    {
        var keep = target;
        target = null;
        bool shadowsWere = shadowsEnabled;
        shadowsEnabled = false;
        DrawCamera(world, world.SettingsFor(Flipside.Platform.Host.Current.ActiveScene), cam, width, height, first: false);
        shadowsEnabled = shadowsWere;
        target = keep;
    }

    void DrawCamera(PresentationWorld world, RenderSettingsData settings, PCamera cam, int width, int height, bool first)
    {
        var ct = cam.transform;
        var camPos = ct.position;
        var fwd = ct.forward;
        var up = ct.up;
        float aspect = height > 0 ? (float)width / height : 16f / 9f;

        var sun = Light.sun;
        var renderers = world.renderers;
        bool shadows = shadowOk && shadowsEnabled && settings.shadows && QualitySettings.shadows && sun != null && sun.shadows;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        var sunDir = sun != null ? Vector3.Normalize(sun.direction) : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        if (shadows) lightVP = ShadowPass(renderers, cam, camPos, fwd, FullAspect(cam, width, height), sunDir, settings.shadowDistance);
        // the shadow pass had its own target; the scene goes to the scaled one if there is one
        if (target is { } t) Raylib.BeginTextureMode(t);

        // the part of the picture this camera owns, in GL pixels from the bottom left
        var r = cam.rect;
        int vx = (int)(Math.Clamp(r.X, 0f, 1f) * width), vy = (int)(Math.Clamp(r.Y, 0f, 1f) * height);
        int vw = Math.Max(1, Math.Min(width - vx, (int)(Math.Clamp(r.Z, 0f, 1f) * width)));
        int vh = Math.Max(1, Math.Min(height - vy, (int)(Math.Clamp(r.W, 0f, 1f) * height)));
        bool full = vx == 0 && vy == 0 && vw == width && vh == height;
        if (!full) aspect = (float)vw / vh;

        var clear = cam.clearFlags switch
        {
            // cleared to the horizon; the gradient goes in after the opaque objects
            CameraClearFlags.Skybox => ToRl(settings.skyHorizonColor),
            CameraClearFlags.SolidColor => ToRl(cam.backgroundColor),
            _ => first ? ToRl(cam.backgroundColor) : (RlColor?)null,
        };
        if (clear is { } cc)
        {
            if (full) Raylib.ClearBackground(cc);
            else
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(vx, vy, vw, vh);
                Rlgl.ClearColor(cc.R, cc.G, cc.B, 255);
                Rlgl.ClearScreenBuffers();
                Rlgl.DisableScissorTest();
            }
        }

        var rlCam = new Camera3D(M(camPos), M(camPos + fwd), M(up), Mathf.Clamp(cam.fieldOfView, 1f, 179f), CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 1f, cam.farClipPlane));
        Raylib.BeginMode3D(rlCam);
        if (!full) Viewport(vx, vy, vw, vh, cam, aspect);
        Rlgl.SetCullFace(0); // mirrored geometry: what faces us winds clockwise in GL

        SetFrameUniforms(settings, sun, sunDir, camPos, fwd, shadows, lightVP);
        Collect(renderers, camPos, fwd, up, ct.right, cam, aspect);

        for (int i = 0; i < active.Count; i++) DrawBatch(active[i]);
        if (cam.clearFlags == CameraClearFlags.Skybox) DrawSky(settings, cam, camPos, fwd, up, ct.right, aspect);
        DrawTransparent();
        DrawParticles(world, settings, camPos, ct.right, up, fwd);

        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        if (!full) Rlgl.Viewport(0, 0, width, height);
        if (target != null) Raylib.EndTextureMode();
    }

    /// <summary>Narrows drawing to a camera's rectangle, with a projection for its own aspect.</summary>
    static void Viewport(int x, int y, int w, int h, PCamera cam, float aspect)
    {
        // BeginMode3D has already set a projection for the aspect of the whole target, so this
        // must run after it and replaces that matrix. The flush keeps vertices queued earlier out
        // of the new viewport.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double near = Math.Max(0.01f, cam.nearClipPlane), far = Math.Max(cam.nearClipPlane + 1f, cam.farClipPlane);
        // Half the height of the near plane: a field of view of 60° with near = 0.1 gives 0.1 ×
        // tan 30° ≈ 0.058. The clamps match those in DrawCamera, so a partial view zooms and clips
        // like a full one.
        double top = near * Math.Tan(Mathf.Clamp(cam.fieldOfView, 1f, 179f) * 0.5 * Math.PI / 180.0);
        Rlgl.Frustum(-top * aspect, top * aspect, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>
    /// The sky: rows of a wall just inside the far plane, coloured by their height above the
    /// horizon, drawn after the opaque objects so the depth test skips every pixel they cover
    /// (software GL pays per shaded pixel).
    /// </summary>
    void DrawSky(RenderSettingsData s, PCamera cam, Vector3 camPos, Vector3 fwd, Vector3 up, Vector3 right, float aspect)
    {
        const int Rows = 12;
        // A far plane of 1000 puts the wall at 900, short of being clipped. The factors of 1.1
        // make it overlap the view, by 10% in height and 21% in width, so no gap shows at the
        // edges.
        float dist = MathF.Max(cam.nearClipPlane * 2f, cam.farClipPlane * 0.9f);
        float h = dist * MathF.Tan(Mathf.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad) * 1.1f;
        float w = h * aspect * 1.1f;
        var centre = camPos + fwd * dist;
        // rlgl queues vertices and draws them with the state in force at the flush. One flush here
        // keeps earlier vertices out of the changed state, and the one after End draws the sky
        // before culling and blending come back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.Begin((int)DrawMode.Quads);
        for (int i = 0; i < Rows; i++)
        {
            // Row edges run from −1 at the bottom to 1 at the top, so row 0 spans −1 to −0.83.
            // Neighbouring rows compute the same colour at their common edge, which hides the
            // joins.
            float v0 = -1f + 2f * i / Rows, v1 = -1f + 2f * (i + 1) / Rows;
            var c0 = SkyColor(s, fwd * dist + up * (v0 * h));
            var c1 = SkyColor(s, fwd * dist + up * (v1 * h));
            Vertex(centre + up * (v0 * h) - right * w, c0);
            Vertex(centre + up * (v0 * h) + right * w, c0);
            Vertex(centre + up * (v1 * h) + right * w, c1);
            Vertex(centre + up * (v1 * h) - right * w, c1);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        stats.drawCalls++;
    }

    static RlColor SkyColor(RenderSettingsData s, Vector3 dir)
    {
        float elevation = MathF.Asin(Math.Clamp(dir.Y / dir.Length(), -1f, 1f));
        // Below the horizon t is 0 and the horizon colour stays; from 50° up the top colour is
        // reached. The square root speeds up the change near the horizon: at 12.5°, t is 0.25 and
        // the blend is already half way.
        float t = Math.Clamp(elevation / (50f * Mathf.Deg2Rad), 0f, 1f);
        return ToRl(PColor.Lerp(s.skyHorizonColor, s.skyTopColor, MathF.Sqrt(t)));
    }

    /// <summary>
    /// Takes a world position and mirrors z itself, as these vertices do not pass through Pack.
    /// Alpha is forced to 255, whatever the settings' colours hold.
    /// </summary>
    static void Vertex(Vector3 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, 255);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    void SetFrameUniforms(RenderSettingsData s, Light? sun, Vector3 sunDir, Vector3 camPos, Vector3 camFwd, bool shadows, Matrix4x4 lightVP)
    {
        var range = new Vector2(s.fogStartDistance, s.fogEndDistance);
        float edge = s.trackHalfDepth;
        kerbOn = edge > 0;
        kerbBand = new Vector4(edge - s.kerbWidth, edge, 1f / Math.Max(0.1f, s.kerbStripe * 2f), 1);
        frame = (s, sun, sunDir, camPos, camFwd, shadows, lightVP, range);
        for (int i = 0; i < lit.Length; i++)
            if (lit[i] is { } p) SetLitUniforms(p, s, sun, sunDir, camPos, camFwd, shadows, lightVP, range, kerbBand);
        SetPointLights(camPos);

        SetVec3(particle, locPViewPos, M(camPos));
        SetVec3(particle, locPFogColor, Rgb(s.fogColor));
        Raylib.SetShaderValue(particle, locPFogRange, range, ShaderUniformDataType.Vec2);
        SetInt(particle, locPFogOn, s.fog ? 1 : 0);

        // the shadow map sits on its own slot for the whole pass
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(shadowOk ? shadowMap.Depth.Id : Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(0);
    }

    static void SetLitUniforms(LitProgram p, RenderSettingsData s, Light? sun, Vector3 sunDir, Vector3 camPos, Vector3 camFwd,
        bool shadows, Matrix4x4 lightVP, Vector2 fogRange, Vector4 kerbBand)
    {
        var lit = p.shader;
        var sc = sun != null ? sun.color * sun.intensity : new PColor(0, 0, 0);
        SetVec3(lit, p.sunDir, M(sunDir));
        SetVec3(lit, p.sunColor, new Vector3(sc.r, sc.g, sc.b));
        SetVec3(lit, p.ambSky, Rgb(s.ambientSkyColor));
        SetVec3(lit, p.ambGround, Rgb(s.ambientGroundColor));
        SetVec3(lit, p.viewPos, M(camPos));
        SetVec3(lit, p.viewDir, M(camFwd));
        SetVec3(lit, p.fogColor, Rgb(s.fogColor));
        Raylib.SetShaderValue(lit, p.fogRange, fogRange, ShaderUniformDataType.Vec2);
        SetInt(lit, p.fogOn, s.fog ? 1 : 0);
        SetInt(lit, p.shadowOn, shadows ? 1 : 0);
        Raylib.SetShaderValueMatrix(lit, p.lightVP, lightVP);
        Raylib.SetShaderValue(lit, p.uvScale, Vector2.One, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(lit, p.uvOffset, Vector2.Zero, ShaderUniformDataType.Vec2);
        SetInt(lit, p.shadowMap, ShadowSlot);
        Raylib.SetShaderValue(lit, p.kerb, kerbBand, ShaderUniformDataType.Vec4);
        SetVec3(lit, p.kerbA, Rgb(s.kerbColor));
        SetVec3(lit, p.kerbB, Rgb(s.kerbStripeColor));
        Raylib.SetShaderValue(lit, p.shadowTexel, 1f / QualitySettings.shadowResolution, ShaderUniformDataType.Float);
    }

    /// <summary>The aspect of the part of the picture a camera owns.</summary>
    static float FullAspect(PCamera cam, int width, int height)
    {
        var r = cam.rect;
        float w = Math.Clamp(r.Z, 0f, 1f) * width, h = Math.Clamp(r.W, 0f, 1f) * height;
        return h > 0 && w > 0 ? w / h : 16f / 9f;
    }

    int pointsThisFrame;
    bool kerbOn;
    Vector4 kerbBand;

    void SetPointLights(Vector3 camPos)
    {
        pointLights.Clear();
        var lights = PresentationWorld.Current.lights;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].type == LightType.Point) pointLights.Add(lights[i]);
        int max = Math.Clamp(QualitySettings.pixelLightCount, 0, 4);
        if (pointLights.Count > max)
        {
            // nearest first, by insertion: no comparer to allocate each frame
            for (int i = 1; i < pointLights.Count; i++)
            {
                var l = pointLights[i];
                float d = Vector3.DistanceSquared(l.transform.position, camPos);
                int j = i - 1;
                while (j >= 0 && Vector3.DistanceSquared(pointLights[j].transform.position, camPos) > d)
                {
                    pointLights[j + 1] = pointLights[j];
                    j--;
                }
                pointLights[j + 1] = l;
            }
        }
        int n = Math.Min(max, pointLights.Count);
        for (int i = 0; i < n; i++)
        {
            var l = pointLights[i];
            var wp = l.transform.position;
            var p = M(wp);
            pointPos[i] = new Vector4(p, MathF.Max(0.1f, l.range));
            pointReach[i] = new Vector4(wp, MathF.Max(0.1f, l.range));
            var c = l.color * l.intensity;
            pointColor[i] = new Vector3(c.r, c.g, c.b);
        }
        pointsThisFrame = n;
        for (int i = 2; i < lit.Length; i++)
            if (lit[i] is { } p) PointUniforms(p);
    }

    void PointUniforms(LitProgram p)
    {
        int n = pointsThisFrame;
        SetInt(p.shader, p.pointCount, n);
        if (n > 0)
        {
            Raylib.SetShaderValueV(p.shader, p.pointPos, pointPos, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(p.shader, p.pointColor, pointColor, ShaderUniformDataType.Vec3, n);
        }
    }

    /// <summary>Whether a lit object's bounds reach into the range of one of this frame's point lights.</summary>
    bool InPointLight(Vector3 centre, float radius)
    {
        for (int i = 0; i < pointsThisFrame; i++)
        {
            var l = pointReach[i];
            float reach = l.W + radius;
            if (Vector3.DistanceSquared(centre, new Vector3(l.X, l.Y, l.Z)) < reach * reach) return true;
        }
        return false;
    }

    static Vector3 Rgb(PColor c) => new(c.r, c.g, c.b);
    static void SetVec3(Shader sh, int loc, Vector3 v) => Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec3);
    static void SetInt(Shader sh, int loc, int v) => Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Int);

    /// <summary>Buckets the renderers the camera can see.</summary>
    void Collect(LiveList<MeshRenderer> renderers, Vector3 camPos, Vector3 fwd, Vector3 up, Vector3 right, PCamera cam, float aspect)
    {
        foreach (var b in active) b.count = 0;
        active.Clear();
        transparent.Clear();
        float tanY = MathF.Tan(Mathf.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        float tanX = tanY * aspect;
        float secX = MathF.Sqrt(1 + tanX * tanX), secY = MathF.Sqrt(1 + tanY * tanY);
        float near = cam.nearClipPlane, far = cam.farClipPlane;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.mesh;
            if (mesh == null) continue;
            r.GetWorldBounds(out var c, out float radius);
            var d = c - camPos;
            float z = Vector3.Dot(d, fwd), x = Vector3.Dot(d, right), y = Vector3.Dot(d, up);
            if (z + radius < near || z - radius > far ||
                MathF.Abs(x) - radius * secX > z * tanX || MathF.Abs(y) - radius * secY > z * tanY)
            {
                stats.culled++;
                continue;
            }
            stats.objects++;
            var mat = r.sharedMaterial;
            // bodies are drawn between their last two steps: 50 Hz physics on a 60 Hz screen would stutter
            var world = physics.DrawMatrix(r.transform);
            if (mat.isTransparent)
            {
                transparent.Add((d.LengthSquared(), r, world, !mat.unlit && InPointLight(c, radius)));
                continue;
            }
            // the course's own surfaces (tagged "Ground") carry the kerb along the track's edges
            bool kerb = kerbOn && !mat.unlit && r.gameObject.CompareTag("Ground");
            var key = new BatchKey(mesh.id, mat.mainTexture != null ? mat : null, mat.unlit, !mat.unlit && InPointLight(c, radius), kerb);
            if (!batches.TryGetValue(key, out var batch))
            {
                batch = new Batch { mesh = mesh, material = key.material, unlit = key.unlit, points = key.points, kerb = key.kerb };
                batches[key] = batch;
            }
            if (batch.count == 0)
            {
                active.Add(batch);
                batch.maxRadius = 0;
            }
            batch.maxRadius = MathF.Max(batch.maxRadius, radius);
            batch.Add(Pack(world, mat.color));
        }
        // small things first, the ground last: what they hide of it fails the depth test before shading
        active.Sort(SmallFirst);
    }

    static readonly Comparison<Batch> SmallFirst = static (a, b) => a.maxRadius.CompareTo(b.maxRadius);

    void DrawBatch(Batch b)
    {
        if (b.count == 0) return;
        var mesh = gpu.Mesh(b.mesh);
        var m = b.material;
        var p = Program(b.points, b.kerb);
        var lit = p.shader;
        SetInt(lit, p.unlit, b.unlit ? 1 : 0);
        if (m?.mainTexture != null)
        {
            p.material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Texture(m.mainTexture);
            SetInt(lit, p.useTex, 1);
            Raylib.SetShaderValue(lit, p.uvOffset, m.mainTextureOffset, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(lit, p.uvScale, m.mainTextureScale, ShaderUniformDataType.Vec2);
        }
        else SetInt(lit, p.useTex, 0);
        Raylib.DrawMeshInstanced(mesh, p.material, b.xf, b.count);
        stats.drawCalls++;
        stats.triangles += gpu.TriangleCount(b.mesh) * b.count;
        if (m?.mainTexture != null)
        {
            Raylib.SetShaderValue(lit, p.uvOffset, Vector2.Zero, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(lit, p.uvScale, Vector2.One, ShaderUniformDataType.Vec2);
        }
    }

    void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        transparent.Sort(FarFirst);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        foreach (var (_, r, world, points) in transparent)
        {
            var mat = r.sharedMaterial;
            var b = TempBatch(r.mesh, mat);
            b.points = points;
            b.Add(Pack(world, mat.color));
            DrawBatch(b);
            b.count = 0;
        }
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// A single batch reused for every transparent object. What TempBatch returns is valid until
    /// its next call, so it has to be drawn before the next object is prepared.
    /// </summary>
    readonly Batch temp = new();

    Batch TempBatch(PMesh mesh, PMaterial mat)
    {
        temp.mesh = mesh;
        temp.material = mat.mainTexture != null ? mat : null;
        temp.unlit = mat.unlit;
        temp.count = 0;
        return temp;
    }

    /// <summary>
    /// Depth from the sun over what the camera sees out to <paramref name="distance"/>: the
    /// light's square is the sphere round that slice of the view (so it keeps its size as the
    /// camera turns) with its centre on whole texels (so edges do not crawl as the camera
    /// moves). Returns the light's view-projection.
    /// </summary>
    Matrix4x4 ShadowPass(LiveList<MeshRenderer> renderers, PCamera cam, Vector3 camPos, Vector3 fwd, float aspect, Vector3 sunDir, float distance)
    {
        var (centre, half) = ShadowFit.Slice(camPos, fwd, cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane, distance);
        if (QualitySettings.shadowResolution != shadowSize && shadowOk)
        {
            Rlgl.UnloadFramebuffer(shadowMap.Id);
            shadowSize = QualitySettings.shadowResolution;
            // raylib's unload took the depth texture with it
            if (!MakeShadowMap(shadowSize, out shadowMap)) throw new InvalidOperationException("the shadow map could not be made again");
        }
        var lightRight = Vector3.Normalize(Vector3.Cross(MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY, sunDir));
        var lightUp = Vector3.Cross(sunDir, lightRight);
        var focus = ShadowFit.Snap(centre, half * 2f / shadowSize, lightRight, lightUp, sunDir);
        foreach (var b in shadowActive) b.count = 0;
        shadowActive.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castShadows || r.mesh == null || r.sharedMaterial.isTransparent || r.sharedMaterial.unlit) continue;
            r.GetWorldBounds(out var c, out float radius);
            var d = c - focus;
            if (MathF.Abs(Vector3.Dot(d, lightRight)) - radius > half || MathF.Abs(Vector3.Dot(d, lightUp)) - radius > half) continue;
            // a small thing far off casts a shadow too small to read: skip it (each caster is drawn again)
            if (radius < Vector3.Distance(c, camPos) * 0.02f) continue;
            if (!shadowBatches.TryGetValue(r.mesh.id, out var batch))
            {
                batch = new Batch { mesh = r.mesh };
                shadowBatches[r.mesh.id] = batch;
            }
            if (batch.count == 0) shadowActive.Add(batch);
            batch.Add(Pack(physics.DrawMatrix(r.transform), PColor.white));
            stats.shadowCasters++;
        }

        // casters well up-sun of the slice still reach it
        float reach = half + 60f;
        var lightCam = new Camera3D(M(focus - sunDir * reach), M(focus), M(lightUp), half * 2f, CameraProjection.Orthographic);
        Raylib.BeginTextureMode(shadowMap);
        Raylib.ClearBackground(RlColor.White);
        Rlgl.SetClipPlanes(1.0, reach * 2.0);
        Raylib.BeginMode3D(lightCam);
        var view = Rlgl.GetMatrixModelview();
        var proj = Rlgl.GetMatrixProjection();
        Rlgl.SetCullFace(0);
        // the slope-scaled offset: a face the sun grazes is pushed back further, so it does not shadow itself
        Rlgl.DrawRenderBatchActive();
        Gl.Enable(Gl.PolygonOffsetFill);
        Gl.PolygonOffset(2f, 4f);
        foreach (var b in shadowActive)
        {
            Raylib.DrawMeshInstanced(gpu.Mesh(b.mesh), depthMat, b.xf, b.count);
            stats.drawCalls++;
        }
        Gl.Disable(Gl.PolygonOffsetFill);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return Raymath.MatrixMultiply(view, proj);
    }

    void DrawParticles(PresentationWorld world, RenderSettingsData s, Vector3 camPos, Vector3 right, Vector3 up, Vector3 fwd)
    {
        var systems = world.particleSystems;
        if (systems.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        // Particles are still tested against the scene's depth but do not write their own, so
        // overlapping quads blend instead of cutting holes into each other.
        Rlgl.DisableDepthMask();
        // Two passes, alpha blended systems first and additive ones second, so the blend mode
        // changes once per pass and not per system.
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            for (int i = 0; i < systems.Count; i++)
            {
                var ps = systems[i];
                if (ps.additive != additive || ps.particleCount == 0) continue;
                var parts = ps.particles;
                // Grows to at least twice the old size. Nothing is copied over, because the loop
                // below writes every matrix that gets drawn.
                if (particleXf.Length < parts.Length) particleXf = new Matrix4x4[Math.Max(parts.Length, particleXf.Length * 2)];
                bool local = ps.simulationSpace == ParticleSpace.Local;
                var t = ps.transform;
                for (int k = 0; k < parts.Length; k++)
                {
                    ref readonly var p = ref parts[k];
                    // In local space just the position goes through the system's transform; its
                    // scale and rotation do not affect the size or facing of the quad.
                    var pos = local ? t.TransformPoint(p.position) : p.position;
                    float size = ps.SizeOf(p);
                    // a quad facing the camera, turned by the particle's spin
                    float a = p.spin * p.age;
                    float cs = MathF.Cos(a), sn = MathF.Sin(a);
                    var rx = (right * cs + up * sn) * size;
                    var ry = (up * cs - right * sn) * size;
                    // The rows are the images of the quad's x, y and z axes and its position. The
                    // quad is one unit wide, so size is its full width. At a = 90° the x row is up
                    // × size and the y row −right × size, a quarter turn.
                    var w = new Matrix4x4(
                        rx.X, rx.Y, rx.Z, 0,
                        ry.X, ry.Y, ry.Z, 0,
                        fwd.X, fwd.Y, fwd.Z, 0,
                        pos.X, pos.Y, pos.Z, 1);
                    particleXf[k] = Pack(w, ps.ColorOf(p));
                }
                Raylib.DrawMeshInstanced(quad, particleMat, particleXf, parts.Length);
                stats.drawCalls++;
                stats.particles += parts.Length;
            }
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        gpu.Dispose();
        Raylib.UnloadMesh(quad);
        if (shadowOk) Rlgl.UnloadFramebuffer(shadowMap.Id);
        if (scaled.Id != 0) Raylib.UnloadRenderTexture(scaled);
        foreach (var p in lit)
            if (p != null) Raylib.UnloadShader(p.shader);
        Raylib.UnloadShader(depth);
        Raylib.UnloadShader(particle);
    }
}

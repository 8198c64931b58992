using System.Diagnostics;
using Flipside.Content;
using Flipside.Desktop;
using Flipside.Game;
using Flipside.Desktop.Rendering;
using Flipside.Desktop.Windowing;
using Raylib_cs;

namespace Flipside.Benchmarks;

/// <summary>
/// Frames per second of the developer scene with 300 lit props in the window (1280×720),
/// beside raylib drawing the same meshes with one plain DrawMesh each in a bare loop, in the
/// same window and run. The two alternate in rounds and the medians are compared, so a busy
/// machine slows both alike. Needs a display: run it under xvfb-run.
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project tests/Flipside.Benchmarks -- render [rounds] [frames] [scene] [aa=auto|0|4] [shadows=off|low|high] [scale=50..100]
/// The scene "level" (or a level id such as classic:3:30) plays the level with the most
/// pieces (or that one) through "GamePlay", ridden by its recorded finishing ride. The
/// graphics choices default to the player's defaults; anti-aliasing is the window's, so the
/// bare loop draws with it too.
/// </summary>
public static unsafe class RenderBenchmark
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 5;
        int frames = args.Length > 2 && int.TryParse(args[2], out var f) ? f : 150;
        string scene = args.Length > 3 ? args[3] : "DevBench";
        if (DesktopHost.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"render benchmark: {why}");
            return 1;
        }
        Flipside.Platform.Debug.toConsole = false;
        var level = LevelFor(scene);
        var options = new WindowOptions { frames = frames, fixedFrameTime = 1f / 60f, title = "Flipside render benchmark" };
        using var host = new DesktopHost(options, new PrefFile());
        var g = host.Settings.graphics;
        foreach (var a in args.Skip(4))
        {
            var (key, value) = (a.Split('=')[0], a.Split('=').Last());
            switch (key)
            {
                case "aa": g.antiAliasing = value == "auto" ? GraphicsChoices.Auto : int.Parse(value, System.Globalization.CultureInfo.InvariantCulture); break;
                case "shadows": g.shadows = Enum.Parse<Flipside.Platform.ShadowQuality>(value, ignoreCase: true); break;
                case "scale": g.renderScale = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"render benchmark: unknown setting '{a}' (aa=auto|0|4, shadows=off|low|high, scale=50..100)");
                    return 2;
            }
        }
        ContentRegistry.RegisterAll(host);
        host.OpenWindow();
        if (level != null)
        {
            var (set, number) = level.Value;
            var id = new PlayId(set.mode, set.row, number);
            scene = $"{GamePlayScene.SceneName} {id}";
            PrefStore.SetInt(PrefKeys.demoHogaya, 1);
            PlayRun.Select(id, 0);
            // The recorded ride from the level start, so the frames are frames of riding.
            options.script = InputScript.Load(set.RidePath(number));
            int rideFrame = 0;
            options.scriptFrame = () => rideFrame > 0 || GameManager.levelStartPending ? ++rideFrame : 0;
            host.LoadSceneNow(GamePlayScene.SceneName);
            // The level is built in the scene's first frame: the bare loop copies what it made.
            options.frames = 60;
            host.Run();
            options.frames = frames;
        }
        else if (!host.HasScene(scene))
        {
            Console.Error.WriteLine($"render benchmark: no scene '{scene}' (known: {string.Join(", ", host.SceneNames)}, level, or a level id)");
            return 2;
        }
        else host.LoadSceneNow(scene);
        var bare = new BareLoop(host);

        var ours = new List<double>();
        var oursFlat = new List<double>();
        var plain = new List<double>();
        var logic = new List<double>();
        var oursCpu = new List<double>();
        var oursFlatCpu = new List<double>();
        var plainCpu = new List<double>();
        RenderStats stats = default;
        for (int i = 0; i < rounds; i++)
        {
            RenderSettings.shadows = true;
            oursCpu.Add(CpuMsPerFrame(() => host.Run(), frames));
            ours.Add(host.averageFrameMs);
            logic.Add(host.averageLogicMs);
            stats = host.lastStats;
            RenderSettings.shadows = false;
            oursFlatCpu.Add(CpuMsPerFrame(() => host.Run(), frames));
            oursFlat.Add(host.averageFrameMs);
            double bareMs = 0;
            plainCpu.Add(CpuMsPerFrame(() => bareMs = bare.Run(frames), frames));
            plain.Add(bareMs);
        }
        RenderSettings.shadows = true;
        host.Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run();
        double allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        int lit = host.world.renderers.Count;
        bare.Dispose();
        host.CloseWindow();

        double o = Median(ours), of = Median(oursFlat), b = Median(plain);
        Console.WriteLine($"render benchmark, scene {scene}, 1280x720, {lit} lit mesh renderers ({stats.objects} in view, {stats.culled} culled), {rounds} rounds of {frames} frames, medians");
        Console.WriteLine($"  graphics: anti-aliasing {(QualitySettings.antiAliasing > 0 ? "4x" : "off")}{(g.antiAliasing == GraphicsChoices.Auto ? " (auto)" : "")}, renderer {(QualitySettings.softwareRenderer ? "software" : "hardware")}, shadows {g.shadows.ToString().ToLowerInvariant()} ({Flipside.Platform.QualitySettings.shadowResolution} px{(Flipside.Platform.QualitySettings.softShadows ? ", 4 filtered taps on the course" : ", 1 filtered tap")}), render scale {g.renderScale}%");
        Console.WriteLine($"  Flipside renderer, sun shadows on : {1000 / o,6:0.0} fps ({o:0.00} ms/frame; {stats.drawCalls} draw calls, {stats.triangles} triangles, {stats.shadowCasters} shadow casters, plus the UI)");
        Console.WriteLine($"    of which the game's own frame   : {Median(logic),6:0.00} ms (scripts, physics; the bare loop has none)");
        Console.WriteLine($"  Flipside renderer, shadows off    : {1000 / of,6:0.0} fps ({of:0.00} ms/frame)");
        Console.WriteLine($"  bare raylib loop, DrawMesh each   : {1000 / b,6:0.0} fps ({b:0.00} ms/frame; {lit} draw calls, unlit, no UI)");
        Console.WriteLine($"  ratio, shadows on / bare          : {b / o:0.00}");
        Console.WriteLine($"  ratio, shadows off / bare         : {b / of:0.00}");
        Console.WriteLine($"  processor time a frame, all threads: {Median(oursCpu):0.00} ms shadows on, {Median(oursFlatCpu):0.00} off, {Median(plainCpu):0.00} bare (software GL fills on every core)");
        Console.WriteLine($"  managed allocation per frame      : {allocPerFrame:0} bytes (scene, frame loop, renderer, UI and mixer)");
        return 0;
    }

    /// <summary>"level": the level with the most pieces; a level id: that level; else null (a scene name).</summary>
    static (LevelSet set, int level)? LevelFor(string name)
    {
        if (name == "level")
        {
            var largest = LevelBenchmarks.Largest();
            return (LevelLibrary.Find(largest.mode, largest.row)!, largest.level);
        }
        if (!PlayId.TryParse(name, out var id, out _) || id == null) return null;
        return (LevelLibrary.Find(id.mode, id.row)!, id.level);
    }

    /// <summary>Processor time of the whole process over one run, a frame's share: less swayed by a busy machine than the wall clock.</summary>
    static double CpuMsPerFrame(Action run, int frames)
    {
        var self = Process.GetCurrentProcess();
        var before = self.TotalProcessorTime;
        run();
        self.Refresh();
        return (self.TotalProcessorTime - before).TotalMilliseconds / Math.Max(1, frames);
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) * 0.5;
    }

    /// <summary>The same meshes at the same places, one plain draw call each: no batching, culling, light or shadow.</summary>
    sealed class BareLoop : IDisposable
    {
        readonly Dictionary<int, Raylib_cs.Mesh> meshes = new();
        readonly List<(Raylib_cs.Mesh mesh, System.Numerics.Matrix4x4 xf, Raylib_cs.Color col)> items = new();
        readonly Raylib_cs.Material mat = Raylib.LoadMaterialDefault();
        readonly Camera3D camera;

        public BareLoop(DesktopHost host)
        {
            var world = host.world;
            var mirror = System.Numerics.Matrix4x4.CreateScale(1, 1, -1);
            for (int i = 0; i < world.renderers.Count; i++)
            {
                var r = world.renderers[i];
                if (!meshes.TryGetValue(r.mesh.id, out var m))
                    meshes[r.mesh.id] = m = GpuCache.Upload(MeshData.For(r.mesh), r.mesh.name);
                items.Add((m, System.Numerics.Matrix4x4.Transpose(r.transform.localToWorldMatrix * mirror), Renderer.ToRl(r.sharedMaterial.color)));
            }
            var cam = Flipside.Platform.Camera.main!;
            var p = cam.transform.position;
            static System.Numerics.Vector3 M(System.Numerics.Vector3 v) => new(v.X, v.Y, -v.Z);
            camera = new Camera3D(M(p), M(p + cam.transform.forward), M(cam.transform.up), cam.fieldOfView, CameraProjection.Perspective);
        }

        /// <summary>Average milliseconds a frame after a 30-frame warm-up.</summary>
        public double Run(int frames)
        {
            var clock = Stopwatch.StartNew();
            double start = 0;
            for (int f = 0; f < frames; f++)
            {
                if (f == 30) start = clock.Elapsed.TotalSeconds;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                Raylib.BeginMode3D(camera);
                foreach (var (mesh, xf, col) in items)
                {
                    mat.Maps[(int)MaterialMapIndex.Albedo].Color = col;
                    Raylib.DrawMesh(mesh, mat, xf);
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
            }
            return (clock.Elapsed.TotalSeconds - start) / Math.Max(1, frames - 30) * 1000.0;
        }

        public void Dispose()
        {
            foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        }
    }
}

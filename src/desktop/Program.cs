using System.Globalization;
using Flipside.Content;

namespace Flipside.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine($"Flipside: {error}\n{Options.Usage}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        return RunHeadless(options);
    }

    /// <summary>Runs a scene without a window at 60 frames a second and prints a one-line JSON summary.</summary>
    static int RunHeadless(Options options)
    {
        var dataDir = DataFolder.Resolve(options.DataDir);
        Debug.OpenFile(Path.Combine(dataDir, "flipside.log"));
        using var host = new HeadlessHost(new PrefFile(dataDir));
        ContentRegistry.RegisterAll(host);
        var scene = options.Scene ?? ContentRegistry.DefaultScene;
        if (!host.HasScene(scene))
        {
            Console.Error.WriteLine($"Flipside: no scene named '{scene}' (known: {string.Join(", ", host.SceneNames)})");
            return 2;
        }
        host.LoadSceneNow(scene);
        int frames = options.Frames ?? 300;
        host.Step(frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"frames\":{host.FrameCount},\"scene\":\"{host.ActiveScene.name}\",\"time\":{host.GameTime:0.###}}}"));
        Debug.CloseFile();
        return 0;
    }
}

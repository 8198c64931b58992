/*
 * Reads the argument array into a settings object in one left-to-right pass; Usage is the text
 * shown for help or after a bad argument. Parse stops at the first problem and returns what it has
 * read so far, so callers must test error before using the result. A repeated option overwrites
 * its earlier value.
 */
using System.Globalization;

namespace Flipside.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class Options
{
    public bool Headless;
    public bool Help;
    /// <summary>
    /// Null when not given; SceneFor then falls back to the default scene.
    /// </summary>
    public string? Scene;
    public int? Frames;
    public string? DataDir;

    public const string Usage = """
        Usage: Flipside [options]
          --headless          run without a window (tools, tests, servers without a display)
          --scene NAME        start in the named scene
          --frames N          run N frames, then exit
          --data-dir DIR      keep saved progress and the log in DIR
          --help              show this help
        """;

    /// <summary>Parses the arguments; a problem is a one-line message for the player.</summary>
    public static Options Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                // The increment moves the loop's own index past the value. A following "--" word
                // is refused, so "--scene --headless" reports a missing name, but "-5" is taken.
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--scene":
                    o.Scene = Value();
                    if (o.Scene == null) error = "--scene needs a scene name";
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (o.DataDir == null) error = "--data-dir needs a folder";
                    break;
                case "--frames":
                    var f = Value();
                    // NumberStyles.None admits digits alone: "-5" and "+5" fail, as do 0 and
                    // 3000000000, which overflows int.
                    if (f != null && int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) o.Frames = n;
                    else error = "--frames needs a positive whole number";
                    break;
                default:
                    error = $"unknown option '{a}'";
                    break;
            }
            if (error != null) return o;
        }
        return o;
    }
}

/*
 * Turns the command line into one settings object, or a one-line message when the arguments make
 * no sense. Parse reads the arguments once from left to right, stops at the first bad one, and
 * only then checks which options exclude each other and fills the frame counts that depend on
 * other options. Level ids go through PlayId.TryParse, which checks them against the level
 * library, so a built-in level that gets through exists there. Callers must look at the error
 * before using the returned options, because on failure they are only partly filled.
 */
using System.Globalization;

namespace Flipside.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class Options
{
    public bool Headless;
    public bool Help;
    public bool Version;
    public bool Fullscreen;
    public int Width = 1280;
    public int Height = 720;
    /// <summary>Whether --size was given (else the last session's window size is used).</summary>
    public bool SizeGiven;
    public string? Scene;
    /// <summary>
    /// Null means no count was given. Parse replaces null only for a screenshot or a played level,
    /// after the whole line has been read, so an explicit --frames wins wherever it stands.
    /// </summary>
    public int? Frames;
    public string? DataDir;
    public string? Screenshot;
    public bool Touch;
    public int? Bike;
    public string? InputFile;
    public string? IconFile;
    public int IconSize = 256;
    /// <summary>False with --ads none: every ad network reports no fill.</summary>
    public bool Ads = true;
    /// <summary>
    /// Set only from an id that PlayId.TryParse accepted. Its presence also changes the default
    /// frame count and rules out --scene, --replay and --prove.
    /// </summary>
    public PlayId? Play;
    /// <summary>With --play, the intro (1-5) played before the level; none without it.</summary>
    public int? Intro;
    public bool UntilResult;
    public bool Levels;
    /// <summary>--replay FILE: the replay to play (its header names the level and bike).</summary>
    public string? ReplayFile;

    /// <summary>The largest window side asked for on the command line (the window is also kept within the largest display).</summary>
    public const int MaxSize = 8192;
    /// <summary>--prove ID: one proof ride of the level, by the rider of <see cref="Seed"/> or the naive <see cref="Policy"/>.</summary>
    public PlayId? Prove;
    public int Seed = 1;
    /// <summary>
    /// Either "rider" or one of the names in ProveRun.NaivePolicies; Parse lets nothing else in.
    /// </summary>
    public string Policy = "rider";
    /// <summary>With --prove, where a won ride's presses are written.</summary>
    public string? RideOut;
    /// <summary>--proof WHAT: the levels proved side by side, each ride a process of its own.</summary>
    public string? Proof;
    public int Seeds = 10;
    public int? Jobs;
    public bool Naive;
    public bool WriteRides;

    /// <summary>With --play, the frames a run lasts unless told: ten minutes of level.</summary>
    public const int PlayFrames = 36_000;

    /// <summary>
    /// The ranges and defaults in this text are typed by hand, so a change to a limit, a default or
    /// an option's name must be repeated here. The indentation of the closing quotes is cut from
    /// each line; a line of text indented less than that does not compile.
    /// </summary>
    public const string Usage = """
        Usage: flipside [options]
          --fullscreen        start in full screen (F11 toggles it while playing)
          --size WxH          window size in pixels, for example 1600x900 (default 1280x720)
          --data-dir DIR      keep saved progress and the log in DIR
          --scene NAME        start in the named scene (developer scenes: TestCourse, DevScene)
          --screenshot FILE   after the last frame save the window to FILE (PNG) and exit
          --frames N          run N frames, then exit (with --screenshot: default 60)
          --touch             ride with the on-screen buttons instead of the keyboard
          --bike N            the showroom bike (0-13) to ride
          --play ID           play one level from its start, no intro: classic:E:L (environment 1-6)
                              or new:S:L (new-mode set 1-4), level L from 1, or user:NAME (one of
                              MY LEVELS); script frame 1 is the level start, and --frames counts
                              script frames (default 36000)
          --intro N           with --play, play intro N (1-5) first; script frame 1 is then the
                              intro's first frame
          --until-result      end the run on the frame a win or fail panel shows
          --replay FILE       play a kept replay (replays/ in the data folder) of its level and bike
                              to its finish, and say so if this build no longer reaches it
          --levels            list every level: its --play id, level file and finishing ride (then
                              MY LEVELS: "-" for a level without a ride, "draft" for one that
                              breaks a rule)
          --headless          run without a window (tools, tests, servers without a display)
          --input FILE        ride by a script (headless or in the window), one event a line:
                              "<frame> throttle|brake|left|right|jump down|up", "<frame> tilt <x>",
                              "<frame> key NAME down|up" (ENTER, ESCAPE, P, SPACE, UP, ...),
                              "<frame> press NAME down|up" (a key, through the player's bindings),
                              "<frame> pad BUTTON down|up" (RIGHT_FACE_DOWN, MIDDLE_RIGHT, ...),
                              "<frame> click X Y", "<frame> pointer X Y down|up" (1280x720, y down)
          --prove ID          ride level ID by the proof rider (a person's limits: sees the bike 0.2 s
                              late, holds every key 0.15 s, jumps within 3 frames) of --seed N
                              (default 1), or by --policy throttle|jump45|lean|pulse; prints one line;
                              user:NAME is a player's course, levels/NAME.level in the data folder
          --ride-out FILE     with --prove, write the rider's presses to FILE when it wins
          --proof WHAT        prove levels, every ride a process of its own: all, a set folder
                              (industrial, ..., newmode4) or level ids, comma separated; --seeds N
                              rides each by N seeds (default 10), --jobs N at once (default: cores),
                              --naive also rides the naive policies, --write-rides writes each won
                              level's fastest ride as its recorded ride
          --write-icon FILE   save the game's icon to FILE (PNG) and exit (packaging)
          --icon-size N       the icon's side in pixels, 16 to 1024 (default 256)
          --version           show the version and exit
          --ads on|none       in-window ads (default on); none: no ad ever loads or shows
          --help              show this help
        """;

    /// <summary>Parses the arguments; a problem is a one-line message for the player.</summary>
    public static Options Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        // The index also moves inside Value, so an option that takes a value uses up two arguments
        // in one turn. When an option is repeated, the later value replaces the earlier one.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument as the current option's value and steps past it. At the end
            // of the line, or when the next argument starts with "--", it returns null and leaves
            // the index alone, so "--scene --touch" reports a missing scene name instead of a
            // scene called "--touch". A single dash is still taken as a value. Call it once per
            // case, since a second call would take another argument.
            string? Value()
            {
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            // Names are matched exactly, including case. BestRunCheck starts the game with
            // --headless, --ads, --replay and --data-dir, so renaming one of these means changing
            // it there too.
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--write-icon":
                    o.IconFile = Value();
                    if (o.IconFile == null) error = "--write-icon needs a file name";
                    else if (!o.IconFile.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) error = "--write-icon writes a PNG: give a file name ending in .png";
                    break;
                case "--icon-size":
                    var iconSize = Value();
                    // NumberStyles.None allows digits only: signs, spaces and separators fail, and
                    // so does a number too large for an int. The sections of a switch share one
                    // scope, which is why each case needs its own name for the parsed number.
                    if (iconSize != null && int.TryParse(iconSize, NumberStyles.None, CultureInfo.InvariantCulture, out var px)
                        && px >= Content.GameIcon.MinSize && px <= Content.GameIcon.MaxSize) o.IconSize = px;
                    else error = $"--icon-size needs a size in pixels from {Content.GameIcon.MinSize} to {Content.GameIcon.MaxSize}";
                    break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--until-result": o.UntilResult = true; break;
                case "--levels": o.Levels = true; break;
                case "--replay":
                    o.ReplayFile = Value();
                    if (o.ReplayFile == null) error = "--replay needs a replay file";
                    break;
                case "--play":
                    var id = Value();
                    if (id == null) error = "--play needs a level id like classic:1:1 or new:1:3";
                    else if (!PlayId.TryParse(id, out var play, out var why)) error = $"--play {Excerpt.Of(id)}: {why}";
                    else o.Play = play;
                    break;
                case "--intro":
                    var intro = Value();
                    if (intro != null && int.TryParse(intro, NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k >= 1 && k <= 5) o.Intro = k;
                    else error = "--intro needs an intro number from 1 to 5";
                    break;
                case "--prove":
                    var proveId = Value();
                    if (proveId == null) error = "--prove needs a level id like classic:1:1 or new:1:3";
                    else if (!PlayId.TryParse(proveId, out var prove, out var whyNot)) error = $"--prove {Excerpt.Of(proveId)}: {whyNot}";
                    else o.Prove = prove;
                    break;
                case "--seed":
                    // Zero is a valid seed; a minus sign is not, because only digits parse.
                    if (Value() is { } seed && int.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out var sd)) o.Seed = sd;
                    else error = "--seed needs a whole number";
                    break;
                case "--policy":
                    var policy = Value();
                    // "&&" binds tighter than "||", so this reads as "rider", or a non-null name
                    // from the naive list. A missing value fails both halves and gets the message
                    // that lists the choices.
                    if (policy == "rider" || policy != null && Desktop.Proof.ProveRun.NaivePolicies.Contains(policy)) o.Policy = policy;
                    else error = $"--policy needs one of rider, {string.Join(", ", Desktop.Proof.ProveRun.NaivePolicies)}";
                    break;
                case "--ride-out":
                    o.RideOut = Value();
                    if (o.RideOut == null) error = "--ride-out needs a file name";
                    break;
                case "--proof":
                    // Only the presence of a value is checked here; the text is kept as typed, so
                    // a wrong set or level id gives no error from Parse.
                    o.Proof = Value();
                    if (o.Proof == null) error = "--proof needs all, a set folder or level ids";
                    break;
                case "--seeds":
                    // Zero is let through on purpose, as the message says: it leaves only the
                    // naive policies. --jobs, by contrast, must be at least 1.
                    if (Value() is { } seeds && int.TryParse(seeds, NumberStyles.None, CultureInfo.InvariantCulture, out var ns)) o.Seeds = ns;
                    else error = "--seeds needs a whole number (0: only the naive policies)";
                    break;
                case "--jobs":
                    if (Value() is { } jobs && int.TryParse(jobs, NumberStyles.None, CultureInfo.InvariantCulture, out var nj) && nj > 0) o.Jobs = nj;
                    else error = "--jobs needs a positive whole number";
                    break;
                case "--naive": o.Naive = true; break;
                case "--write-rides": o.WriteRides = true; break;
                case "--touch": o.Touch = true; break;
                case "--bike":
                    var bike = Value();
                    // Only the upper bound needs a test, since digits-only parsing cannot give a
                    // negative number. Bikes count from 0, so the highest one accepted is Count -
                    // 1.
                    if (bike != null && int.TryParse(bike, NumberStyles.None, CultureInfo.InvariantCulture, out var b) && b < Content.BikeCatalog.Count) o.Bike = b;
                    else error = $"--bike needs a bike number from 0 to {Content.BikeCatalog.Count - 1}";
                    break;
                case "--size":
                    var size = Value();
                    // The two fields are passed as out arguments, so they are written even when
                    // the text is refused; TryParseSize then leaves 1280x720 in them.
                    if (!TryParseSize(size, out o.Width, out o.Height))
                        error = $"--size needs a size like 1280x720 (at least 640x360, at most {MaxSize}x{MaxSize})";
                    o.SizeGiven = true;
                    break;
                case "--scene":
                    o.Scene = Value();
                    if (o.Scene == null) error = "--scene needs a scene name";
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    // An empty or blank argument is refused as well as a missing one, since Value
                    // hands an empty string on as a value.
                    if (string.IsNullOrWhiteSpace(o.DataDir)) error = "--data-dir needs a folder";
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (o.Screenshot == null) error = "--screenshot needs a file name";
                    else if (!o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) error = "--screenshot writes a PNG: give a file name ending in .png";
                    break;
                case "--input":
                    o.InputFile = Value();
                    if (o.InputFile == null) error = "--input needs a ride script file";
                    break;
                case "--ads":
                    var ads = Value();
                    if (ads is "on" or "none") o.Ads = ads == "on";
                    else error = "--ads needs on or none";
                    break;
                case "--frames":
                    var f = Value();
                    if (f != null && int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) o.Frames = n;
                    else error = "--frames needs a positive whole number";
                    break;
                default:
                    error = $"unknown option '{Excerpt.Of(a)}'";
                    break;
            }
            // The first problem ends the parsing, so its message is not overwritten and later
            // arguments are not read: in "--bogus --help" the help flag stays false.
            if (error != null) return o;
        }
        // These checks wait until the loop is done so that the order of the options does not
        // matter. They form one chain, so only the first conflict is reported, and the
        // screenshot's default of 60 frames, as the last arm, is reached only when there is none.
        if (o.Screenshot != null && o.Headless) error = "--screenshot needs the window; leave out --headless";
        else if (o.Play != null && o.Scene != null) error = "--play picks the scene itself; leave out --scene";
        else if (o.Intro != null && o.Play == null) error = "--intro plays before a level: add --play ID";
        else if (o.ReplayFile != null && (o.Play != null || o.InputFile != null || o.Scene != null))
            error = "--replay names its own level and ride; leave out --play, --input and --scene";
        else if (o.Prove != null && (o.Play != null || o.InputFile != null || o.Scene != null || o.Proof != null))
            error = "--prove rides its own level; leave out --play, --input, --scene and --proof";
        else if (o.Screenshot != null) o.Frames ??= 60;
        // This stands outside the chain and after it, and "??=" fills only a null. So "--play
        // classic:1:1" runs 36000 frames, with --screenshot added it keeps the 60 set above, and
        // with --frames 200 it keeps 200.
        if (o.Play != null) o.Frames ??= PlayFrames;
        return o;
    }

    /// <summary>
    /// Accepts exactly two digit-only numbers with an x or X between them, from 640x360 up to
    /// MaxSize on each side, bounds included. "1600x900" passes; "1600x", "1600x900x2" and
    /// "600x400" do not. The out values start at the default size and change only after every check
    /// has passed.
    /// </summary>
    static bool TryParseSize(string? s, out int w, out int h)
    {
        w = 1280;
        h = 720;
        if (s == null) return false;
        var parts = s.Split('x', 'X');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var pw) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var ph)) return false;
        if (pw < 640 || ph < 360 || pw > MaxSize || ph > MaxSize) return false;
        w = pw;
        h = ph;
        return true;
    }
}

/// <summary>
/// A level named on the command line: classic:E:L, new:S:L, or user:NAME, one of the player's
/// own levels (the data folder's levels/NAME.level; its mode and row come from its world when
/// it is selected).
/// </summary>
public sealed record PlayId(int mode, int row, int level, string? user = null)
{
    /// <summary>
    /// On false the id is null and the second out value says why. On success that text still holds
    /// the general format hint, so read it only after a failure. Prefixes are case-sensitive.
    /// </summary>
    public static bool TryParse(string s, out PlayId? id, out string why)
    {
        id = null;
        var parts = s.Split(':');
        // Set before the checks so that each plain "return false" below already carries a message;
        // the branches that know more replace it.
        why = "a level id is classic:E:L (environment 1-6), new:S:L (set 1-4), L from 1, or user:NAME (one of MY LEVELS)";
        if (parts.Length == 2 && parts[0] == "user")
        {
            if (!Content.PlayerLevels.IsClean(parts[1]))
            {
                why = "a level's name is lower-case letters, digits and dashes (--levels lists them)";
                return false;
            }
            // A player's level is known by its name alone; mode -1 keeps it apart from classic (0)
            // and new (1). Only the spelling of the name is checked here, not whether such a level
            // exists.
            id = new PlayId(-1, 0, 0, parts[1]);
            return true;
        }
        if (parts.Length != 3) return false;
        int mode = parts[0] switch { "classic" => 0, "new" => 1, _ => -1 };
        if (mode < 0) return false;
        // Digits-only parsing already rules out negative numbers, so the test on the level is
        // there to refuse 0. The row's range is left to the library lookup below.
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var row) ||
            !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1) return false;
        var set = Content.LevelLibrary.Find(mode, row);
        if (set == null)
        {
            why = mode == 0 ? "there are classic environments 1 to 6" : "new-mode sets 1 to 4 have levels";
            return false;
        }
        if (!set.HasLevel(level))
        {
            why = $"{set.title} has no level {level}";
            return false;
        }
        id = new PlayId(mode, row, level);
        return true;
    }

    /// <summary>
    /// Replaces the member list a record would print by default. For a built-in level it gives back
    /// the form TryParse reads, for example mode 1, row 2, level 3 becomes "new:2:3". A player's
    /// level gets the shared prefix instead, the same one BestRunCheck looks for in a replay's
    /// level id.
    /// </summary>
    public override string ToString() => user != null ? Game.PlayerLevelPlay.IdPrefix + user : $"{(mode == 0 ? "classic" : "new")}:{row}:{level}";
}

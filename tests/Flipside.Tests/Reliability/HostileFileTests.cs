using System.Net.Sockets;
using System.Text;
using Flipside.Content;
using Flipside.Game;
using Xunit.Abstractions;

namespace Flipside.Tests.Reliability;

/// <summary>
/// Every data file the game keeps, under every damage there is to it and as every kind of
/// special file: the load finishes (no hang, no throw, no memory blow-up), keeps each field
/// the damage did not touch (lost: none), never keeps a torn value, sets the damaged file aside
/// once with no empty or temporary files left, and leaves a special file as it is.
/// </summary>
public sealed class HostileFileTests(ITestOutputHelper output) : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("flipside-hostile");

    // a bound socket's file lasts as long as the socket
    readonly List<Socket> sockets = new();

    public void Dispose()
    {
        GameStatics.ResetAll();
        foreach (var s in sockets) s.Dispose();
        root.Delete(recursive: true);
    }

    /// <summary>One entry of a JSON data file: a top-level name and its raw value, or a nested object of them.</summary>
    sealed record Entry(string name, string? raw, Entry[]? inner = null);

    /// <summary>A JSON data file: its entries (every field, none at its default) and how the game reads them.</summary>
    sealed record JsonFile(string name, Entry[] entries, Func<string, Dictionary<string, string?>> load, string? asideGlob = null)
    {
        public IEnumerable<string> Fields => entries.SelectMany(e => e.inner == null ? [e.name] : e.inner.Select(i => $"{e.name}.{i.name}"));
    }

    static Dictionary<string, string?> Fields(params (string, string?)[] pairs) => pairs.ToDictionary(p => p.Item1, p => p.Item2);

    static readonly string[] Actions = Enumerable.Range(0, RideBindings.ActionCount).Select(a => RideBindings.Scheme.Id(a)).ToArray();

    static IEnumerable<string?> DefaultKeys() =>
        Enumerable.Range(0, RideBindings.ActionCount).SelectMany(a => Enumerable.Range(0, BindingSet.KeySlots).Select(k => new BindingSet(RideBindings.Scheme).Key(a, k)));

    /// <summary>Letters no action has by default, two for each action.</summary>
    static readonly string[] FreeKeys = [.. Enumerable.Range('A', 26).Select(c => ((char)c).ToString()).Except(DefaultKeys().OfType<string>())];

    /// <summary>Pad buttons no action has by default, one for each action.</summary>
    static readonly string[] FreePads = [.. BindingSet.PadButtons.Select(p => p.name)
        .Except(Enumerable.Range(0, RideBindings.ActionCount).Select(a => new BindingSet(RideBindings.Scheme).Pad(a)).OfType<string>())];

    static JsonFile Prefs => new(PrefFile.FileName,
        [new("TOTALSCORE", "2450"), new("SOUND", "1"), new("UNLOCKCAR2", "2"), new("UNLOCKLEVELSM1INDUS", "7"), new("demoHogaya", "1")],
        dir =>
        {
            var store = new PrefFile(dir);
            return Fields(new[] { "TOTALSCORE", "SOUND", "UNLOCKCAR2", "UNLOCKLEVELSM1INDUS", "demoHogaya" }
                .Select(k => (k, (string?)store.Get(k).ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray());
        },
        PrefFile.FileName + ".corrupt-*");

    // every setting away from its default; new settings join here (the guard below fails until they do)
    static JsonFile Settings => new(PlayerSettings.FileName,
        [
            new("version", "1"),
            new("sound", "0.25"), new("music", "0.5"),
            // every switch of the game's, away from its default
            .. Switches.Select(w => new Entry(w.name, w.fallback ? "false" : "true")),
            // every riding action (new ones join as the scheme grows): keys and a pad button no action has by default
            new("keys", null, [.. Enumerable.Range(0, Actions.Length).Select(a => new Entry(Actions[a], $"[\"{FreeKeys[2 * a]}\", \"{FreeKeys[2 * a + 1]}\"]"))]),
            new("pad", null, [.. Enumerable.Range(0, Actions.Length).Select(a => new Entry(Actions[a], $"\"{FreePads[a]}\""))]),
            new("graphics", null, [new("vsync", "false"), new("frameCap", "120"), new("antiAliasing", "0"), new("shadows", "\"low\""),
                                   new("renderScale", "70"), new("fullScreen", "\"exclusive\""), new("softwareGl", "true")]),
        ],
        dir =>
        {
            var settings = SettingsFile.Open(dir);
            var b = settings.Bindings(RideBindings.Scheme);
            var f = Fields(("version", "1"), ("sound", F(settings.soundVolume)), ("music", F(settings.musicVolume)));
            foreach (var (name, fallback) in Switches) f[name] = settings.GetFlag(name, fallback).ToString();
            for (int a = 0; a < RideBindings.ActionCount; a++)
            {
                f[$"keys.{Actions[a]}"] = string.Join(",", Enumerable.Range(0, BindingSet.KeySlots).Select(s => b.Key(a, s)));
                f[$"pad.{Actions[a]}"] = b.Pad(a);
            }
            var g = settings.graphics;
            f["graphics.vsync"] = g.vsync.ToString();
            f["graphics.frameCap"] = g.frameCap.ToString(System.Globalization.CultureInfo.InvariantCulture);
            f["graphics.antiAliasing"] = g.antiAliasing.ToString(System.Globalization.CultureInfo.InvariantCulture);
            f["graphics.shadows"] = g.shadows.ToString();
            f["graphics.renderScale"] = g.renderScale.ToString(System.Globalization.CultureInfo.InvariantCulture);
            f["graphics.fullScreen"] = g.exclusiveFullscreen.ToString();
            f["graphics.softwareGl"] = g.softwareGl.ToString();
            return f;
        });

    /// <summary>
    /// The game's switches in the settings file (the ghost's and any that join it): each a class
    /// named ...Setting with its SettingName and an "on" read with its default.
    /// </summary>
    static readonly (string name, bool fallback)[] Switches = FindSwitches();

    static (string name, bool fallback)[] FindSwitches()
    {
        using var host = TestHost.Create();
        var list = new List<(string, bool)>();
        foreach (var t in typeof(GhostSetting).Assembly.GetTypes())
            if (t.Name.EndsWith("Setting", StringComparison.Ordinal)
                && t.GetField("SettingName")?.GetRawConstantValue() is string name
                && t.GetProperty("on")?.GetValue(null) is bool fallback)
                list.Add((name, fallback));
        return [.. list.OrderBy(w => w.Item1, StringComparer.Ordinal)];
    }

    static JsonFile Records => new(RaceRecords.FileName,
        [.. Enumerable.Range(1, 4).Select(l => new Entry($"classic:1:{l}", $"{{\"best\": {9 + l}.5, \"medal\": {l % 4}}}"))],
        dir =>
        {
            RaceRecords.Open(dir);
            return Fields([.. Enumerable.Range(1, 4).Select(l => ($"classic:1:{l}", RaceRecords.Get($"classic:1:{l}") is { } r ? $"{F(r.best)}/{r.medal}" : null))]);
        });

    static string F(double v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    // window.json belongs to the desktop app: its cases are in the desktop tests (WindowSettingsTests)
    static JsonFile[] JsonFiles => [Prefs, Settings, Records];

    /// <summary>The file's text with every entry; <paramref name="damage"/> replaces one field's raw value, <paramref name="cutIn"/> ends the file two characters into it.</summary>
    static byte[] Render(JsonFile file, string? field = null, string? damage = null, bool cut = false)
    {
        const char Mark = '\u0001';
        var sb = new StringBuilder("{\n");
        void Value(string id, string raw)
        {
            if (id == field)
            {
                if (cut) sb.Append(Mark);
                sb.Append(damage ?? raw);
            }
            else sb.Append(raw);
        }
        for (int i = 0; i < file.entries.Length; i++)
        {
            var e = file.entries[i];
            sb.Append("  \"").Append(e.name).Append("\": ");
            if (e.inner == null) Value(e.name, e.raw!);
            else
            {
                sb.Append("{ ");
                for (int j = 0; j < e.inner.Length; j++)
                {
                    sb.Append('"').Append(e.inner[j].name).Append("\": ");
                    Value($"{e.name}.{e.inner[j].name}", e.inner[j].raw!);
                    if (j < e.inner.Length - 1) sb.Append(", ");
                }
                sb.Append(" }");
            }
            sb.Append(i < file.entries.Length - 1 ? ",\n" : "\n");
        }
        sb.Append("}\n");
        var text = sb.ToString();
        if (cut) text = text[..Math.Min(text.Length, text.IndexOf(Mark) + 3)].Replace(Mark.ToString(), "");
        // the damage may hold bytes that are not UTF-8: Latin-1 keeps them byte for byte
        return text.Select(c => c == '\u00ff' ? (byte)0xFF : c < 0x80 ? (byte)c : (byte)'?').ToArray();
    }

    /// <summary>What survives: every field (all), none, or every field but some.</summary>
    sealed record Case(string name, byte[] bytes, Func<string, bool> kept);

    static IEnumerable<Case> Cases(JsonFile file, int limit)
    {
        var fields = file.Fields.ToList();
        var clean = Render(file);
        bool All(string _) => true;
        bool None(string _) => false;
        yield return new("byte-order mark", [0xEF, 0xBB, 0xBF, .. clean], All);
        yield return new("NUL bytes after the object", [.. clean, 0, 0, 0, 0, 0, 0], All);
        yield return new("junk after the object", [.. clean, .. "{\"TOTALSCORE\": 99"u8], All);
        yield return new("a comment", [.. "// kept by hand\n"u8, .. clean], All);
        yield return new("larger than any such file", [.. clean, .. Enumerable.Repeat((byte)' ', limit + 1)], All);
        yield return new("not JSON", "{ this is not json"u8.ToArray(), None);
        yield return new("an array", "[1, 2, 3]"u8.ToArray(), None);
        yield return new("all NUL bytes", new byte[4096], None);
        yield return new("deep nesting", Encoding.ASCII.GetBytes(new string('[', 100_000)), None);
        yield return new("binary noise", Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray(), None);
        yield return new("empty", [], None);
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            // the format's number is written, never read
            if (f == "version") continue;
            bool Others(string g) => g != f;
            yield return new($"{f}: a byte that is not UTF-8", Render(file, f, "\"\u00ffA\""), Others);
            yield return new($"{f}: NaN", Render(file, f, "NaN"), Others);
            yield return new($"{f}: of the wrong kind", Render(file, f, "[{}]"), Others);
            int before = i;
            yield return new($"cut off inside {f}", Render(file, f, cut: true), g => fields.IndexOf(g) < before);
        }
    }

    static readonly Dictionary<string, int> Limits = new()
    {
        [PrefFile.FileName] = PrefFile.MaxReadBytes,
        [PlayerSettings.FileName] = SettingsFile.MaxReadBytes,
        [RaceRecords.FileName] = RaceRecords.MaxReadBytes,
    };

    /// <summary>Runs a load with a deadline: a FIFO or a device must never hold the game.</summary>
    static T Timed<T>(Func<T> load, string what)
    {
        var task = Task.Factory.StartNew(load, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), $"{what}: the load did not finish in 20 s");
        return task.Result;
    }

    [Fact]
    public void EveryFieldOfEveryJsonDataFileSurvivesEveryDamageThatDoesNotTouchIt()
    {
        int tried = 0, kept = 0, dropped = 0, asides = 0, lost = 0, torn = 0;
        var faults = new List<string>();
        using var log = new LogCapture();
        bool console = Debug.toConsole;
        Debug.toConsole = false;
        try
        {
            foreach (var file in JsonFiles)
            {
                var defaults = Load(file, Fresh(), null);
                var clean = Load(file, Fresh(), Render(file));
                foreach (var f in file.Fields)
                    Assert.True(clean[f] != defaults[f] || f == "version", $"{file.name}: the table's {f} is its default, so keeping it proves nothing");
                foreach (var c in Cases(file, Limits[file.name]))
                {
                    tried++;
                    var dir = Fresh();
                    GameStatics.ResetAll();
                    var got = Timed(() => Load(file, dir, c.bytes), $"{file.name}, {c.name}");
                    foreach (var f in file.Fields)
                    {
                        if (got[f] == clean[f]) { if (c.kept(f)) kept++; continue; }
                        if (got[f] != defaults[f]) { torn++; faults.Add($"{file.name}, {c.name}: {f} read as '{got[f]}' (was '{clean[f]}')"); }
                        else if (c.kept(f)) { lost++; faults.Add($"{file.name}, {c.name}: {f} lost"); }
                        else dropped++;
                    }
                    // set aside once, whole; nothing empty or temporary left behind
                    var glob = file.asideGlob ?? file.name + ".corrupt-*";
                    var copies = glob == "" ? [] : Directory.GetFiles(dir, glob);
                    asides += copies.Length;
                    if (glob != "" && c.bytes.Length > 0 && copies.Length != 1) faults.Add($"{file.name}, {c.name}: {copies.Length} copies set aside");
                    if (copies.Length == 1 && !File.ReadAllBytes(copies[0]).AsSpan().SequenceEqual(c.bytes) && c.bytes.Length <= Limits[file.name])
                        faults.Add($"{file.name}, {c.name}: the copy set aside is not the damaged file");
                    foreach (var left in Directory.GetFiles(dir))
                        if (new FileInfo(left).Length == 0 && c.bytes.Length > 0 || left.Contains(".tmp-", StringComparison.Ordinal))
                            faults.Add($"{file.name}, {c.name}: {Path.GetFileName(left)} left behind");
                    // the next start reads what the first one kept, and sets nothing more aside
                    GameStatics.ResetAll();
                    var again = Load(file, dir, null);
                    foreach (var f in file.Fields)
                        if (again[f] != got[f] && file.asideGlob != "") faults.Add($"{file.name}, {c.name}: {f} read '{got[f]}', then '{again[f]}' at the next start");
                    if (glob != "" && Directory.GetFiles(dir, glob).Length != copies.Length) faults.Add($"{file.name}, {c.name}: set aside again at the next start");
                }
            }
        }
        finally
        {
            Debug.toConsole = console;
        }
        Suite.Report(output, $"hostile files: {tried} damaged JSON files tried ({string.Join(", ", JsonFiles.Select(f => $"{f.name} {f.Fields.Count()} fields"))}); " +
                             $"{kept} fields kept, {dropped} dropped with their damage, {asides} files set aside; lost: {lost}, torn: {torn}");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(30)));
    }

    string Fresh() => Directory.CreateDirectory(Path.Combine(root.FullName, Guid.NewGuid().ToString("N"))).FullName;

    static Dictionary<string, string?> Load(JsonFile file, string dir, byte[]? bytes)
    {
        if (bytes != null) File.WriteAllBytes(Path.Combine(dir, file.name), bytes);
        return file.load(dir);
    }

    [Fact]
    public void EverySettingThereIsHasACaseInTheTable()
    {
        // a new setting writes a new field: it has to join the table above with a value of its own
        var dir = Fresh();
        var settings = SettingsFile.Open(dir);
        settings.soundVolume = 0.5f;
        settings.Bindings(RideBindings.Scheme);
        Assert.True(settings.Save());
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, PlayerSettings.FileName)));
        var written = doc.RootElement.EnumerateObject().SelectMany(p => p.Value.ValueKind == System.Text.Json.JsonValueKind.Object
            ? p.Value.EnumerateObject().Select(i => $"{p.Name}.{i.Name}") : [p.Name]);
        // the game's switches are written once set; they are found by their classes below
        Assert.Equal(written.Concat(Switches.Select(w => w.name)).Order(), Settings.Fields.Order());
        Assert.Contains(Switches, w => w.name == GhostSetting.SettingName);
    }

    /// <summary>The special files a data file can be replaced by; each made in <paramref name="path"/>.</summary>
    public static TheoryData<string> Specials() => ["fifo", "link to /dev/zero", "link to /dev/urandom", "link to a fifo", "socket", "folder", "device"];

    void MakeSpecial(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "fifo": MkFifo(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "link to a fifo":
                MkFifo(path + ".pipe");
                File.CreateSymbolicLink(path, path + ".pipe");
                break;
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                sockets.Add(socket);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "device": File.CreateSymbolicLink(path, "/dev/null"); break;
        }
    }

    static void MkFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    static string Kind(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return "link to " + info.LinkTarget;
        if (Directory.Exists(path)) return "folder";
        return DataFile.WhyNotAFile(path) ?? (info.Exists ? $"file of {info.Length} bytes" : "nothing");
    }

    /// <summary>Every data file the game reads, by its path in the data folder, and the read.</summary>
    static readonly (string path, Action<string> read)[] Readers =
    [
        (PrefFile.FileName, dir => Assert.False(new PrefFile(dir).CanSave)),
        (PlayerSettings.FileName, dir => Assert.Null(SettingsFile.Open(dir).FilePath)),
        (RaceRecords.FileName, dir => { RaceRecords.Open(dir); Assert.Null(RaceRecords.FilePath); }),
        ("replays/best/classic-1-1.replay", dir => Assert.Null(new ReplayLibrary(dir).Best("classic:1:1"))),
        ("replays/best/classic-1-1.ghost", dir => Assert.Null(GhostTrack.TryRead(new ReplayLibrary(dir).GhostPath("classic:1:1")))),
        (PrefFile.JournalName, dir => new PrefFile(dir)),
        ("flipside.log", dir =>
        {
            Debug.OpenFile(Path.Combine(dir, "flipside.log"));
            Debug.Log("a line for nowhere");
            Debug.CloseFile();
        }),
        ("levels/01.level", dir => Assert.Throws<FormatException>(() => LevelFile.Load(Path.Combine(dir, "levels/01.level")))),
        ("ride.txt", dir => Assert.Throws<FormatException>(() => InputScript.Load(Path.Combine(dir, "ride.txt")))),
    ];

    [Theory]
    [MemberData(nameof(Specials))]
    public void ASpecialFileInPlaceOfAnyDataFileIsLeftAloneAndHoldsNothingUp(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        bool console = Debug.toConsole;
        Debug.toConsole = false;
        try
        {
            foreach (var (file, read) in Readers)
            {
                var dir = Fresh();
                var path = Path.Combine(dir, file);
                MakeSpecial(kind, path);
                var before = Kind(path);
                GameStatics.ResetAll();
                using var log = new LogCapture();
                Timed(() => { read(dir); return 0; }, $"{file} as a {kind}");
                Assert.True(before == Kind(path), $"{file} as a {kind}: it became {Kind(path)}");
                Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*", SearchOption.AllDirectories));
                if (file != "flipside.log")
                    Assert.True(log.Lines.Any(l => l.level != LogLevel.Info) || file.EndsWith(".level", StringComparison.Ordinal) || file.EndsWith(".txt", StringComparison.Ordinal),
                        $"{file} as a {kind}: nothing said");
            }
        }
        finally
        {
            Debug.toConsole = console;
        }
        Suite.Report(output, $"special files: a {kind} in place of each of {Readers.Length} data files: left alone, nothing held up");
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to /dev/urandom")]
    public void AGameWhoseEveryDataFileIsSpecialStillStartsRidesAndCloses(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Fresh();
        string[] files = [PrefFile.FileName, PlayerSettings.FileName, RaceRecords.FileName, "window.json", "flipside.log",
            LocalAnalytics.EventsFileName, PrefFile.JournalName, "replays/best/classic-1-1.replay", "replays/best/classic-1-1.ghost"];
        foreach (var f in files) MakeSpecial(kind, Path.Combine(dir, f));
        var before = files.ToDictionary(f => f, f => Kind(Path.Combine(dir, f)));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var (code, stdout, stderr) = Flipside.Tests.Desktop.GameProcess.Run(false, null, "--headless", "--ads", "none", "--play", "classic:1:1", "--frames", "240", "--data-dir", dir);
        // nothing could be saved (the store is a pipe): the run says so, and that is all
        Assert.True(code is 0 or 5, $"exit {code}: {stderr}");
        Assert.DoesNotContain("Exception", stderr);
        Assert.Contains("\"scene\":\"GamePlay\"", stdout);
        foreach (var f in files) Assert.Equal(before[f], Kind(Path.Combine(dir, f)));
        Suite.Report(output, $"special files: the game with all {files.Length} data files a {kind} rode 240 frames and closed in {clock.Elapsed.TotalSeconds:0.0} s (exit {code})");
    }
}

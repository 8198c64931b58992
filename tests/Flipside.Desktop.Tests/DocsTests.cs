/*
 * Reads README.md and the pages in docs as text, pulls the commands out with Commands, and has
 * Classify give each a Kind that decides how it is checked. Headless and window game commands go
 * through RunGame in a scratch folder, benchmarks through BenchmarkOnce or RunBenchmark, tools are
 * looked up in the solution, and CI commands are recognised by their text in .ci/run. Links,
 * options and test filters have tests of their own. A new sort of command in the pages needs a
 * case in Classify first, because it throws on what it does not know.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Flipside.Tests.Desktop;

/// <summary>
/// The README and docs/ say nothing stale: every link and heading they point at is there, every
/// option they name is the game's, and every command they give is run, here or by CI. Game
/// commands are run as written (a window run that would go on until closed gets --frames 30);
/// a test filter must pick out a test; a benchmark runs in its smallest form (one round, or each
/// BenchmarkDotNet case once); the release, its smoke test and the start-up benchmark run in CI.
/// </summary>
public sealed partial class DocsTests
{
    static readonly string Root = LayeringRoot();

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent that holds Flipside.sln, so the
    /// tests find the checkout whatever the working directory is. It throws when no parent has the
    /// file.
    /// </summary>
    static string LayeringRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Flipside.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("Flipside.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// README.md comes first, then the pages directly in docs in ordinal order, which keeps the
    /// order of failures the same on each machine; subfolders are not searched.
    /// </summary>
    static IEnumerable<string> Pages() =>
        new[] { Path.Combine(Root, "README.md") }.Concat(Directory.GetFiles(Path.Combine(Root, "docs"), "*.md").Order(StringComparer.Ordinal));

    static string Name(string page) => Path.GetRelativePath(Root, page);

    /// <summary>Every command a page gives: the lines of its sh blocks and the code spans that start like one.</summary>
    static IEnumerable<(string page, string command)> Commands()
    {
        foreach (var page in Pages())
        {
            var text = File.ReadAllText(page);
            foreach (Match block in ShBlock().Matches(text))
                foreach (var line in block.Groups[1].Value.Split('\n'))
                {
                    // Cuts a trailing shell comment: "dotnet test # all of them" becomes "dotnet
                    // test". Each line that is not blank counts as a whole command, with no
                    // joining of continued lines.
                    var c = line.Split(" #")[0].Trim();
                    if (c.Length > 0) yield return (Name(page), c);
                }
            // Fenced blocks go first, since their backticks would otherwise pair up with those of
            // the inline spans, and their commands would be picked up by the wrong rule.
            var prose = AnyBlock().Replace(text, "");
            foreach (Match span in CodeSpan().Matches(prose))
            {
                // A span may wrap across lines in the page, so runs of white space become one
                // blank before the start is tested. A span such as an option name or a path does
                // not match CommandStart and is passed over.
                var c = Regex.Replace(span.Groups[1].Value, @"\s+", " ").Trim();
                if (CommandStart().IsMatch(c)) yield return (Name(page), c);
            }
        }
    }

    /// <summary>
    /// Singleline lets the dot cross line ends, and the lazy quantifier stops at the nearest
    /// closing fence; a greedy one would swallow the text between two blocks.
    /// </summary>
    [GeneratedRegex(@"```sh\n(.*?)```", RegexOptions.Singleline)] private static partial Regex ShBlock();
    [GeneratedRegex(@"```.*?```", RegexOptions.Singleline)] private static partial Regex AnyBlock();
    [GeneratedRegex(@"`([^`]+)`")] private static partial Regex CodeSpan();
    [GeneratedRegex(@"^(dotnet |bash |xvfb-run |flipside |FLIPSIDE_[A-Z_]+=\S+ )")] private static partial Regex CommandStart();
    [GeneratedRegex(@"\]\(([^)\s]+)\)")] private static partial Regex Link();

    /// <summary>
    /// The kind picks the check: Game, Window and Benchmark commands are run, a Tool must be in the
    /// solution, and a Release command has its options checked. For Ci the match against the script
    /// is itself the check. Test filters are found by their words, whatever their kind.
    /// </summary>
    enum Kind { Ci, Game, Window, TestFilter, Benchmark, Tool, Release }

    /// <summary>What a command is, and its arguments for the game (after the project's "--").</summary>
    static (Kind kind, string[] args, string? project) Classify(string command)
    {
        // Leading environment settings are dropped, so that the first word is the program.
        var c = Regex.Replace(command, @"^(FLIPSIDE_[A-Z_]+=\S+ )+", "");
        bool window = false;
        if (c.StartsWith("xvfb-run ", StringComparison.Ordinal))
        {
            window = true;
            // Keeps the text from "dotnet" on: xvfb-run -a dotnet run ... becomes dotnet run ....
            // Without a " dotnet " in it, IndexOf gives -1, the sum is 0 and the command stays
            // whole.
            c = c[(c.IndexOf(" dotnet ", StringComparison.Ordinal) + 1)..];
        }
        var words = Split(c);
        int dashes = Array.IndexOf(words, "--");
        var rest = dashes < 0 ? Array.Empty<string>() : words[(dashes + 1)..];
        string? project = null;
        // The project is looked for only before the "--", so an argument meant for the program
        // cannot be taken for it. From "dotnet run --project src/run -- --headless" come the
        // project src/run and the single argument --headless.
        for (int i = 0; i + 1 < words.Length && (dashes < 0 || i < dashes); i++)
            if (words[i] == "--project") project = words[i + 1];
        // CI runs itself, the test command and the release scripts
        if (c == "bash .ci/run" || CiScript.Contains(c, StringComparison.Ordinal) || words[0] == "bash" && CiScript.Contains(words[0] + " " + words[1], StringComparison.Ordinal))
            return (Kind.Ci, rest, project);
        // Reached only by commands the CI script does not hold, so a test or benchmark command
        // that CI runs as written has already been returned as Ci.
        if (words[0] == "flipside") return (Kind.Release, words[1..], null);
        if (words is ["dotnet", "test", ..]) return (Kind.TestFilter, words, null);
        // Help, the level list and the version count as headless too, so a command with one of
        // them needs no display.
        bool headless = rest.Contains("--headless") || rest.Any(a => a is "--help" or "--levels" or "--version");
        // src/run must be headless or it throws. src/desktop is a window run unless headless, and
        // xvfb-run makes it one even then. A command with no project falls through to the last
        // case and throws.
        return project switch
        {
            "src/run" when !headless => throw new InvalidOperationException($"the runner has no window: {command}"),
            "src/run" or "src/desktop" => (window || !headless ? Kind.Window : Kind.Game, rest, project),
            "tests/Flipside.Benchmarks" => (Kind.Benchmark, rest, project),
            { } p when p.StartsWith("tools/", StringComparison.Ordinal) => (Kind.Tool, rest, project),
            _ => throw new InvalidOperationException($"a command these tests do not know how to check: {command}"),
        };
    }

    /// <summary>
    /// Read afresh at each use. Matching is by exact text, so rewording a command in the script can
    /// change the kind of a documented one.
    /// </summary>
    static string CiScript => File.ReadAllText(Path.Combine(Root, ".ci", "run"));

    /// <summary>Words as a shell splits them (quotes kept together, not kept).</summary>
    static string[] Split(string c) =>
        Regex.Matches(c, @"'([^']*)'|""([^""]*)""|(\S+)").Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Success ? m.Groups[2].Value : m.Groups[3].Value).ToArray();

    [Fact]
    public void EveryCommandIsOneTheseTestsOrCiRun()
    {
        var commands = Commands().ToList();
        // Guards against a pass on nothing, should the patterns stop matching the pages.
        Assert.NotEmpty(commands);
        foreach (var (page, command) in commands)
        {
            // The exception is caught so that the failure can name the page the command stands on.
            var ex = Record.Exception(() => Classify(command));
            Assert.True(ex == null, $"{page}: {ex?.Message}");
        }
    }

    [Fact]
    public void EveryLinkAndHeadingItPointsAtIsThere()
    {
        foreach (var page in Pages())
        {
            foreach (Match m in Link().Matches(File.ReadAllText(page)))
            {
                var target = m.Groups[1].Value;
                if (target.StartsWith("http", StringComparison.Ordinal)) continue;
                var parts = target.Split('#', 2);
                // A target of "#name" has an empty file part and means the page itself; other
                // paths are taken from the folder of the page that holds the link, not from the
                // repository root.
                var file = parts[0].Length == 0 ? page : Path.GetFullPath(Path.Combine(Path.GetDirectoryName(page)!, parts[0]));
                Assert.True(File.Exists(file) || Directory.Exists(file), $"{Name(page)} links to {target}: no such file");
                // The comparison is case-sensitive, against headings made into anchors: "## Sound
                // check, offline" loses its marks and comma, is lowered, and becomes
                // sound-check-offline.
                if (parts.Length == 2)
                    Assert.True(Anchors(file).Contains(parts[1]), $"{Name(page)} links to {target}: no such heading");
            }
        }
    }

    /// <summary>The anchors of a page's headings, as GitHub makes them.</summary>
    static HashSet<string> Anchors(string page) =>
        File.ReadAllLines(page).Where(l => l.StartsWith('#'))
            .Select(l => Regex.Replace(l.TrimStart('#').Trim().ToLowerInvariant(), @"[^\p{L}\p{N} _-]", "").Replace(' ', '-'))
            .ToHashSet();

    [Fact]
    public void EveryGameOptionThePagesNameIsTheGamesAndRunningNamesThemAll()
    {
        // The usage text is the source of truth, and the two checks below go both ways: an option
        // added there must also be named in docs/running.md, and one removed there must leave that
        // page.
        var known = Regex.Matches(Flipside.Desktop.Options.Usage, @"--[a-z][a-z-]*").Select(m => m.Value).ToHashSet();
        var running = File.ReadAllText(Path.Combine(Root, "docs", "running.md"));
        // Takes the option straight after a backtick, so `--frames N` counts as --frames while an
        // option written without code marks does not count.
        var named = Regex.Matches(running, @"`(--[a-z][a-z-]*)").Select(m => m.Groups[1].Value).ToHashSet();
        Assert.True(!named.Except(known).Any(), "docs/running.md names options the game does not have: " + string.Join(" ", named.Except(known)));
        Assert.True(!known.Except(named).Any(), "docs/running.md does not name: " + string.Join(" ", known.Except(named)));
        foreach (var (page, command) in Commands())
        {
            var (kind, args, _) = Classify(command);
            if (kind is Kind.Game or Kind.Window or Kind.Release)
                Assert.All(args.Where(a => a.StartsWith("--", StringComparison.Ordinal)), a => Assert.True(known.Contains(a), $"{page}: {command}: {a} is not an option"));
        }
    }

    /// <summary>Runs a game command from a scratch folder: repository paths made whole, anything it writes kept out of the checkout.</summary>
    static (int code, string stdout, string stderr) RunGame(string[] args, string project, bool window, DirectoryInfo scratch)
    {
        // The game runs in the scratch folder, so a relative path to a file in the repository
        // would not resolve there. One with a slash that exists under Root is made absolute; an
        // output path that does not exist yet stays relative and lands in the scratch folder.
        var full = args.Select(a => !a.StartsWith('-') && a.Contains('/') && File.Exists(Path.Combine(Root, a)) ? Path.Combine(Root, a) : a).ToList();
        // A command that names its own data folder keeps it; the others get one inside the scratch
        // folder.
        if (!full.Contains("--data-dir")) full.AddRange(["--data-dir", Path.Combine(scratch.FullName, "data")]);
        // a window run that would go on until closed stops after half a second
        if (window && !full.Contains("--frames") && !full.Contains("--until-result")) full.AddRange(["--frames", "30"]);
        void InScratch(ProcessStartInfo psi) => psi.WorkingDirectory = scratch.FullName;
        // Window runs take the same launcher whichever project the command names; headless ones
        // are told apart, so that src/run and src/desktop are each started by their own.
        if (window) return GameProcess.Run(true, InScratch, [.. full]);
        return project == "src/run" ? GameProcess.Run(false, InScratch, [.. full]) : GameProcess.RunDesktop(InScratch, [.. full]);
    }

    [Fact]
    public void EveryHeadlessGameCommandRuns()
    {
        var runs = Commands().Where(c => Classify(c.command).kind == Kind.Game).ToList();
        Assert.NotEmpty(runs);
        foreach (var (page, command) in runs)
        {
            // A fresh folder for each command keeps saves and output of one from helping or
            // breaking the next.
            var scratch = Directory.CreateTempSubdirectory("flipside-docs");
            try
            {
                var (_, args, project) = Classify(command);
                var (code, _, err) = RunGame(args, project!, window: false, scratch);
                Assert.True(code == 0, $"{page}: {command}: exit {code}: {err}");
            }
            finally { scratch.Delete(recursive: true); }
        }
    }

    [XvfbFact]
    public void EveryWindowGameCommandRuns()
    {
        var runs = Commands().Where(c => Classify(c.command).kind == Kind.Window).ToList();
        Assert.NotEmpty(runs);
        foreach (var (page, command) in runs)
        {
            var scratch = Directory.CreateTempSubdirectory("flipside-docs");
            try
            {
                var (_, args, project) = Classify(command);
                var (code, _, err) = RunGame(args, project!, window: true, scratch);
                Assert.True(code == 0, $"{page}: {command}: exit {code}: {err}");
                int shot = Array.IndexOf(args, "--screenshot");
                // A relative screenshot path is looked for in the scratch folder, the game's
                // working directory; Path.Combine returns an absolute one unchanged.
                if (shot >= 0) Assert.True(File.Exists(Path.Combine(scratch.FullName, args[shot + 1])), $"{page}: {command}: no screenshot");
            }
            finally { scratch.Delete(recursive: true); }
        }
    }

    [Fact]
    public void EveryTestFilterPicksOutATest()
    {
        // Lists the public test methods of both test assemblies by full name. Theories are among
        // them, since TheoryAttribute derives from FactAttribute.
        var tests = new[] { typeof(TestHost).Assembly, typeof(DocsTests).Assembly }
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetMethods().Where(m => m.GetCustomAttributes<FactAttribute>().Any()).Select(m => $"{t.FullName}.{m.Name}"))
            .ToList();
        // the pages' commands, and the one the medal table's header gives for rewriting it
        var times = Path.Combine(Root, "src", "content", "Levels", "times.txt");
        // Looks through the unbroken run of "#" lines at the top of the table and keeps the text
        // from "dotnet test" to the end of the line.
        var header = File.ReadLines(times).TakeWhile(l => l.StartsWith('#'))
            .Select(l => l.IndexOf("dotnet test", StringComparison.Ordinal) is >= 0 and var at ? l[at..].Trim() : null)
            .Where(c => c != null).Select(c => (page: Path.GetRelativePath(Root, times), command: c!));
        // Both words are needed, as BenchmarkDotNet commands have a --filter too. Assert.Contains
        // then makes sure that the table's header still gave a command.
        var filters = Commands().Concat(header).Select(c => (c.page, c.command, words: Split(c.command))).Where(c => c.words.Contains("test") && c.words.Contains("--filter")).ToList();
        Assert.Contains(filters, f => f.page.EndsWith("times.txt", StringComparison.Ordinal));
        Assert.NotEmpty(filters);
        foreach (var (page, command, words) in filters)
        {
            var filter = words[Array.IndexOf(words, "--filter") + 1];
            // The ~ operator means "contains", so the check is the same substring search:
            // FullyQualifiedName~DocsTests needs a test with DocsTests in its full name. A filter
            // without that prefix is searched for whole.
            var name = filter.StartsWith("FullyQualifiedName~", StringComparison.Ordinal) ? filter["FullyQualifiedName~".Length..] : filter;
            Assert.True(tests.Any(t => t.Contains(name, StringComparison.Ordinal)), $"{page}: {command}: the filter picks out no test");
        }
    }

    /// <summary>The smallest run of a rounds benchmark the program takes (one round, a few frames).</summary>
    static readonly Dictionary<string, string[]> SmallestRun = new()
    {
        ["physics"] = ["physics", "1"],
        ["level"] = ["level", "1"],
        ["resim"] = ["resim", "1"],
        ["render"] = ["render", "1", "10"],
        ["sound"] = ["sound", "wav"],
        ["restart"] = ["restart", "1"],
        ["editor"] = ["editor", "30", "8"],
    };

    [Fact]
    public void EveryBenchmarkCommandRunsInItsSmallestForm()
    {
        var runs = Commands().Where(c => Classify(c.command).kind == Kind.Benchmark).ToList();
        Assert.NotEmpty(runs);
        // One run per benchmark is enough: commands that differ only in later arguments, such as
        // two round counts, share the first word, and --filter commands are told apart by their
        // pattern.
        foreach (var (page, command) in runs.DistinctBy(r => Classify(r.command).args.FirstOrDefault() == "--filter" ? Classify(r.command).args[1] : Classify(r.command).args[0]))
        {
            var args = Classify(command).args;
            if (args is ["--filter", var pattern, ..])
            {
                // Strips the wildcards, so *RidingBenchmarks* names the class RidingBenchmarks,
                // which must sit directly in the Flipside.Benchmarks namespace.
                var cls = typeof(Flipside.Benchmarks.Program).Assembly.GetType("Flipside.Benchmarks." + pattern.Trim('*'));
                Assert.True(cls != null, $"{page}: {command}: no benchmark class {pattern}");
                BenchmarkOnce(cls!);
                continue;
            }
            // the start-up benchmark needs the release CI builds after the tests: CI runs it there
            if (args[0] == "startup")
            {
                Assert.True(CiScript.Contains("tests/Flipside.Benchmarks -- startup", StringComparison.Ordinal), $"{page}: {command}: CI does not run it");
                continue;
            }
            // The documented arguments are swapped for those of SmallestRun, so a new benchmark
            // word in the pages needs an entry there.
            Assert.True(SmallestRun.TryGetValue(args[0], out var small), $"{page}: {command}: the benchmark program has no {args[0]} (or this test does not know its smallest run)");
            var scratch = Directory.CreateTempSubdirectory("flipside-bench");
            try
            {
                var (code, _, err) = RunBenchmark(small!, window: args[0] == "render", scratch.FullName);
                Assert.True(code == 0, $"{page}: {command}: exit {code}: {err}");
            }
            finally { scratch.Delete(recursive: true); }
        }
    }

    /// <summary>Each benchmark of a BenchmarkDotNet class once, with its set-ups and clean-ups, for every value of its parameters.</summary>
    static void BenchmarkOnce(Type cls)
    {
        var methods = cls.GetMethods();
        var marks = methods.Where(m => m.GetCustomAttributes(typeof(BenchmarkDotNet.Attributes.BenchmarkAttribute), false).Length > 0).ToList();
        Assert.NotEmpty(marks);
        var param = cls.GetFields().Concat<MemberInfo>(cls.GetProperties())
            .Select(m => (member: m, values: m.GetCustomAttribute<BenchmarkDotNet.Attributes.ParamsAttribute>()?.Values))
            .Where(p => p.values != null).ToList();
        // Each setting holds a value for the first member marked with Params. A class with none
        // gets a single empty setting, so that its benchmarks still run once.
        IEnumerable<object?[]> settings = param.Count == 0 ? [[]] : param[0].values!.Select(v => new[] { v });
        foreach (var values in settings)
        {
            // A new instance for each setting, so nothing is carried over from the value before.
            var b = Activator.CreateInstance(cls)!;
            for (int i = 0; i < values.Length; i++)
            {
                if (param[i].member is FieldInfo f) f.SetValue(b, values[i]);
                else ((PropertyInfo)param[i].member).SetValue(b, values[i]);
            }
            Call<BenchmarkDotNet.Attributes.GlobalSetupAttribute>(b, methods);
            try
            {
                foreach (var m in marks)
                {
                    // A set-up without targets serves each benchmark, one with targets only those
                    // it names. RidingBenchmarks.StartRide has none, so it starts a fresh ride
                    // before both of that class's benchmarks.
                    foreach (var setup in methods.Where(s => s.GetCustomAttribute<BenchmarkDotNet.Attributes.IterationSetupAttribute>() is { } a && (a.Targets.Length == 0 || a.Targets.Contains(m.Name))))
                        setup.Invoke(b, null);
                    m.Invoke(b, null);
                }
            }
            finally { Call<BenchmarkDotNet.Attributes.GlobalCleanupAttribute>(b, methods); }
        }
    }

    static void Call<T>(object b, MethodInfo[] methods) where T : Attribute
    {
        // A method that throws here surfaces as a TargetInvocationException, with the real error
        // as its inner exception.
        foreach (var m in methods.Where(m => m.GetCustomAttribute<T>() != null)) m.Invoke(b, null);
    }

    static (int code, string stdout, string stderr) RunBenchmark(string[] args, bool window, string scratch)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Flipside.Benchmarks.dll");
        var psi = new ProcessStartInfo(window ? "xvfb-run" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = scratch };
        if (window) foreach (var a in (string[])["-a", "-s", "-screen 0 1280x720x24", "dotnet"]) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Points the game's data folder at the scratch folder, so a benchmark does not read or
        // change the saves of whoever runs the tests.
        psi.Environment[Flipside.Platform.DataFolder.EnvironmentVariable] = scratch;
        using var p = Process.Start(psi)!;
        // Both streams are drained while the process runs; left unread, a full pipe would block it
        // and the wait would end in the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // After ten minutes the whole process tree is killed, since xvfb-run has children of its
        // own, and the -1 fails the caller's check with "timed out" as its message.
        if (!p.WaitForExit(600_000)) { p.Kill(entireProcessTree: true); return (-1, "", "timed out"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void EveryToolIsAProjectOfTheSolution()
    {
        var sln = File.ReadAllText(Path.Combine(Root, "Flipside.sln"));
        foreach (var (page, command) in Commands())
        {
            var (kind, _, project) = Classify(command);
            if (kind != Kind.Tool) continue;
            // Solution files write paths with backslashes. The one added at the end makes the
            // match stop at a whole folder name, so tools/a is not found in tools\ab\.
            Assert.True(sln.Contains(project!.Replace('/', '\\') + "\\", StringComparison.Ordinal), $"{page}: {command}: {project} is not in the solution");
        }
    }
}

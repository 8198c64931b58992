/*
 * Drives the static PlayerLevels store against a temporary root, with the constructor opening a
 * data folder inside it and Dispose closing the store again. The import tests write source files
 * elsewhere under that root and compare snapshots of the whole tree, which shows stray writes
 * beside the data folder as well as in it. The draft and proof test follows one level through
 * saving, proving and editing. The last test starts the game as separate processes that share only
 * the data folder with the test, and reads their exit codes, output and files.
 */
using System.Text;
using System.Text.Json;
using Flipside.Content;
using Flipside.Desktop;

namespace Flipside.Tests.Level;

/// <summary>
/// The player's own levels: kept in the data folder's levels/ under clean names, drafts kept
/// but not played, proofs that belong to one text of a level, imports that refuse a bad file
/// with one line and change nothing else, and a saved level won through --play user:NAME.
/// </summary>
public sealed class PlayerLevelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each one gets its own root. The data folder
    /// lies one level down, which leaves room beside it for files to import.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("flipside-mine").FullName;
    string Data => Path.Combine(root, "data");
    string Levels => Path.Combine(Data, PlayerLevels.FolderName);

    public PlayerLevelTests()
    {
        Directory.CreateDirectory(Data);
        PlayerLevels.Open(Data);
    }

    /// <summary>
    /// The open store and the level selected for play are static and would leak into the next test.
    /// A folder that can't be deleted because of an I/O error is left behind and does not fail the
    /// test.
    /// </summary>
    public void Dispose()
    {
        PlayerLevels.Close();
        Flipside.Game.PlayerLevelPlay.Clear();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    const string Good = "# name: Hill Run\n# world: iceland\nflat length=30\nramp length=6 angle=10\nflat length=20\ncoins dx=5 count=3\nflat length=20\nfinish\n";

    /// <summary>
    /// Letters are lowered, each run of other characters becomes one dash, and dashes at the ends
    /// go. Letters outside a to z count as other characters, so "Ünïcode ñame" gives n-code-ame. A
    /// name reserved by Windows gets a suffix, 45 characters are cut to 40, and a name with nothing
    /// left is null.
    /// </summary>
    [Theory]
    [InlineData("My Loop #2", "my-loop-2")]
    [InlineData("../x", "x")]
    [InlineData("../../../etc/passwd", "etc-passwd")]
    [InlineData("/tmp/abs", "tmp-abs")]
    [InlineData("C:\\Users\\me\\y", "c-users-me-y")]
    [InlineData("con", "con-level")]
    [InlineData("Ünïcode ñame", "n-code-ame")]
    [InlineData("..", null)]
    [InlineData("", null)]
    [InlineData("a234567890b234567890c234567890d234567890e2345", "a234567890b234567890c234567890d234567890")]
    public void ANameIsCleanedToLettersDigitsAndDashes(string raw, string? clean) => Assert.Equal(clean, PlayerLevels.Clean(raw));

    /// <summary>Every file under the temporary root with its bytes, levels/ apart.</summary>
    Dictionary<string, string> Snapshot() => Directory.GetFiles(root, "*", SearchOption.AllDirectories)
        .ToDictionary(f => Path.GetRelativePath(root, f), f => Convert.ToHexString(File.ReadAllBytes(f)));

    [Theory]
    [InlineData("big", "it is larger than 256 KB")]
    [InlineData("binary", "it is not a text file")]
    [InlineData("unknown", "line 5: unknown piece 'teleport'")]
    [InlineData("range", "line 4: 'angle' must be from -35 to 35, got 80")]
    [InlineData("draft", "has 2 coins, not three")]
    [InlineData("world", "line 1: unknown world 'mars'")]
    [InlineData("longline", "line 1 is longer than 4096 characters")]
    [InlineData("notlevel", "only .level files are levels")]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("missing", "no such file")]
    [InlineData("same", "is already in MY LEVELS as hill-run")]
    public void ABadImportedFileGetsItsNoticeAndChangesNothing(string kind, string notice)
    {
        // This level gives the "same" case its duplicate and the final list its one expected
        // entry.
        Assert.True(PlayerLevels.Save("Hill Run", Good, draft: false).saved);
        var outside = Path.Combine(root, "outside");
        Directory.CreateDirectory(outside);
        var path = Path.Combine(outside, kind == "notlevel" ? "x.txt" : "x.level");
        switch (kind)
        {
            // 300 << 10 is 307,200 characters, over the 262,144 bytes of 256 KB. The tail is also
            // a single line above 4096 characters, so the notice shows that size is the rule
            // reported.
            case "big": File.WriteAllText(path, Good + new string('#', 300 << 10)); break;
            // The text before the zero bytes is a valid level, so only those last bytes can cause
            // the refusal.
            case "binary": File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes(Good), 0, 1, 2, 0]); break;
            case "unknown": File.WriteAllText(path, Good.Replace("flat length=20\ncoins", "teleport to=3\ncoins")); break;
            case "range": File.WriteAllText(path, Good.Replace("angle=10", "angle=80")); break;
            case "draft": File.WriteAllText(path, Good.Replace("count=3", "count=2")); break;
            case "world": File.WriteAllText(path, "# world: mars\n" + Good.Replace("# world: iceland\n", "")); break;
            // The long line is a comment, so its length of 5002 characters is all that is wrong
            // with it.
            case "longline": File.WriteAllText(path, "# " + new string('x', 5000) + "\n" + Good); break;
            case "notlevel": File.WriteAllText(path, Good); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "missing": break;
            // A duplicate is known by its text: the file name differs here, while a different text
            // under a taken name is imported with a number added.
            case "same": File.WriteAllText(path, Good); break;
        }
        // The snapshot takes in the levels folder too, so a partial copy left there by a refused
        // import would show.
        var before = Snapshot();
        var said = PlayerLevels.Import(path);
        Assert.Contains(notice, said, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', said);
        Assert.Equal(before, Snapshot());
        Assert.Equal(["hill-run"], PlayerLevels.List().Select(l => l.name));
    }

    /// <summary>
    /// The name comes from the "# name:" header, or from the file name when there is no header, and
    /// is then cleaned.
    /// </summary>
    [Theory]
    [InlineData("# name: ../../outside\n", "x.level", "outside")]
    [InlineData("# name: /tmp/abs\n", "x.level", "tmp-abs")]
    [InlineData("# name: C:\\evil\\y\n", "x.level", "c-evil-y")]
    [InlineData("", "../../up.level", "up")]
    [InlineData("# name: Hill Run\n", "x.level", "hill-run-2")]   // the name is taken by another level
    public void AnImportedLevelTakesACleanFreeNameInsideTheFolder(string header, string file, string name)
    {
        Assert.True(PlayerLevels.Save("Hill Run", Good, draft: false).saved);
        var keep = File.ReadAllBytes(PlayerLevels.LevelPath("hill-run"));
        // The two folders a and b keep "../../up.level" inside the temporary root, where it
        // resolves to up.level.
        var from = Path.GetFullPath(Path.Combine(root, "a", "b", file));
        Directory.CreateDirectory(Path.GetDirectoryName(from)!);
        // The changed length makes this a different level. With length=30 the last case would
        // rebuild the saved text exactly and be refused as a duplicate.
        var text = header + Good.Replace("# name: Hill Run\n", "").Replace("length=30", "length=31");
        File.WriteAllText(from, text);
        var before = Snapshot();

        Assert.Equal($"Imported {name} into MY LEVELS.", PlayerLevels.Import(from));
        var now = Snapshot();
        var added = now.Keys.Except(before.Keys).ToList();
        Assert.Equal([Path.Combine("data", PlayerLevels.FolderName, name + PlayerLevels.Extension)], added);
        // Only the file name is cleaned; the stored text keeps its header as written, such as
        // "../../outside".
        Assert.Equal(text, File.ReadAllText(PlayerLevels.LevelPath(name)));
        Assert.Equal(keep, File.ReadAllBytes(PlayerLevels.LevelPath("hill-run")));
        Assert.True(File.Exists(from));
    }

    [Fact]
    public void AFilePutInTheFolderByHandIsImportedOrToldAbout()
    {
        Directory.CreateDirectory(Levels);
        // Without its name line the level can take its name only from the file, so "Cool Course"
        // becomes cool-course.
        File.WriteAllText(Path.Combine(Levels, "Cool Course.level"), Good.Replace("# name: Hill Run\n", ""));
        File.WriteAllText(Path.Combine(Levels, "Broken One.level"), "flat length=10\nwobble\nfinish\n");
        File.WriteAllText(Path.Combine(Levels, "mine.level"), Good.Replace("count=3", "count=1"));
        var notices = new List<string>();
        // Listing also does the importing: it takes in files whose names are not clean and puts a
        // line in notices for each result.
        var list = PlayerLevels.List(notices);

        // A level that breaks a content rule is listed as a draft, but one that does not parse
        // stays out of the list. The name is the file's, as mine still has "Hill Run" in its
        // header.
        Assert.Equal(["cool-course", "mine"], list.Select(l => l.name));
        Assert.False(list[0].draft);
        Assert.True(list[1].draft);
        Assert.Equal("has 1 coins, not three", list[1].problems[0].rule);
        Assert.Contains(notices, n => n == "Imported cool-course into MY LEVELS.");
        Assert.Contains(notices, n => n.StartsWith("Can't import Broken One.level: line 2: unknown piece 'wobble'", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(Levels, "Broken One.level")));
        Assert.False(File.Exists(Path.Combine(Levels, "Cool Course.level")));
    }

    [Fact]
    public void ADraftIsKeptButNotPlayedAndAProofBelongsToOneTextOfTheLevel()
    {
        using var host = TestHost.Create();
        // a text that breaks a rule is saved only as a draft
        var twoCoins = Good.Replace("count=3", "count=2");
        var refused = PlayerLevels.Save("Hill Run", twoCoins, draft: false);
        Assert.False(refused.saved);
        Assert.False(PlayerLevels.Exists("hill-run"));
        var kept = PlayerLevels.Save("Hill Run", twoCoins, draft: true);
        Assert.True(kept.saved && kept.draft);
        // SelectForPlay returns the reason for a refusal, and null when the level is selected.
        Assert.Contains("draft", PlayerLevels.SelectForPlay("hill-run"), StringComparison.Ordinal);
        Assert.False(Flipside.Game.PlayerLevelPlay.active);

        // mended, proven: the proof and the ride are kept beside it, the medals follow the best time
        Assert.True(PlayerLevels.Save("hill-run", Good, draft: false) is { saved: true, draft: false, name: "hill-run" });
        // Ten seeds, seven won, best time 23.417. No level hash is given here, yet the saved proof
        // counts for the current text.
        var proof = new PlayerProof(10, 7, 23.417, ["seed 2: crash near line 4 (ramp)"]);
        Assert.Null(PlayerLevels.SaveProof("hill-run", proof, "1 throttle down\n"));
        var info = PlayerLevels.List().Single();
        Assert.True(info.proven && info.hasRide);
        Assert.Equal("iceland", info.world);
        Assert.Equal("Hill Run", info.title);
        Assert.Equal("won 7 of 10", info.proof!.Summary);
        Assert.Equal(["seed 2: crash near line 4 (ramp)"], info.proof.failures);
        // The targets fit the best time times 1, 1.25 and 1.6, each rounded up to a tenth: 23.417
        // gives 23.5, 29.27 gives 29.3 and 37.47 gives 37.5. A time of 25.0 misses gold and earns
        // silver.
        Assert.Equal(23.5, LevelTimes.Target("user:hill-run", LevelTimes.Gold));
        Assert.Equal(29.3, LevelTimes.Target("user:hill-run", LevelTimes.Silver));
        Assert.Equal(37.5, LevelTimes.Target("user:hill-run", LevelTimes.Bronze));
        Assert.Equal(LevelTimes.Silver, LevelTimes.MedalFor("user:hill-run", 25.0));

        // saving the same text keeps them; an edit drops them, as they were of the old course
        PlayerLevels.Save("hill-run", Good, draft: false);
        Assert.NotNull(PlayerLevels.Proof("hill-run"));
        PlayerLevels.Save("hill-run", Good.Replace("length=30", "length=32"), draft: false);
        Assert.Null(PlayerLevels.Proof("hill-run"));
        Assert.False(File.Exists(PlayerLevels.RidePath("hill-run")));
        Assert.Null(LevelTimes.Target("user:hill-run", LevelTimes.Gold));

        // a proof file of another text of the level, or a damaged one, is no proof
        File.WriteAllText(PlayerLevels.ProofPath("hill-run"), PlayerLevels.ProofText(proof with { levelHash = PlayerLevels.Hash(Good) }));
        // The level now has length=32 while the written hash is of the text with length=30, so the
        // proof is ignored though its file exists.
        Assert.Null(PlayerLevels.Proof("hill-run"));
        // More wins than seeds can't be true, so the whole proof is rejected.
        Assert.Null(PlayerLevels.ParseProof("wins 12 of 10\nbest 20.5\n"));
        // the editor's own proof file reads the same
        var edited = PlayerLevels.ParseProof("wins 6 of 10\nbest 31.250 seed 4\ngold 31.3\nsilver 39.1\nbronze 50.0\nlost seed 2: crash near x 120\n");
        Assert.True(edited is { proven: true, won: 6, seeds: 10, best: 31.25 });
        Assert.Equal(39.1, edited!.Target(LevelTimes.Silver));
        // Six wins in ten are enough to be proven. Five still parse to a proof, but not to a
        // proven one.
        Assert.False(PlayerLevels.ParseProof("wins 5 of 10\nbest 31.250\n")!.proven);

        // The edit dropped the proof, so this shows that a level needs none to be played; it only
        // must not be a draft.
        Assert.Null(PlayerLevels.SelectForPlay("hill-run"));
        Assert.Equal("user:hill-run", Flipside.Game.LevelRows.CurrentLevelId());
    }

    static (int code, string stdout, string stderr) Game(params string[] args) => Flipside.Tests.Desktop.GameProcess.Run(false, null, args);

    [Fact]
    public void ASavedLevelIsListedAndWonByItsRideThroughPlayUserName()
    {
        // industrial 2 as a player's level: the shipped ride wins it there too
        var set = LevelLibrary.Sets[0];
        var text = "# name: Copy Of Two\n# world: industrial\n" + File.ReadAllText(set.LevelPath(2));
        Assert.True(PlayerLevels.Save("copy-of-two", text, draft: false).saved);
        // Without its finish the level breaks the rules, so it can be saved only as a draft.
        Assert.True(PlayerLevels.Save("half-done", text.Replace("finish", ""), draft: true).saved);
        File.WriteAllText(Path.Combine(Data, "prefs.json"), "{\"demoHogaya\":1}");

        var (code, listed, _) = Game("--levels", "--data-dir", Data);
        Assert.Equal(0, code);
        // TrimEnd drops a carriage return, so the lines match on Windows too.
        Assert.Contains($"user:copy-of-two {PlayerLevels.LevelPath("copy-of-two")} -", listed.Split('\n').Select(l => l.TrimEnd()));
        Assert.Contains(listed.Split('\n'), l => l.StartsWith("user:half-done ", StringComparison.Ordinal) && l.TrimEnd().EndsWith(" draft", StringComparison.Ordinal));

        var (won, stdout, stderr) = Game("--headless", "--ads", "none", "--play", "user:copy-of-two", "--until-result", "--input", set.RidePath(2), "--data-dir", Data);
        Assert.True(won == 0, stderr);
        // Other output may come before the result, so the last line that opens a JSON object is
        // taken.
        using var line = JsonDocument.Parse(stdout.Split('\n').Last(l => l.StartsWith('{')));
        Assert.Equal("win", line.RootElement.GetProperty("result").GetString());
        // kept as the shipped ones are: the best replay and the record, under the level's own id
        var best = Path.Combine(Data, "replays", "best", "user-copy-of-two.replay");
        Assert.True(File.Exists(best));
        // its check rides it again in a scratch folder that gets a copy of the level
        Assert.True(BestRunCheck.Verify(best, Flipside.Tests.Desktop.GameProcess.Runner));
        Assert.Contains("\"user:copy-of-two\"", File.ReadAllText(Path.Combine(Data, "records.json")), StringComparison.Ordinal);

        var (draft, _, why) = Game("--headless", "--ads", "none", "--play", "user:half-done", "--until-result", "--data-dir", Data);
        Assert.Equal(2, draft);
        Assert.Contains("half-done is a draft and can't be played", why, StringComparison.Ordinal);
        // A name given to --play is refused when it is not clean, whereas an import would turn
        // "../x" into x.
        var (bad, _, badWhy) = Game("--headless", "--play", "user:../x", "--data-dir", Data);
        Assert.Equal(2, bad);
        Assert.Contains("lower-case letters, digits and dashes", badWhy, StringComparison.Ordinal);
    }
}

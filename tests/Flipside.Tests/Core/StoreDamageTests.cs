/*
 * Checks how PrefFile starts when its file is damaged, unreadable, or in a folder that cannot be
 * used. A test prepares the temporary folder, builds a PrefFile on it, then compares two sides:
 * the values, flags and notices the store reports, and the files left on disk. Loading and repair
 * both happen in the constructor, so building a second PrefFile on the same folder plays the part
 * of the next start of the game. xUnit creates a new instance of the class for every test case, so
 * cases never share a folder, and Dispose removes it afterwards.
 */
using System.Text;
using System.Text.Json;

namespace Flipside.Tests.Core;

/// <summary>Hostile store files: the game starts every time and keeps every entry it can read.</summary>
public sealed class StoreDamageTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("flipside-damage").FullName;
    string Prefs => Path.Combine(dir, PrefFile.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Latin-1 turns each character up to 0xFF into exactly one byte, so \x80 in a row lands on
    /// disk as a lone 0x80, which is invalid UTF-8. Encoding the string as UTF-8 would write the
    /// valid pair C2 80 and the row would test nothing.
    /// </summary>
    static byte[] B(string s) => Encoding.Latin1.GetBytes(s);

    /// <summary>
    /// The third column must list every entry that survives, not just a sample: the test also
    /// compares its count with the number of properties in the repaired file.
    /// </summary>
    public static TheoryData<string, byte[], string> Files() => new()
    {
        // name, bytes on disk, the entries that must survive ("" for none)
        { "invalid UTF-8 in a key", B("{\"TOTALSCORE\": 2450, \"SOUND\x80\": 1}"), "TOTALSCORE=2450" },
        { "byte-order mark", [0xEF, 0xBB, 0xBF, .. B("{\"TOTALSCORE\": 2450, \"SOUND\": 1}")], "TOTALSCORE=2450 SOUND=1" },
        { "trailing comma", B("{\"TOTALSCORE\": 2450, \"SOUND\": 1,}"), "TOTALSCORE=2450 SOUND=1" },
        { "comments", B("// progress\n{\"TOTALSCORE\": 2450 /* cash */, \"SOUND\": 1}"), "TOTALSCORE=2450 SOUND=1" },
        { "NUL bytes after the object", [.. B("{\"TOTALSCORE\": 2450}"), 0, 0, 0, 0], "TOTALSCORE=2450" },
        { "truncated tail", B("{\"TOTALSCORE\": 2450, \"UNLOCKCAR2\": 2, \"SOU"), "TOTALSCORE=2450 UNLOCKCAR2=2" },
        { "numbers as floats and strings", B("{\"TOTALSCORE\": 2450.0, \"UNLOCKCAR2\": \"2\", \"SOUND\": 1e0}"), "TOTALSCORE=2450 UNLOCKCAR2=2 SOUND=1" },
        { "garbage between entries", B("{\"TOTALSCORE\": 2450, @@@ \"UNLOCKCAR2\": 2, \"SOUND\": 1}"), "TOTALSCORE=2450 UNLOCKCAR2=2 SOUND=1" },
        { "values that are not whole numbers", B("{\"TOTALSCORE\": 500, \"SOUND\": \"loud\", \"huge\": 99999999999, \"half\": 0.5, \"on\": true}"), "TOTALSCORE=500" },
        { "a nested object", B("{\"a\": {\"b\": [1, 2]}, \"TOTALSCORE\": 2450}"), "TOTALSCORE=2450" },
        { "not JSON at all", B("{ this is not json"), "" },
        { "an array", B("[1, 2, 3]"), "" },
        { "all NUL bytes", new byte[1024], "" },
        { "deep nesting", B(new string('[', 100_000)), "" },
        { "binary noise", Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray(), "" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void ADamagedFileIsSalvagedWrittenBackAndKeptAside(string name, byte[] bytes, string kept)
    {
        File.WriteAllBytes(Prefs, bytes);
        using var log = new LogCapture();
        var store = new PrefFile(dir);

        // "TOTALSCORE=2450 SOUND=1" becomes a dictionary of two numbers. For "" the split would
        // give one empty piece, and e[1] would then throw; RemoveEmptyEntries drops it, leaving an
        // empty dictionary.
        var expected = kept.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split('=')).ToDictionary(e => e[0], e => int.Parse(e[1]));
        foreach (var (k, v) in expected) Assert.True(v == store.Get(k), $"{name}: {k}");
        // Damaged content does not block saving. Only a file that cannot be read at all, or an
        // unusable folder, turns CanSave off in the tests below.
        Assert.True(store.CanSave, name);
        Assert.True(log.Has(LogLevel.Error, "damaged"), name);

        // the damaged bytes are kept whole, beside a clean file holding what was read
        var aside = Assert.Single(Directory.GetFiles(dir, PrefFile.FileName + ".corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // JsonDocument's default options refuse comments, trailing commas and bytes after the
        // object, so parsing proves the rewritten file is strict JSON. The count catches an entry
        // that should have been dropped, such as "half": 0.5.
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(Prefs)))
            Assert.Equal(expected.Count, doc.RootElement.EnumerateObject().Count());
        // A leftover temporary file would mean the rewrite did not finish its last step.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp*"));

        // the next start reads the repaired file as it is
        var again = new PrefFile(dir);
        foreach (var (k, v) in expected) Assert.Equal(v, again.Get(k));
        // Still one copy: had the second start found damage in the repaired file, it would have
        // set another one aside.
        Assert.Single(Directory.GetFiles(dir, PrefFile.FileName + ".corrupt-*"));
    }

    [Fact]
    public void ACleanFileIsNeitherRewrittenNorSetAside()
    {
        File.WriteAllText(Prefs, "{\"TOTALSCORE\": 2450, \"SOUND\": 1}");
        var stamp = File.GetLastWriteTimeUtc(Prefs);
        var store = new PrefFile(dir);
        Assert.Equal(2450, store.Get("TOTALSCORE"));
        Assert.False(store.IsDirty);
        // The write counter backs up the time stamp below, which could stay the same if a rewrite
        // came within the file system's clock resolution.
        Assert.Equal(0, store.diskWrites);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Prefs));
        // The single entry is the preferences file itself, so neither a copy nor a temporary file
        // was made.
        Assert.Single(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void TwoDamagedStartsInOneSecondKeepBothCopies()
    {
        File.WriteAllText(Prefs, "{\"A\": 1,");
        _ = new PrefFile(dir);
        // Puts fresh damage over the file the first start repaired. The two starts follow at once,
        // so a copy named only by the second could overwrite the one before it.
        File.WriteAllText(Prefs, "{\"A\": 2,");
        _ = new PrefFile(dir);
        // GetFiles promises no order, so the contents are sorted before they are compared.
        var asides = Directory.GetFiles(dir, PrefFile.FileName + ".corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["{\"A\": 1,", "{\"A\": 2,"], asides);
    }

    [Fact]
    public void WhenTheRepairCannotBeWrittenTheDamagedFileStaysAndIsRepairedLater()
    {
        var bytes = B("{\"TOTALSCORE\": 2450,");
        File.WriteAllBytes(Prefs, bytes);
        bool full = true;
        // The lambda captures the variable, not its value, so setting full to false later makes
        // the same store's writes succeed.
        var store = new PrefFile(dir, _ => full ? new IOException("No space left on device") : null);
        // The salvaged value is served from memory even though the repair could not reach the
        // disk.
        Assert.Equal(2450, store.Get("TOTALSCORE"));
        Assert.Equal(bytes, File.ReadAllBytes(Prefs));          // untouched: nothing was lost
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));   // half-written copies are removed
        Assert.Empty(Directory.GetFiles(dir, "*.tmp*"));
        Assert.True(store.TryTakeNotice(out var notice));
        Assert.Equal(PrefFile.Messages.SaveFailing, notice);

        full = false;
        // The repair is still owed after the failed start. No Set is needed: this flush alone
        // makes the copy and writes the clean file.
        Assert.True(store.Flush(final: true));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "*.corrupt-*"))));
        Assert.Equal(2450, new PrefFile(dir).Get("TOTALSCORE"));
    }

    [Fact]
    public void AFileThatCannotBeReadIsLeftAloneAndNothingIsSavedOverIt()
    {
        // a folder where the file should be: reading fails, as for a permission or disk error
        Directory.CreateDirectory(Path.Combine(Prefs, "inside"));
        using var log = new LogCapture();
        var store = new PrefFile(dir);
        Assert.False(store.CanSave);
        Assert.True(store.TryTakeNotice(out var notice));
        Assert.Equal(PrefFile.Messages.CannotRead, notice);
        store.Set("TOTALSCORE", 5);
        Assert.False(store.Flush(final: true));
        Assert.True(Directory.Exists(Path.Combine(Prefs, "inside")));
        // The two entries are the folder at the preferences path and "inside" within it. A third
        // would be something the store wrote.
        Assert.Equal(2, Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Length);
        Assert.True(log.Has(LogLevel.Error, "left as it is"));
    }

    /// <summary>
    /// On Linux, /dev/null is not a folder and /proc accepts no new ones, so these two cases fail
    /// even for root, where a permission check would not.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("/dev/null")]
    [InlineData("/proc/flipside-cannot-exist")]
    public void ADataFolderThatCannotBeUsedRunsWithoutSavingAndSaysSo(string folder)
    {
        // Attribute arguments must be constants, and the temporary path is known only at run time,
        // so "file" is swapped here for a real file standing where the folder should be.
        if (folder == "file")
        {
            folder = Path.Combine(dir, "a-file");
            File.WriteAllText(folder, "x");
        }
        var store = new PrefFile(folder);
        Assert.False(store.CanSave);
        // Without a folder the store still works in memory: Set and Get agree, and only Flush
        // reports failure.
        store.Set("TOTALSCORE", 5);
        Assert.Equal(5, store.Get("TOTALSCORE"));
        Assert.False(store.Flush());
        using var host = TestHost.Create(() => new GameObject("x"), store);
        host.Step();
        // Assert.Single also requires that the failed Flush above added no second notice.
        Assert.Equal(PrefFile.Messages.NoFolder, Assert.Single(host.Notices.All).text);
    }
}

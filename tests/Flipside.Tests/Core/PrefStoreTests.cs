namespace Flipside.Tests.Core;

public sealed class PrefStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "flipside-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void KeysReadZeroUntilWrittenAndAreCaseSensitive()
    {
        using var host = TestHost.Create();
        Assert.Equal(0, PrefStore.GetInt("TOTALSCORE"));
        PrefStore.SetInt("SOUND", 1);
        Assert.Equal(1, PrefStore.GetInt("SOUND"));
        Assert.Equal(0, PrefStore.GetInt("sound"));
        PrefStore.SetInt("big", int.MinValue);
        Assert.Equal(int.MinValue, PrefStore.GetInt("big"));
    }

    [Fact]
    public void ValuesReachDiskAtTheEndOfTheFrameAndSurviveANewHost()
    {
        using (var host = TestHost.Create(() => new GameObject("x"), new PrefFile(dir)))
        {
            PrefStore.SetInt("TOTALSCORE", 2450);
            PrefStore.SetInt("UNLOCKCAR2", 2);
            Assert.False(File.Exists(Path.Combine(dir, PrefFile.FileName)));
            host.Step();
            Assert.True(File.Exists(Path.Combine(dir, PrefFile.FileName)));
            PrefStore.SetInt("demoHogaya", 1); // written at exit
        }
        using var next = TestHost.Create(store: new PrefFile(dir));
        Assert.Equal(2450, PrefStore.GetInt("TOTALSCORE"));
        Assert.Equal(2, PrefStore.GetInt("UNLOCKCAR2"));
        Assert.Equal(1, PrefStore.GetInt("demoHogaya"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void AnUnchangedWriteDoesNotTouchTheDisk()
    {
        var store = new PrefFile(dir);
        using var host = TestHost.Create(() => new GameObject("x"), store);
        PrefStore.SetInt("unlockindusmode", 1);
        host.Step();
        Assert.Equal(1, store.diskWrites);
        var stamp = File.GetLastWriteTimeUtc(store.FilePath!);
        for (int i = 0; i < 10; i++)
        {
            PrefStore.SetInt("unlockindusmode", 1);
            PrefStore.SetInt("neverWritten", 0);
            host.Step();
        }
        Assert.Equal(1, store.diskWrites);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(store.FilePath!));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"TOTALSCORE\": 500, \"SOUND\": \"loud\"}")]
    [InlineData("{\"TOTALSCORE\": 500, \"huge\": 99999999999}")]
    public void ACorruptFileIsSetAsideAndTheGameStartsAnyway(string text)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, PrefFile.FileName);
        File.WriteAllText(path, text);
        using var log = new LogCapture();
        var store = new PrefFile(dir);
        var aside = Directory.GetFiles(dir, PrefFile.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(text, File.ReadAllText(aside[0]));
        Assert.True(log.Has(LogLevel.Error, "set aside"));
        // Readable entries are kept; the rest reads as never written.
        Assert.Equal(text.Contains("500") ? 500 : 0, store.Get("TOTALSCORE"));
        Assert.Equal(0, store.Get("SOUND"));
    }

    [Fact]
    public void WritesFromAnotherThreadAreSafe()
    {
        var store = new PrefFile(dir);
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 1000; i++) store.Set($"k{t}", i);
        });
        store.Flush();
        Assert.Equal(999, new PrefFile(dir).Get("k7"));
    }

    [Theory]
    [InlineData("/opt/x", "/env", "/xdg", "/home/p", "/opt/x")]
    [InlineData(null, "/env", "/xdg", "/home/p", "/env")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/flipside")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/flipside")]
    [InlineData(null, null, "relative", "/home/p", "/home/p/.local/share/flipside")]
    public void TheDataFolderFollowsOptionThenEnvironment(string? option, string? env, string? xdg, string? home, string expected)
    {
        string? Get(string name) => name switch
        {
            DataFolder.EnvironmentVariable => env,
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };
        Assert.Equal(expected, DataFolder.Resolve(option, Get));
    }
}

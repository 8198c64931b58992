/*
 * Measures the preference store against real files in two temporary folders. One holds a live
 * store attached to a headless host, for the unchanged frame and the save; the other is refilled
 * with a damaged copy before each load. Setup builds both from the same sixty keys, and Cleanup
 * disposes the host before deleting the folders.
 */
using BenchmarkDotNet.Attributes;

namespace Flipside.Benchmarks;

/// <summary>The store on disk: a frame that writes nothing new, one save, and loading a damaged file.</summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    string dir = null!;
    string damagedDir = null!;
    HeadlessHost host = null!;
    PrefFile store = null!;
    byte[] damaged = null!;
    int n;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("flipside-bench-store").FullName;
        damagedDir = Directory.CreateTempSubdirectory("flipside-bench-damaged").FullName;
        Debug.toConsole = false;
        store = new PrefFile(dir);
        host = new HeadlessHost(store);
        host.RegisterScene("Bench", () => new GameObject("x"));
        host.LoadSceneNow("Bench");
        // a played-through store: sixty keys
        for (int i = 0; i < 60; i++) store.Set($"KEY{i}", i * 7);
        // This step has to come before the read below, which takes its text from the file on disk.
        host.Step();
        var text = File.ReadAllText(store.FilePath!);
        // Replaces the closing brace with a comma, a comment and an unfinished entry, so the file
        // ends without its brace.
        damaged = System.Text.Encoding.UTF8.GetBytes(text.Replace("\n}", ",\n  // cut here\n  \"TAIL\": 1,"));
    }

    [Benchmark(Description = "frame, store on disk, unchanged writes")]
    public void UnchangedFrame()
    {
        // KEY1 already holds 1 * 7 = 7, so this write changes nothing.
        store.Set("KEY1", 7);
        host.Frame(1f / 60f);
    }

    [Benchmark(Description = "save: 60 keys, temp file, sync, rename")]
    public bool Save()
    {
        // The counter gives a new value each call, so Flush has a change to save.
        store.Set("KEY0", ++n);
        return store.Flush();
    }

    [Benchmark(Description = "load of a damaged 60-key file: salvage, copy aside, rewrite")]
    public int LoadDamaged()
    {
        // Clears what the previous load left, so each call starts from the damaged file alone.
        foreach (var f in Directory.GetFiles(damagedDir)) File.Delete(f);
        File.WriteAllBytes(Path.Combine(damagedDir, PrefFile.FileName), damaged);
        return new PrefFile(damagedDir).Get("KEY59");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(dir, true);
        Directory.Delete(damagedDir, true);
    }
}

/*
 * Measures two separate costs on one shared host: a frame of a scene whose behaviours only count,
 * and a run of integer reads from the preference store. Setup prepares the scene and the stored
 * keys for both, so neither benchmark pays for building them.
 */
using BenchmarkDotNet.Attributes;
using Flipside.Game;

namespace Flipside.Benchmarks;

/// <summary>The engine's own cost: an empty frame of a busy scene, and the menu's worst-case store reads.</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    HeadlessHost host = null!;
    string[] keys = null!;

    sealed class Idle : Behaviour
    {
        int n;
        protected override void Update() => n++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.RegisterScene("Bench", () =>
        {
            // Each pass makes 1 root and 9 children with 2 Idle behaviours, so 100 passes give
            // 1,000 objects and 200 behaviours.
            for (int i = 0; i < 100; i++)
            {
                var root = new GameObject($"r{i}");
                for (int j = 0; j < 9; j++) new GameObject($"c{i}.{j}").transform.SetParent(root.transform);
                root.AddComponent<Idle>();
                root.transform.GetChild(0).gameObject.AddComponent<Idle>();
            }
        });
        host.LoadSceneNow("Bench");
        host.Step(10);
        // The main menu re-reads each chain's progress key once per opened level.
        var list = new List<string>();
        // The remainder cycles through indexes 0 to 5, so Classic must hold at least six chains.
        for (int i = 0; i < 400; i++) list.Add(LevelChains.Classic[i % 6].progressKey);
        keys = list.ToArray();
        foreach (var k in keys) PrefStore.SetInt(k, 29);
    }

    [Benchmark(Description = "empty frame: 1,000 objects, 200 behaviours")]
    public void EmptyFrame() => host.Frame(1f / 60f);

    [Benchmark(Description = "400 store reads")]
    public int StoreReads()
    {
        int sum = 0;
        var k = keys;
        for (int i = 0; i < k.Length; i++) sum += PrefStore.GetInt(k[i]);
        // Returning the sum, 400 × 29 = 11,600, keeps the reads from being optimised away.
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

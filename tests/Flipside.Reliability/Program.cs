using Flipside.Platform;

namespace Flipside.Reliability;

/// <summary>
/// The process the kill suite (tests/Flipside.Tests/Reliability) kills with SIGKILL at random
/// moments: a headless host whose progress changes every frame through the real store.
/// "churn DIR" prints each value once it is on disk, so the suite knows what must survive. Each
/// frame also writes records.json with the store (as a win's records are), holding the same
/// value: after any kill the two must agree.
/// </summary>
public static class Program
{
    public const string Score = "TOTALSCORE";
    public const string Check = "CHECK";
    public const int Spread = 50;

    /// <summary>What a consistent store holds for score n: the check value and the last spread key.</summary>
    public static int CheckOf(int n) => unchecked(n * 3 + 1);
    public static string SpreadKey(int n) => "K" + (n % Spread);
    public const string RecordsFile = "records.json";

    /// <summary>The value records.json holds, or 0 when it is missing.</summary>
    public static int RecordsValue(string dir)
    {
        var path = Path.Combine(dir, RecordsFile);
        if (!File.Exists(path)) return 0;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty("n").GetInt32();
    }

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "churn")
        {
            Console.Error.WriteLine("usage: Flipside.Reliability churn DIR");
            return 2;
        }
        Debug.toConsole = false;
        var store = new PrefFile(args[1]);
        using var host = new HeadlessHost(store);
        host.RegisterScene("Churn", () => new GameObject("churn"));
        host.LoadSceneNow("Churn");
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        output.WriteLine("started " + store.Get(Score));
        var records = Path.Combine(args[1], RecordsFile);
        for (int n = store.Get(Score) + 1; ; n++)
        {
            PrefStore.SetInt(Score, n);
            PrefStore.SetInt(Check, CheckOf(n));
            PrefStore.SetInt(SpreadKey(n), n);
            PrefStore.WriteFile(records, System.Text.Encoding.UTF8.GetBytes($"{{\"n\": {n}}}\n"), "the records", withStore: true);
            host.Step();
            if (!store.IsDirty) output.WriteLine(n);
        }
    }
}

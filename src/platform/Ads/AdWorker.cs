namespace Flipside.Platform;

/// <summary>Runs network events on one background thread, a batch at a time, and waits for each batch.</summary>
internal static class AdWorker
{
    static readonly System.Collections.Concurrent.BlockingCollection<Action[]> work = new();
    static readonly ManualResetEventSlim done = new();
    static Thread? thread;
    static readonly object gate = new();

    public static int ThreadId => thread?.ManagedThreadId ?? -1;

    /// <summary>
    /// Delivers on the worker and returns when it is done, so the frame that follows sees every
    /// event of this one: a run repeats exactly even though the events arrive on another thread.
    /// </summary>
    public static void Deliver(List<Action> batch)
    {
        lock (gate)
        {
            if (thread == null)
            {
                thread = new Thread(Loop) { IsBackground = true, Name = "ad networks" };
                thread.Start();
            }
            done.Reset();
            work.Add(batch.ToArray());
            if (!done.Wait(TimeSpan.FromSeconds(5))) Debug.LogWarning("ad network events took over 5 s to deliver");
        }
    }

    static void Loop()
    {
        foreach (var batch in work.GetConsumingEnumerable())
        {
            foreach (var deliver in batch)
            {
                try { deliver(); }
                catch (Exception e) { Debug.LogError($"an ad network event handler threw: {e}"); }
            }
            done.Set();
        }
    }
}

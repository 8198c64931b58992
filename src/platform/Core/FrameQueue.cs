using System.Collections.Concurrent;

namespace Flipside.Platform;

/// <summary>
/// Actions posted from any thread and run in order on the frame thread, once a frame, at
/// the start of <see cref="Host.Frame"/>. Game state is only ever touched by the frame thread,
/// so what a callback does cannot interleave with a purchase or a result being written.
/// </summary>
public sealed class FrameQueue
{
    readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Safe from any thread; the action runs at the start of the next frame.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    public int Count => queue.Count;

    internal void Run(Host host)
    {
        // Only what was waiting when the frame began: an action that posts again runs next frame.
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e)
            {
                Debug.LogError($"a queued callback threw: {e}");
                if (host.RethrowScriptExceptions) throw;
            }
        }
    }
}

namespace Flipside.Platform;

/// <summary>
/// Drives the lifecycle calls of every component of one host: activation, the start
/// queue and the lists walked by the per-frame passes. See the header of Behaviour.
/// </summary>
internal sealed class Lifecycle
{
    readonly Host host;
    readonly Queue<Behaviour> startQueue = new();
    readonly List<Behaviour> waitingForFrameStart = new();
    readonly HashSet<Behaviour> releasedAtFrameStart = new();
    readonly List<Behaviour> live = new();
    bool liveDirty;

    internal Lifecycle(Host host) => this.host = host;

    /// <summary>Brings one component's state in line with its object and enabled flag.</summary>
    internal void Refresh(Component c)
    {
        if (host.IsBuilding) return; // the whole tree catches up when the builder ends
        var go = c.gameObject;
        if (!c.awoken && !c.destroyed && go.activeInHierarchy)
        {
            c.awoken = true;
            c.EngineAwake();
        }
        bool shouldBeLive = !c.destroyed && c.awoken && c.enabledForLifecycle && go.activeInHierarchy;
        if (shouldBeLive && !c.isLive)
        {
            c.isLive = true;
            c.EngineEnable();
        }
        else if (!shouldBeLive && c.isLive)
        {
            c.isLive = false;
            c.EngineDisable();
        }
    }

    /// <summary>Refreshes an object's components, then its children, parents first.</summary>
    internal void RefreshTree(GameObject go)
    {
        if (host.IsBuilding) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) Refresh(comps[i]);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) RefreshTree(children[i].gameObject);
    }

    internal void Register(Behaviour b)
    {
        if (!b.started) startQueue.Enqueue(b);
        else if (!b.listed) List(b);
    }

    long nextPassOrder;
    /// <summary>The index the pass in progress has reached; −1 between passes.</summary>
    int cursor = -1;

    /// <summary>
    /// Into the passes in the order behaviours first went live: one switched off and on again
    /// (a hidden and shown level) is called where it was, so its FixedUpdate runs in the
    /// same order among the others as if it had never been off.
    /// </summary>
    void List(Behaviour b)
    {
        b.listed = true;
        if (b.passOrder == 0)
        {
            b.passOrder = ++nextPassOrder;
            live.Add(b);
            return;
        }
        int lo = 0, hi = live.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (live[mid].passOrder < b.passOrder) lo = mid + 1; else hi = mid;
        }
        live.Insert(lo, b);
        // Behind the pass in progress: its turn this pass has gone, and the one being called keeps its place.
        if (cursor >= 0 && lo <= cursor) cursor++;
    }

    // Removal is lazy: the passes skip components that are not live and the list is
    // compacted at the end of the frame.
    internal void Unregister(Behaviour b) => liveDirty = true;

    /// <summary>
    /// Starts the behaviours that went live since the last pass. Those that start only on a
    /// frame boundary wait for the pass at the start of a frame, before its fixed steps.
    /// </summary>
    internal void StartPass(bool frameStart = false)
    {
        if (frameStart && waitingForFrameStart.Count > 0)
        {
            foreach (var w in waitingForFrameStart)
            {
                releasedAtFrameStart.Add(w);
                startQueue.Enqueue(w);
            }
            waitingForFrameStart.Clear();
        }
        while (startQueue.Count > 0)
        {
            var b = startQueue.Dequeue();
            if (b.started || !b.isLive) continue;
            // Even one that goes live during the frame-start pass waits for the next frame's, so
            // the frame it starts in is always known one frame ahead.
            if (b.StartsOnFrameBoundary && !releasedAtFrameStart.Contains(b))
            {
                if (!waitingForFrameStart.Contains(b)) waitingForFrameStart.Add(b);
                continue;
            }
            b.started = true;
            Guard(b, "Start", b.CallStart);
            if (b.isLive && !b.listed) List(b);
        }
        if (frameStart) releasedAtFrameStart.Clear();
    }

    internal void FixedUpdatePass()
    {
        for (cursor = 0; cursor < live.Count; cursor++)
        {
            var b = live[cursor];
            if (!b.isLive || !b.hooks.fixedUpdate) continue;
            try { b.CallFixedUpdate(); }
            catch (Exception e) when (host.Report(b, "FixedUpdate", e)) { }
        }
        cursor = -1;
    }

    internal void UpdatePass()
    {
        for (cursor = 0; cursor < live.Count; cursor++)
        {
            var b = live[cursor];
            if (!b.isLive || !b.hooks.update) continue;
            try { b.CallUpdate(); }
            catch (Exception e) when (host.Report(b, "Update", e)) { }
        }
        cursor = -1;
    }

    internal void LateUpdatePass()
    {
        for (cursor = 0; cursor < live.Count; cursor++)
        {
            var b = live[cursor];
            if (!b.isLive || !b.hooks.lateUpdate) continue;
            try { b.CallLateUpdate(); }
            catch (Exception e) when (host.Report(b, "LateUpdate", e)) { }
        }
        cursor = -1;
    }

    internal void ForEachLive(Action<Behaviour> action)
    {
        for (int i = 0; i < live.Count; i++)
            if (live[i].isLive) action(live[i]);
    }

    internal void Compact()
    {
        if (!liveDirty) return;
        liveDirty = false;
        live.RemoveAll(static b =>
        {
            if (b.isLive) return false;
            b.listed = false;
            return true;
        });
    }

    internal void Guard(Behaviour b, string what, Action call)
    {
        try { call(); }
        catch (Exception e) when (host.Report(b, what, e)) { }
    }
}

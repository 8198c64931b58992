/*
 * Runs delayed method calls and step-by-step routines against the host's clocks. Invoke and After
 * put timers into a list ordered by due time, and RunTimers fires from its front. Start runs a
 * routine at once up to its first suspension, and RunRoutines resumes it in later frames when the
 * wait that Step recorded on its Coroutine is over. Timers are taken out of their list as soon as
 * they are cancelled, but stopped routines are just marked done and swept at the end of
 * RunRoutines. Exceptions from either kind go to the host's Report.
 */
using System.Collections;
using System.Reflection;

namespace Flipside.Platform;

/// <summary>Suspends a routine for a number of game seconds (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Suspends a routine for a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>A running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal readonly string? methodName;
    /// <summary>
    /// Nested enumerators of this one routine, innermost on top; Step advances the top and pops it
    /// when it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal double waitUntil;           // game time
    internal double waitUntilReal;       // unscaled time
    internal Coroutine? waitFor;
    /// <summary>
    /// Frame of the latest step, which keeps a routine started this frame from being resumed again
    /// in the same frame.
    /// </summary>
    internal int lastFrame = -1;
    public bool isDone { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator root, string? methodName)
    {
        this.owner = owner;
        this.methodName = methodName;
        stack.Push(root);
    }
}

/// <summary>Timers by method name and resumable routines, all on the host's game clock.</summary>
internal sealed class Scheduler
{
    sealed class Timer
    {
        public EngineObject owner = null!;
        public string? name;
        public Action action = null!;
        public double due;
        public float period; // < 0: once
        public long seq;
        public bool cancelled;
    }

    const int MaxRepeatsPerFrame = 64;
    /// <summary>
    /// Static, so shared between schedulers and locked on use; failed lookups are kept too, as
    /// null.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();

    readonly Host host;
    readonly List<Timer> timers = new(); // sorted by (due, seq)
    readonly List<Coroutine> routines = new();
    long seq;

    internal Scheduler(Host host) => this.host = host;

    static MethodInfo? FindMethod(Type type, string name, bool routine)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            for (var t = type; t != null && found == null; t = t.BaseType)
            {
                // Reflection on a derived type does not return private methods of its bases, so
                // each level is searched by itself, the most derived first.
                found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            }
            if (found != null && routine && !typeof(IEnumerator).IsAssignableFrom(found.ReturnType)) found = null;
            methodCache[(type, name)] = found;
            return found;
        }
    }

    internal void Invoke(Behaviour owner, string name, float delay, float period)
    {
        if (!owner.IsAlive()) return;
        if (!float.IsFinite(delay) || !float.IsFinite(period))
        {
            // A NaN due time sorts nowhere and would hold back every timer behind it.
            Debug.LogError($"Invoke: {owner.GetType().Name} on '{owner.gameObject.name}': '{name}' needs a finite delay and period (got {delay}, {period})");
            return;
        }
        var m = FindMethod(owner.GetType(), name, routine: false);
        if (m == null)
        {
            Debug.LogError($"Invoke: {owner.GetType().Name} on '{owner.gameObject.name}' has no parameterless method named '{name}'");
            return;
        }
        // A void method binds straight to an Action. One that returns a value cannot, so it is
        // called through reflection and its result dropped.
        Action action = m.ReturnType == typeof(void)
            ? (Action)Delegate.CreateDelegate(typeof(Action), owner, m)
            : () => m.Invoke(owner, null);
        Add(new Timer { owner = owner, name = name, action = action, due = DueAfter(delay), period = period });
    }

    internal void After(float delay, EngineObject owner, Action action)
    {
        if (!float.IsFinite(delay))
        {
            Debug.LogError($"timer on '{owner.name}' needs a finite delay (got {delay})");
            return;
        }
        // The timer has no name, so Cancel reaches it just when given a null name, and IsInvoking
        // does not count it.
        Add(new Timer { owner = owner, action = action, due = DueAfter(delay), period = -1 });
    }

    /// <summary>
    /// Game time a delay ends at. While the time scale is 0 game time stands still, so even a
    /// zero delay must wait for it to move again.
    /// </summary>
    double DueAfter(float delay)
    {
        // A negative delay counts as zero.
        double due = host.time + Math.Max(0, delay);
        // RunTimers fires at due <= time, so a due time equal to a stopped clock would fire during
        // the pause; the next larger double does not.
        if (host.timeScale <= 0 && due <= host.time) due = Math.BitIncrement(host.time);
        return due;
    }

    void Add(Timer t)
    {
        t.seq = seq++;
        // Searching from the back and stopping at an equal due time puts the new timer behind its
        // equals, so timers due together fire in the order they were added.
        int i = timers.Count;
        while (i > 0 && timers[i - 1].due > t.due) i--;
        timers.Insert(i, t);
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        foreach (var t in timers)
            if (t.owner == owner && (name == null || t.name == name)) t.cancelled = true;
        timers.RemoveAll(static t => t.cancelled);
    }

    internal bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var t in timers)
            if (!t.cancelled && t.owner == owner && t.name != null && (name == null || t.name == name)) return true;
        return false;
    }

    /// <summary>
    /// Drops named and unnamed timers alike, and for a Behaviour ends its routines as well.
    /// </summary>
    internal void CancelAll(EngineObject owner)
    {
        bool any = false;
        foreach (var t in timers)
            if (t.owner == owner) { t.cancelled = true; any = true; }
        if (any) timers.RemoveAll(static t => t.cancelled);
        if (owner is Behaviour b) StopAll(b);
    }

    /// <summary>Fires every timer that fell due by game time now, earliest first.</summary>
    internal void RunTimers()
    {
        int fired = 0;
        // The front is read afresh each turn because an action may add or cancel timers. One that
        // adds a zero-delay timer while time runs has it fired in this same call, so the cap keeps
        // such a chain from looping forever; what is left stays queued.
        while (timers.Count > 0 && timers[0].due <= host.time && fired < 10_000)
        {
            var t = timers[0];
            timers.RemoveAt(0);
            if (t.cancelled || !t.owner.IsAlive()) continue;
            fired++;
            if (t.period >= 0)
            {
                if (t.period > 0)
                {
                    // After a long frame, catch up a bounded number of periods, not all of them.
                    t.due += t.period;
                    // With a period of 0.1 at time 100, a timer due at 10 fires once, then jumps
                    // to 93.6 instead of 10.1 and catches up from there.
                    var floor = host.time - t.period * MaxRepeatsPerFrame;
                    if (t.due < floor) t.due = floor;
                }
                else t.due = host.time + 1e-9; // a zero period repeats once a frame
                // The timer goes back in before its action runs, so the action can cancel its own
                // repetition and an exception does not end it.
                Add(t);
            }
            try { t.action(); }
            catch (Exception e) when (host.Report(t.owner, t.name ?? "timer", e)) { }
        }
    }

    internal Coroutine Start(Behaviour owner, IEnumerator routine, string? name = null)
    {
        var co = new Coroutine(owner, routine, name);
        if (!owner.IsAlive() || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogError($"StartCoroutine: '{owner.gameObject?.name}' is inactive, routine not started");
            // Marked done so that a routine waiting on this one is not held up forever.
            co.isDone = true;
            return co;
        }
        // Listed before the first step, so code running in that step can already stop it by name
        // or owner.
        routines.Add(co);
        co.lastFrame = host.frameCount;
        Step(co);
        return co;
    }

    internal Coroutine? Start(Behaviour owner, string name)
    {
        var m = FindMethod(owner.GetType(), name, routine: true);
        if (m == null)
        {
            Debug.LogError($"StartCoroutine: {owner.GetType().Name} on '{owner.gameObject.name}' has no parameterless routine named '{name}'");
            return null;
        }
        return Start(owner, (IEnumerator)m.Invoke(owner, null)!, name);
    }

    internal void Stop(Coroutine? co)
    {
        // Removal waits for RunRoutines, which may be walking the list by index right now. A
        // routine that stops itself still runs on to its next yield.
        if (co != null) co.isDone = true;
    }

    internal void Stop(Behaviour owner, string name)
    {
        foreach (var co in routines)
            if (co.owner == owner && co.methodName == name) co.isDone = true;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in routines)
            if (co.owner == owner) co.isDone = true;
    }

    /// <summary>Resumes every routine whose wait is over; each at most once a frame.</summary>
    internal void RunRoutines()
    {
        // Routines started during this pass are appended beyond n and have already taken their
        // first step.
        int n = routines.Count;
        for (int i = 0; i < n && i < routines.Count; i++)
        {
            var co = routines[i];
            if (co.isDone || co.lastFrame == host.frameCount) continue;
            // Deactivating the owner ends the routine for good; it does not resume on
            // reactivation.
            if (!co.owner.IsAlive() || !co.owner.gameObject.activeInHierarchy) { co.isDone = true; continue; }
            // A waiter listed before the routine it waits for sees it finish a frame later; one
            // listed after it goes on in the same pass.
            if (co.waitFor != null && !co.waitFor.isDone) continue;
            if (host.time < co.waitUntil || host.unscaledTime < co.waitUntilReal) continue;
            co.lastFrame = host.frameCount;
            Step(co);
        }
        routines.RemoveAll(static c => c.isDone);
    }

    void Step(Coroutine co)
    {
        // The old wait is cleared first, since the next yield sets at most one of the three.
        co.waitFor = null;
        co.waitUntil = 0;
        co.waitUntilReal = 0;
        while (co.stack.Count > 0 && !co.isDone)
        {
            var top = co.stack.Peek();
            bool more;
            // An exception that Report accepts ends the whole routine, including the enumerators
            // that enclose the failing one.
            try { more = top.MoveNext(); }
            catch (Exception e) when (host.Report(co.owner, co.methodName ?? "routine", e)) { co.isDone = true; return; }
            if (!more)
            {
                co.stack.Pop();
                continue; // the enclosing routine goes on at once
            }
            switch (top.Current)
            {
                // Measured from the current frame, so lateness adds up over repeated waits: a 2
                // second wait begun at 5.0 and resumed at 7.01 is followed by one ending at 9.01.
                case WaitForSeconds w: co.waitUntil = host.time + w.seconds; return;
                case WaitForSecondsRealtime r: co.waitUntilReal = host.unscaledTime + r.seconds; return;
                // The nested enumerator takes its first step at once, without costing a frame.
                case IEnumerator nested: co.stack.Push(nested); continue;
                case Coroutine other: co.waitFor = other; return;
                default: return; // null or anything else: the next frame
            }
        }
        co.isDone = true;
    }
}

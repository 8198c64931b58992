using System.Collections;

namespace Flipside.Platform;

/*
 * Lifecycle of a behaviour (the order tests pin down):
 *
 *  Awake      once, the first time its object is active in the hierarchy — even when the
 *             behaviour itself is disabled. Objects built by a scene or template builder wake
 *             after the whole tree is built, parents before children, components in the
 *             order they were added; Awake then OnEnable for each component in turn.
 *  OnEnable   each time it becomes live (object active in hierarchy and enabled), right
 *             after Awake the first time. SetActive(true), enabled = true, AddComponent and
 *             Instantiate call it before they return.
 *  Start      once, before its first Update, at the next start pass. Start passes run at
 *             the beginning of the fixed-step phase, of the Update phase and of the
 *             LateUpdate phase; a behaviour that goes live during a Start is started in the
 *             same pass. So an object spawned in Update gets Start before this frame's
 *             LateUpdate and its first Update next frame; one activated in a Start gets
 *             its own Start right after.
 *             A behaviour whose StartsOnFrameBoundary is true waits for the start pass at
 *             the beginning of a frame, before that frame's fixed steps (a level start).
 *  FixedUpdate every physics step, then the physics step, then trigger and collision calls.
 *  Update     every frame, once started, while live.
 *  LateUpdate after every Update, timers and routines of the frame.
 *  OnDisable  each time it stops being live; OnDestroy once, after OnDisable, at the end of
 *             the frame in which Destroy was called (or when its scene unloads).
 *
 * Timers (Invoke) fire while the behaviour exists, enabled or not. Routines stop when the
 * object is deactivated or destroyed. Both run on game time.
 */

/// <summary>Base class of every game script.</summary>
public abstract class Behaviour : Component
{
    public bool enabled
    {
        get => EnabledValue;
        set => EnabledValue = value;
    }

    internal bool started;
    internal bool listed;
    /// <summary>Its place in the per-frame passes, given once: switched off and on, it keeps it.</summary>
    internal long passOrder;
    internal readonly BehaviourHooks hooks;

    protected Behaviour() => hooks = BehaviourHooks.For(GetType());

    /// <summary>True: Start runs only at the start of a frame, before its fixed steps, however the behaviour went live.</summary>
    protected internal virtual bool StartsOnFrameBoundary => false;

    /// <summary>Went live and waits for its Start.</summary>
    public bool isWaitingToStart => isLive && !started;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>A tap or click on a collider of this object.</summary>
    protected internal virtual void OnPointerDown() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDestroy() => OnDestroy();

    internal override void EngineAwake() => Host.Current.Lifecycle.Guard(this, "Awake", CallAwake);
    internal override void EngineEnable()
    {
        Host.Current.Lifecycle.Guard(this, "OnEnable", CallOnEnable);
        Host.Current.Lifecycle.Register(this);
    }
    internal override void EngineDisable()
    {
        Host.Current.Lifecycle.Unregister(this);
        Host.Current.Lifecycle.Guard(this, "OnDisable", CallOnDisable);
        // Routines belong to the live object: deactivating it ends them, disabling the script does not.
        if (!gameObject.activeInHierarchy || destroyPending) Host.Current.Scheduler.StopAll(this);
    }
    internal override void EngineDestroy()
    {
        Host.Current.Scheduler.CancelAll(this);
        Host.Current.Lifecycle.Guard(this, "OnDestroy", CallOnDestroy);
    }

    // ---- timers, by method name, on game time ----

    public void Invoke(string methodName, float delay) => Host.Current.Scheduler.Invoke(this, methodName, delay, -1);

    public void InvokeRepeating(string methodName, float firstDelay, float period) =>
        Host.Current.Scheduler.Invoke(this, methodName, firstDelay, period);

    public void CancelInvoke(string methodName) => Host.Current.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => Host.Current.Scheduler.Cancel(this, null);
    public bool IsInvoking(string methodName) => Host.Current.Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => Host.Current.Scheduler.IsInvoking(this, null);

    // ---- routines ----

    /// <summary>Runs the routine up to its first yield now, then resumes it each frame after Update.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Host.Current.Scheduler.Start(this, routine);

    /// <summary>Starts a parameterless routine method found by name; a wrong name is logged.</summary>
    public Coroutine? StartCoroutine(string methodName) => Host.Current.Scheduler.Start(this, methodName);

    public void StopCoroutine(Coroutine? routine) => Host.Current.Scheduler.Stop(routine);
    public void StopCoroutine(string methodName) => Host.Current.Scheduler.Stop(this, methodName);
    public void StopAllCoroutines() => Host.Current.Scheduler.StopAll(this);
}

/// <summary>Which per-frame calls a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    static readonly Dictionary<Type, BehaviourHooks> cache = new();
    static readonly object gate = new();

    public bool update, lateUpdate, fixedUpdate;
    /// <summary>Hears solid contacts: physics makes a contact's details only for such a receiver.</summary>
    public bool collisionEnter;

    public static BehaviourHooks For(Type t)
    {
        lock (gate)
        {
            if (cache.TryGetValue(t, out var h)) return h;
            h = new BehaviourHooks
            {
                update = Overrides(t, "Update"),
                lateUpdate = Overrides(t, "LateUpdate"),
                fixedUpdate = Overrides(t, "FixedUpdate"),
                collisionEnter = Overrides(t, "OnCollisionEnter", typeof(Collision)),
            };
            cache[t] = h;
            return h;
        }
    }

    static bool Overrides(Type t, string method, params Type[] parameters)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, parameters);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}

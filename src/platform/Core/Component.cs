namespace Flipside.Platform;

/// <summary>
/// Anything attached to a game object. Engine components (bodies, colliders, renderers)
/// get the internal activation hooks; game scripts derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : EngineObject
{
    bool enabledValue = true;

    /// <summary>Set by the engine when the component is attached.</summary>
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>True while the component takes part: enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => isLive;

    /// <summary>Whether the engine has run this component's activation hook and not its deactivation.</summary>
    internal bool isLive;
    internal bool awoken;
    /// <summary>A body, collider or joint switched off and still in the physics world until the next step.</summary>
    internal bool physicsOffHeld;

    /// <summary>Components without an enabled switch always count as enabled.</summary>
    protected bool EnabledValue
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            if (gameObject != null) Host.Current.Lifecycle.Refresh(this);
        }
    }

    internal bool enabledForLifecycle => enabledValue;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Right after the component joins its object, before any lifecycle call.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Once, the first time the component goes live.</summary>
    internal virtual void EngineAwake() { }

    /// <summary>Every time the component goes live (object active in hierarchy and enabled).</summary>
    internal virtual void EngineEnable() { }

    /// <summary>Every time it stops being live: disabled, deactivated or destroyed.</summary>
    internal virtual void EngineDisable() { }

    /// <summary>Once, when the component or its object is destroyed (after EngineDisable).</summary>
    internal virtual void EngineDestroy() { }
}

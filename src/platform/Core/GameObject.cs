/*
 * Holds a node's components and its own active flag, and answers lookups over the tree that the
 * transforms form. A new object registers as a root of the host's active scene, so a host must be
 * running first. Attaching a component or flipping the active flag changes state here, then hands
 * over to the host's Lifecycle to refresh what is live. Component lookups skip destroyed
 * components, but one merely queued for destruction is still found until the end of the frame.
 */
namespace Flipside.Platform;

/// <summary>
/// A node of the scene tree: a transform, a name, a tag, a layer, an active flag and
/// components. New objects join the scene that is active when they are made.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Kept in attach order, which decides the component GetComponent returns when several match.
    /// </summary>
    internal readonly List<Component> components = new();
    bool activeSelfValue = true;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Scene scene { get; internal set; }
    /// <summary>
    /// LoadSceneNow reads this on root objects only: a marked root moves to the next scene with its
    /// children, an unmarked one is destroyed.
    /// </summary>
    internal bool persistent;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        var host = Host.Current;
        scene = host.ActiveScene;
        transform = new Transform(this);
        scene.roots.Add(this);
        host.OnObjectCreated(this);
    }

    /// <summary>
    /// Each component is attached and refreshed before the next one exists, so list a component
    /// after those it looks up in OnAttached.
    /// </summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public bool activeSelf => activeSelfValue;

    public bool activeInHierarchy
    {
        get
        {
            // One inactive ancestor is enough: with A inactive above B, B gives false though its
            // own activeSelf is true.
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject.activeSelfValue) return false;
            return !destroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelfValue == value || destroyed) return;
        activeSelfValue = value;
        Host.Current.Lifecycle.RefreshTree(this);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"cannot create {type}"));
        Attach(c);
        return c;
    }

    void Attach(Component c)
    {
        // The owner must be set before OnAttached and Refresh, since a component reaches its
        // transform, tag and siblings through it. Until then, changing EnabledValue only stores
        // the flag.
        c.gameObject = this;
        // Copied once; renaming the object later leaves the component's name as it was.
        c.name = name;
        components.Add(c);
        c.OnAttached();
        Host.Current.Lifecycle.Refresh(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth-first, this object first. Inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            // The child's own flag suffices here, because the check at the top has already covered
            // this object and its ancestors.
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children)
            if (includeInactive || child.gameObject.activeSelf)
                child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) =>
        Host.Current.FirstObject(tag, static (go, t) => go.tag == t && go.activeInHierarchy);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        // Matches come in depth-first scene order; with no match the array is empty, not null.
        foreach (var go in Host.Current.AllObjects())
            if (go.tag == tag && go.activeInHierarchy) list.Add(go);
        return list.ToArray();
    }

    /// <summary>The first active object with this name, or null.</summary>
    public static GameObject? Find(string name) =>
        Host.Current.FirstObject(name, static (go, n) => go.name == n && go.activeInHierarchy);

    internal void MarkPersistent()
    {
        persistent = true;
        // Marks only the children present now; one added later has no flag of its own and survives
        // only beneath a persistent root.
        foreach (var child in transform.children) child.gameObject.MarkPersistent();
    }
}

using System.Diagnostics.CodeAnalysis;

namespace Flipside.Platform;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components.
/// A destroyed object, or one whose scene was unloaded, is "absent": test it with
/// <see cref="EngineObjectExtensions.IsAlive"/> rather than comparing with null.
/// </summary>
public abstract class EngineObject
{
    public string name { get; set; } = "";

    /// <summary>Set at the end of the frame in which Destroy was called, or when its scene unloads.</summary>
    public bool destroyed { get; internal set; }

    internal bool destroyPending;

    /// <summary>Destroys an object or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!obj.IsAlive() || obj.destroyPending) return;
        obj.destroyPending = true;
        Host.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys an object after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (!obj.IsAlive()) return;
        if (delay <= 0) { Destroy(obj); return; }
        Host.Current.Scheduler.After(delay, obj, () => Destroy(obj));
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.transform.root.gameObject.MarkPersistent();

    /// <summary>Builds a fresh copy of a template at a world position and rotation; it wakes at once.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => template.Spawn(position, rotation, parent);

    public static GameObject Instantiate(Template template) => template.Spawn(null, null, null);

    /// <summary>The first live, active component of a type in the current scene, or null.</summary>
    public static T? FindObjectOfType<T>() where T : Component
    {
        foreach (var go in Host.Current.AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => $"{GetType().Name}({name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The single "is it there" check: false for null, destroyed, or unloaded with its scene.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;

    /// <summary>A transform is there while its object is.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Transform? t) => t is not null && !t.gameObject.destroyed;
}

using System.Runtime.CompilerServices;

namespace Flipside.Platform;

/// <summary>
/// What one host has to present: the live cameras, lights, renderers, particle systems,
/// audio sources, animators and canvases, kept as flat lists so a back end walks them each
/// frame without searching the scene or allocating. Components join when they go live and
/// leave when they stop being live.
/// </summary>
public sealed class PresentationWorld
{
    static readonly ConditionalWeakTable<Host, PresentationWorld> worlds = new();

    public readonly LiveList<Camera> cameras = new();
    public readonly LiveList<Light> lights = new();
    public readonly LiveList<MeshRenderer> renderers = new();
    public readonly LiveList<ParticleSystem> particleSystems = new();
    public readonly LiveList<AudioSource> audioSources = new();
    public readonly LiveList<Canvas> canvases = new();

    /// <summary>
    /// The audio hand-over's count: the last one a mixer gave out (0: no mixer listens) and
    /// the last one it took. A sound started between the two is still due from its start.
    /// </summary>
    internal long audioHandedOut;
    internal long audioTaken;

    /// <summary>Screen, quality and application state of this run.</summary>
    public readonly DisplayState display = new();

    /// <summary>The pointer dispatcher of the UI (and of taps on 3D colliders).</summary>
    public readonly UIEventSystem events;

    readonly ConditionalWeakTable<Scene, RenderSettingsData> sceneSettings = new();

    PresentationWorld(Host host)
    {
        events = new UIEventSystem(this);
        host.InputReady += events.Process;
    }

    /// <summary>The world of a host, made the first time it is asked for.</summary>
    public static PresentationWorld Of(Host host) => worlds.GetValue(host, h => new PresentationWorld(h));

    public static PresentationWorld Current => Of(Host.Current);

    /// <summary>Sky, ambient and fog of the active scene; a new scene starts from the defaults.</summary>
    public RenderSettingsData SettingsFor(Scene scene) => sceneSettings.GetValue(scene, _ => new RenderSettingsData());
}

/// <summary>An unordered list with O(1) add and remove, walked by index.</summary>
public sealed class LiveList<T> where T : class
{
    T[] items = new T[16];
    readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

    public int Count { get; private set; }
    public T this[int i] => items[i];

    internal void Add(T item)
    {
        if (index.ContainsKey(item)) return;
        if (Count == items.Length) Array.Resize(ref items, Count * 2);
        index[item] = Count;
        items[Count++] = item;
    }

    internal void Remove(T item)
    {
        if (!index.Remove(item, out int i)) return;
        var last = items[--Count];
        items[Count] = null!;
        if (i != Count)
        {
            items[i] = last;
            index[last] = i;
        }
    }

    public bool Contains(T item) => index.ContainsKey(item);
}

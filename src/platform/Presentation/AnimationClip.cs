/*
 * Holds keyframed motion as data and plays it on a GameObject. An AnimationClip gathers curves and
 * timed events through chained calls; a ClipPlayer then binds that clip to the objects below one
 * root. Start must come first, because it resolves the curve paths into arrays that Sample later
 * reads by curve index. After that the owner calls Advance with a time step, which moves the
 * clock, fires the events passed and writes the curve values to the transforms. Event handlers run
 * inside Start and Advance and may stop the player, so the clip field is checked again after they
 * return.
 */
using System.Reflection;

namespace Flipside.Platform;

/// <summary>What a curve of a clip drives on its transform (or layout rectangle).</summary>
public enum AnimatedProperty { LocalPosition, LocalEulerAngles, LocalScale, AnchoredPosition }

/// <summary>One key of a curve: a value at a time in seconds.</summary>
public readonly record struct AnimationKey(float time, Vector3 value);

/// <summary>A curve: one property of one object under the animated root, found by a path of child names ("" is the root).</summary>
public sealed class AnimationCurve
{
    public string path { get; }
    public AnimatedProperty property { get; }
    public AnimationKey[] keys { get; }
    /// <summary>Ease in and out between keys instead of straight lines.</summary>
    public bool smooth { get; }

    /// <summary>
    /// Evaluate relies on both checks: it reads the first and last key without testing for an empty
    /// array, and its search expects rising times. Equal times are allowed and make a jump. The
    /// array is kept, not copied, so a caller must not reorder it afterwards.
    /// </summary>
    public AnimationCurve(string path, AnimatedProperty property, bool smooth, params AnimationKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException($"curve of '{path}' {property} needs at least one key");
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].time < keys[i - 1].time)
                throw new ArgumentException($"curve of '{path}' {property}: key times must not go backwards");
        this.path = path;
        this.property = property;
        this.smooth = smooth;
        this.keys = keys;
    }

    /// <summary>
    /// Holds the first value before the first key and the last value after the last one. Angles are
    /// blended per component like any other vector, so a turn from 350 to 10 degrees runs back
    /// through 180 rather than the short way.
    /// </summary>
    public Vector3 Evaluate(float t)
    {
        var k = keys;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        // The returns above leave t strictly between the first and last times, so this search
        // stops inside the array, with k[i - 1].time < t <= k[i].time. With keys at 0, 1, 1 and 2,
        // t = 1 gives the first key at 1, while t = 1.5 blends from the second one.
        int i = 1;
        while (k[i].time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        float u = b.time > a.time ? (t - a.time) / (b.time - a.time) : 1f;
        // Smoothstep: the slope is zero at both keys, so motion rests briefly at each. A quarter
        // of the way, u = 0.25 becomes 0.0625 * 2.5 = 0.15625.
        if (smooth) u = u * u * (3f - 2f * u);
        return Vector3.Lerp(a.value, b.value, u);
    }
}

/// <summary>A call made when playback passes a time: a method with no argument, or one string, int or float.</summary>
public readonly record struct AnimationEvent(float time, string functionName, object? argument = null);

/// <summary>
/// Motion over time made by content: curves that move, turn or scale objects under the
/// animated root, and events that call methods on the root's behaviours.
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationCurve> curves = new();
    readonly List<AnimationEvent> events = new();
    float? lengthValue;

    public string name { get; }
    public bool loop { get; set; }

    public AnimationClip(string name, bool loop = false)
    {
        this.name = name;
        this.loop = loop;
    }

    public IReadOnlyList<AnimationCurve> Curves => curves;
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Seconds: the last key or event unless set.</summary>
    public float length
    {
        get
        {
            if (lengthValue.HasValue) return lengthValue.Value;
            float l = 0;
            // The last key is the latest because the curve constructor rejects times that go
            // backwards. A clip with no curves or events has length 0.
            foreach (var c in curves) l = MathF.Max(l, c.keys[^1].time);
            foreach (var e in events) l = MathF.Max(l, e.time);
            return l;
        }
        set => lengthValue = MathF.Max(0, value);
    }

    public AnimationClip Add(AnimationCurve curve)
    {
        curves.Add(curve);
        return this;
    }

    /// <summary>
    /// These four helpers build eased curves; for straight lines, pass a curve with smooth set to
    /// false to Add.
    /// </summary>
    public AnimationClip Move(string path, params AnimationKey[] keys) => Add(new AnimationCurve(path, AnimatedProperty.LocalPosition, true, keys));
    public AnimationClip Turn(string path, params AnimationKey[] keys) => Add(new AnimationCurve(path, AnimatedProperty.LocalEulerAngles, true, keys));
    public AnimationClip Scale(string path, params AnimationKey[] keys) => Add(new AnimationCurve(path, AnimatedProperty.LocalScale, true, keys));
    public AnimationClip Slide(string path, params AnimationKey[] keys) => Add(new AnimationCurve(path, AnimatedProperty.AnchoredPosition, true, keys));

    public AnimationClip Event(float time, string functionName, object? argument = null)
    {
        events.Add(new AnimationEvent(time, functionName, argument));
        // FireEvents walks the list in order, so sorting makes events passed in one step fire by
        // time. List.Sort is not stable, so the order among events with equal times is not
        // guaranteed.
        events.Sort((a, b) => a.time.CompareTo(b.time));
        return this;
    }
}

/// <summary>Plays one clip on one root: resolves curve targets once, samples, fires events as time passes.</summary>
internal sealed class ClipPlayer
{
    readonly GameObject root;
    AnimationClip? clip;
    Transform?[] targets = Array.Empty<Transform?>();
    RectTransform?[] rects = Array.Empty<RectTransform?>();

    public float time;
    public AnimationClip? Clip => clip;

    public ClipPlayer(GameObject root) => this.root = root;

    public void Start(AnimationClip c)
    {
        clip = c;
        time = 0;
        // Slots match the clip's curves by index and are sized here, so a clip needs all its
        // curves before it is started.
        targets = new Transform?[c.Curves.Count];
        rects = new RectTransform?[c.Curves.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            var t = Resolve(root.transform, c.Curves[i].path);
            if (t == null) Debug.LogWarning($"animation '{c.name}' on '{root.name}': no object at '{c.Curves[i].path}'");
            targets[i] = t;
            if (c.Curves[i].property == AnimatedProperty.AnchoredPosition) rects[i] = t?.gameObject.GetComponent<RectTransform>();
        }
        Sample();
        // The opening pose is already applied when handlers run. The lower bound is exclusive, so
        // -1 lets events at time 0 fire.
        FireEvents(-1f, 0f);
    }

    /// <summary>
    /// Leaves the objects in the last sampled pose. Called from an event handler, it also ends the
    /// event loop in FireEvents.
    /// </summary>
    public void Stop() => clip = null;

    /// <summary>Moves time on; false once a clip that does not loop has reached its end.</summary>
    public bool Advance(float dt)
    {
        if (clip == null) return false;
        float len = clip.length;
        float before = time;
        time += dt;
        // A loop of length 0 must not enter this branch, since subtracting 0 would never bring
        // time below len. It is played as a clip that ends at once.
        if (clip.loop && len > 0)
        {
            while (time >= len)
            {
                // Finishes the old lap before starting the next; the small margin keeps events at
                // the very end inside it. With len = 1, time = 0.9 and dt = 0.3, this fires events
                // after 0.9 up to the end, time becomes 0.2, and the call after the loop fires
                // those from 0 to 0.2.
                FireEvents(before, len + 1e-6f);
                time -= len;
                before = -1f;
            }
            FireEvents(before, time);
            Sample();
            return true;
        }
        bool running = time < len;
        // Clamping makes the final sample land on the end pose, however far the step overshot.
        if (!running) time = len;
        FireEvents(before, time);
        if (clip == null) return false; // an event stopped it
        Sample();
        return running;
    }

    public float normalizedTime => clip == null || clip.length <= 0 ? 1f : time / clip.length;

    void Sample()
    {
        if (clip == null) return;
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var t = targets[i];
            // Targets are looked up only once, in Start, so an object may be missing or have been
            // destroyed since; its curve is skipped and the others go on.
            if (t == null || t.gameObject.destroyed) continue;
            var v = curves[i].Evaluate(time);
            switch (curves[i].property)
            {
                case AnimatedProperty.LocalPosition: t.localPosition = v; break;
                case AnimatedProperty.LocalEulerAngles: t.localEulerAngles = v; break;
                case AnimatedProperty.LocalScale: t.localScale = v; break;
                case AnimatedProperty.AnchoredPosition:
                    if (rects[i] is { } r) r.anchoredPosition = new Vector2(v.X, v.Y);
                    break;
            }
        }
    }

    /// <summary>Events with before &lt; time ≤ now.</summary>
    void FireEvents(float before, float now)
    {
        var c = clip;
        if (c == null) return;
        var ev = c.Events;
        for (int i = 0; i < ev.Count; i++)
        {
            if (ev[i].time <= before || ev[i].time > now) continue;
            SendMessage(root, ev[i].functionName, ev[i].argument);
            // The handler may have stopped playback or started another clip, in which case the
            // remaining events of this one are dropped.
            if (clip != c) return;
        }
    }

    static Transform? Resolve(Transform root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        var t = root;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    /// <summary>Calls the named method on every live behaviour of the object that has it; logs when none has.</summary>
    internal static void SendMessage(GameObject go, string name, object? argument)
    {
        bool found = false;
        foreach (var b in go.GetComponents<Behaviour>())
        {
            if (!b.isActiveAndEnabled) continue;
            var m = Find(b.GetType(), name, argument);
            if (m == null) continue;
            // Set before the call, so a handler that throws still counts as a receiver. Disabled
            // behaviours are skipped above and do not count.
            found = true;
            try
            {
                // Invoke wraps a handler's exception in TargetInvocationException; catching it per
                // behaviour lets the remaining behaviours still get the event. A method without
                // parameters is called even if the event carries an argument.
                m.Invoke(b, m.GetParameters().Length == 0 ? null : new[] { argument });
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                Debug.LogError($"{b.GetType().Name} on '{go.name}' threw in animation event {name}: {e.InnerException}");
            }
        }
        if (!found) Debug.LogWarning($"animation event '{name}' on '{go.name}' has no receiver");
    }

    static MethodInfo? Find(Type t, string name, object? argument)
    {
        lock (methods)
        {
            if (methods.TryGetValue((t, name), out var m)) return m;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            m = null;
            // Climbs from the concrete type to its bases, so the most derived match wins.
            // Searching one level at a time also reaches private methods of base classes, which
            // GetMethods on the derived type would not return.
            for (var type = t; type != null && m == null; type = type.BaseType)
                foreach (var candidate in type.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name) continue;
                    var ps = candidate.GetParameters();
                    // The argument must already be of the parameter's type, as no number
                    // conversion is done: an int does not match a float parameter. A null argument
                    // matches only methods without parameters.
                    if (ps.Length == 0 || (ps.Length == 1 && argument != null && ps[0].ParameterType.IsInstanceOfType(argument)))
                    {
                        m = candidate;
                        break;
                    }
                }
            methods[(t, name)] = m;
            return m;
        }
    }
}

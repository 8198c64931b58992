namespace Flipside.Platform;

public enum AnimatorConditionMode { If, IfNot, Equals, NotEqual, Greater, Less }
public enum AnimatorParameterType { Bool, Int, Float, Trigger }

/// <summary>A test on one parameter: bool true (If) or false (IfNot), or a number against a threshold.</summary>
public readonly record struct AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0);

/// <summary>A state: a clip played at a speed.</summary>
public sealed record AnimatorState(string name, AnimationClip? clip, float speed = 1f);

/// <summary>
/// A move between states when every condition holds. <see cref="from"/> null means from any
/// state. With an exit time (0..1 of the clip) it also waits for the clip to get that far.
/// </summary>
public sealed record AnimatorTransition(string? from, string to, AnimatorCondition[] conditions, float? exitTime = null);

/// <summary>The state machine content defines for an animator: parameters, states, transitions.</summary>
public sealed class AnimatorController
{
    public string name { get; }
    public readonly Dictionary<string, AnimatorParameterType> parameters = new(StringComparer.Ordinal);
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorTransition> transitions = new();
    public string? defaultState;

    public AnimatorController(string name) => this.name = name;

    public AnimatorController Parameter(string p, AnimatorParameterType type)
    {
        parameters[p] = type;
        return this;
    }

    public AnimatorController State(string stateName, AnimationClip? clip, float speed = 1f)
    {
        states.Add(new AnimatorState(stateName, clip, speed));
        defaultState ??= stateName;
        return this;
    }

    public AnimatorController Transition(string? from, string to, params AnimatorCondition[] conditions)
    {
        transitions.Add(new AnimatorTransition(from, to, conditions));
        return this;
    }

    public AnimatorController TransitionAfter(string from, string to, float exitTime, params AnimatorCondition[] conditions)
    {
        transitions.Add(new AnimatorTransition(from, to, conditions, exitTime));
        return this;
    }

    public AnimatorState? Find(string stateName) => states.Find(s => s.name == stateName);
}

/// <summary>
/// Runs an <see cref="AnimatorController"/>: the game sets bool, integer, float and trigger
/// parameters; each frame the first transition whose conditions hold moves to its state,
/// whose clip then plays. Unknown parameter names are logged once and ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    AnimatorController? controller;
    readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    ClipPlayer? player;
    AnimatorState? state;
    float stateTime;

    public float speed = 1f;
    /// <summary>Run on real time, so it still moves on a panel shown while the game is paused.</summary>
    public bool unscaledTime;

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            values.Clear();
            state = null;
            if (value != null && isLive) EnterDefault();
        }
    }

    ClipPlayer Player => player ??= new ClipPlayer(gameObject);

    public string? currentStateName => state?.name;
    public bool IsInState(string stateName) => state?.name == stateName;
    /// <summary>Seconds spent in the current state.</summary>
    public float currentStateTime => stateTime;

    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0, AnimatorParameterType.Bool);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    public void SetTrigger(string name) => Set(name, 1, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0, AnimatorParameterType.Trigger);

    /// <summary>Jumps to a state now, from its start.</summary>
    public void Play(string stateName)
    {
        var s = controller?.Find(stateName);
        if (s == null)
        {
            Warn($"no state '{stateName}'");
            return;
        }
        Enter(s);
    }

    void Set(string name, float v, AnimatorParameterType type)
    {
        if (!Known(name, type)) return;
        values[name] = v;
    }

    float Get(string name, AnimatorParameterType type) => Known(name, type) && values.TryGetValue(name, out var v) ? v : 0f;

    bool Known(string name, AnimatorParameterType type)
    {
        if (controller != null && controller.parameters.TryGetValue(name, out var t))
        {
            if (t == type || (t == AnimatorParameterType.Trigger && type == AnimatorParameterType.Bool)) return true;
            Warn($"parameter '{name}' is a {t}, not a {type}");
            return false;
        }
        Warn($"no parameter '{name}'");
        return false;
    }

    void Warn(string what)
    {
        if (warned.Add(what)) Debug.LogWarning($"Animator on '{gameObject.name}' ({controller?.name ?? "no controller"}): {what}");
    }

    protected override void OnEnable()
    {
        if (controller != null && state == null) EnterDefault();
    }

    void EnterDefault()
    {
        var s = controller!.defaultState != null ? controller.Find(controller.defaultState) : null;
        if (s != null) Enter(s);
    }

    void Enter(AnimatorState s)
    {
        state = s;
        stateTime = 0;
        if (s.clip != null) Player.Start(s.clip);
        else player?.Stop();
    }

    protected override void Update()
    {
        if (controller == null) return;
        if (state == null) EnterDefault();
        var next = PickTransition();
        if (next != null)
        {
            var s = controller.Find(next.to);
            if (s != null) Enter(s);
            else Warn($"transition to missing state '{next.to}'");
        }
        float dt = (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed * (state?.speed ?? 1f);
        stateTime += dt;
        if (state?.clip != null) Player.Advance(dt);
    }

    AnimatorTransition? PickTransition()
    {
        var list = controller!.transitions;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                // transitions from any state are looked at first, and never re-enter the state they lead to
                bool any = t.from == null;
                if ((pass == 0) != any) continue;
                if (any ? state?.name == t.to : state?.name != t.from) continue;
                if (t.exitTime.HasValue && Player.normalizedTime < t.exitTime.Value) continue;
                if (!Holds(t.conditions)) continue;
                foreach (var c in t.conditions)
                    if (controller.parameters.TryGetValue(c.parameter, out var type) && type == AnimatorParameterType.Trigger)
                        values[c.parameter] = 0; // a trigger is used up by the move it causes
                return t;
            }
        return null;
    }

    bool Holds(AnimatorCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            float v = values.TryGetValue(c.parameter, out var x) ? x : 0f;
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Equals => v == c.threshold,
                AnimatorConditionMode.NotEqual => v != c.threshold,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }
}

namespace Flipside.Platform;

/// <summary>A list of calls a widget makes (click, press, release); listeners are called in the order added.</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    /// <summary>Calls every listener; one that throws is logged and the rest still run (tests rethrow).</summary>
    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) when (!Rethrow())
            {
                Debug.LogError($"UI listener threw: {e}");
            }
        }
    }

    internal static bool Rethrow() => Host.HasCurrent && Host.Current.RethrowScriptExceptions;
}

/// <summary>A widget event that carries a value (a slider's new value).</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) when (!UIEvent.Rethrow())
            {
                Debug.LogError($"UI listener threw: {e}");
            }
        }
    }
}

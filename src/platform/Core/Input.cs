namespace Flipside.Platform;

/// <summary>Keys the game and the tools name.</summary>
public enum KeyCode
{
    None, LeftArrow, RightArrow, UpArrow, DownArrow, A, D, W, S, Space, Escape, Return,
    F1, F2, F3, F11, Q, E, R, P, M, Tab, Backspace, LeftShift,
    // the course editor's tools
    LeftControl, Delete, Z, Y, T, G, C, V, F, H, N, O, X, Equals, Minus, Home, End, PageUp, PageDown,
}

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>The first gamepad's buttons, in the order of <see cref="BindingSet.PadButtons"/> (whose names they carry).</summary>
public enum PadButton { A, B, X, Y, DpadUp, DpadDown, DpadLeft, DpadRight, LB, RB, LT, RT, Back, Start, LeftStick, RightStick }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>
/// What the player is doing, as snapshotted by the host once a frame. The headless host
/// fills it from a script; the desktop host from the window and gamepad.
/// </summary>
public sealed class InputState
{
    const int KeyCount = 64;
    readonly bool[] held = new bool[KeyCount];
    readonly bool[] prev = new bool[KeyCount];
    readonly bool[] next = new bool[KeyCount];
    const int PadCount = 16;
    readonly bool[] padHeld = new bool[PadCount];
    readonly bool[] padPrev = new bool[PadCount];
    readonly bool[] padNext = new bool[PadCount];
    bool mouseNext, mouseHeld, mousePrev;
    readonly Touch[] touches = new Touch[10];

    public Vector2 mousePosition;
    public Vector2 mouseDelta;
    public Vector3 acceleration;
    public int touchCount;
    /// <summary>Gamepad: left stick (x right, y up, −1..1), triggers 0..1.</summary>
    public bool gamepadConnected;
    public Vector2 gamepadLeftStick;
    public float gamepadLeftTrigger;
    public float gamepadRightTrigger;
    public Vector2 mouseScrollDelta;

    /// <summary>Sets a key's state as the source sees it; takes effect at the next snapshot.</summary>
    public void SetKey(KeyCode key, bool down) => next[(int)key] = down;
    public void SetMouseButton(bool down) => mouseNext = down;
    /// <summary>Sets a gamepad button's state as the source sees it; takes effect at the next snapshot.</summary>
    public void SetPadButton(PadButton button, bool down) => padNext[(int)button] = down;

    public void SetTouches(ReadOnlySpan<Touch> list)
    {
        touchCount = Math.Min(list.Length, touches.Length);
        list[..touchCount].CopyTo(touches);
    }

    internal void Snapshot()
    {
        Array.Copy(held, prev, KeyCount);
        Array.Copy(next, held, KeyCount);
        Array.Copy(padHeld, padPrev, PadCount);
        Array.Copy(padNext, padHeld, PadCount);
        mousePrev = mouseHeld;
        mouseHeld = mouseNext;
    }

    public bool GetKey(KeyCode k) => held[(int)k];
    public bool GetKeyDown(KeyCode k) => held[(int)k] && !prev[(int)k];
    public bool GetKeyUp(KeyCode k) => !held[(int)k] && prev[(int)k];
    public bool GetPadButton(PadButton b) => padHeld[(int)b];
    public bool GetPadButtonDown(PadButton b) => padHeld[(int)b] && !padPrev[(int)b];

    /// <summary>
    /// Uses up this frame's press of a key: whatever reads the key after this sees it held
    /// but not pressed, so one press does one thing (the key that closes an ad resumes nothing).
    /// </summary>
    public void Consume(KeyCode k) => prev[(int)k] = held[(int)k];
    public void Consume(PadButton b) => padPrev[(int)b] = padHeld[(int)b];

    public bool MouseHeld => mouseHeld;
    public bool MouseDown => mouseHeld && !mousePrev;
    public bool MouseUp => !mouseHeld && mousePrev;
    public Touch GetTouch(int i) => touches[i];
}

/// <summary>The game's view of the current input snapshot.</summary>
public static class Input
{
    static InputState S => Host.Current.Input;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool GetPadButton(PadButton button) => S.GetPadButton(button);
    public static bool GetPadButtonDown(PadButton button) => S.GetPadButtonDown(button);
    /// <summary>Button 0 is the primary button (or the first touch).</summary>
    public static bool GetMouseButton(int button) => button == 0 && S.MouseHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.MouseDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.MouseUp;
    /// <summary>Pointer position in window pixels, origin at the bottom left.</summary>
    public static Vector3 mousePosition => new(S.mousePosition, 0);
    /// <summary>
    /// "Mouse X" and "Mouse Y": pointer movement this frame. "Horizontal" and "Vertical": the
    /// gamepad's left stick, or the arrow keys and A/D, W/S (−1..1). "Throttle" and "Brake":
    /// the right and left triggers, or up and down keys (0..1).
    /// </summary>
    public static float GetAxis(string axis) => axis switch
    {
        "Mouse X" => S.mouseDelta.X * 0.1f,
        "Mouse Y" => S.mouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => S.mouseScrollDelta.Y * 0.1f,
        "Horizontal" => Stick(S.gamepadLeftStick.X, KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D),
        "Vertical" => Stick(S.gamepadLeftStick.Y, KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W),
        "Throttle" => MathF.Max(S.gamepadRightTrigger, S.GetKey(KeyCode.UpArrow) || S.GetKey(KeyCode.W) ? 1f : 0f),
        "Brake" => MathF.Max(S.gamepadLeftTrigger, S.GetKey(KeyCode.DownArrow) || S.GetKey(KeyCode.S) ? 1f : 0f),
        _ => 0f,
    };

    static float Stick(float stick, KeyCode neg1, KeyCode neg2, KeyCode pos1, KeyCode pos2)
    {
        float keys = (S.GetKey(pos1) || S.GetKey(pos2) ? 1f : 0f) - (S.GetKey(neg1) || S.GetKey(neg2) ? 1f : 0f);
        return keys != 0 ? keys : Math.Clamp(stick, -1f, 1f);
    }

    public static bool gamepadConnected => S.gamepadConnected;
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static bool touchSupported => true;
    public static bool mousePresent => true;
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    /// <summary>Device acceleration in g (x is tilt left/right).</summary>
    public static Vector3 acceleration => S.acceleration;
}

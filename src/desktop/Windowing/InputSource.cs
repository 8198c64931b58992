using System.Numerics;
using Flipside.Game;
using Flipside.Platform;
using Raylib_cs;

namespace Flipside.Desktop.Windowing;

/// <summary>
/// Reads the keyboard, mouse, touch screen and first gamepad into the host's input state
/// before each frame. Tilt on the desktop: the gamepad's left stick, or Q and E held, which
/// lean the virtual device left and right (unless the player bound them to an action). The
/// riding keys go through the player's bindings (<see cref="KeyMap"/>).
/// </summary>
internal sealed class InputSource
{
    static readonly (KeyCode code, KeyboardKey key)[] Keys =
    {
        (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
        (KeyCode.A, KeyboardKey.A), (KeyCode.D, KeyboardKey.D), (KeyCode.W, KeyboardKey.W), (KeyCode.S, KeyboardKey.S),
        (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
        (KeyCode.F1, KeyboardKey.F1), (KeyCode.F2, KeyboardKey.F2), (KeyCode.F3, KeyboardKey.F3), (KeyCode.F11, KeyboardKey.F11),
        (KeyCode.Q, KeyboardKey.Q), (KeyCode.E, KeyboardKey.E), (KeyCode.R, KeyboardKey.R), (KeyCode.P, KeyboardKey.P),
        (KeyCode.M, KeyboardKey.M), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace),
        (KeyCode.LeftShift, KeyboardKey.LeftShift),
        (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.Delete, KeyboardKey.Delete),
        (KeyCode.Z, KeyboardKey.Z), (KeyCode.Y, KeyboardKey.Y), (KeyCode.T, KeyboardKey.T), (KeyCode.G, KeyboardKey.G),
        (KeyCode.C, KeyboardKey.C), (KeyCode.V, KeyboardKey.V), (KeyCode.F, KeyboardKey.F), (KeyCode.H, KeyboardKey.H),
        (KeyCode.N, KeyboardKey.N), (KeyCode.O, KeyboardKey.O), (KeyCode.X, KeyboardKey.X),
        (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Home, KeyboardKey.Home),
        (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
    };

    // the raylib button behind each of the game's pad buttons
    static readonly GamepadButton?[] PadButtons = Enum.GetValues<PadButton>().Select(b => WindowKeys.PadFor(BindingSet.PadButtons[(int)b].name)).ToArray();

    static readonly (KeyCode code, KeyboardKey key)[] OwnKeys = Array.FindAll(Keys, k => !KeyMap.IsActionCode(k.code));

    public readonly KeyMap map = new();
    readonly WindowKeys windowKeys = new();
    readonly Touch[] touches = new Touch[10];
    readonly Vector2[] lastTouch = new Vector2[10];
    readonly bool[] wasDown = new bool[10];
    Vector2 lastMouse;
    float tilt;

    /// <summary>The window system's own events, in order (null: raylib's poll alone).</summary>
    public static WindowEvents? events;

    /// <summary>A key this frame: from the events when they have a change of it waiting, else raylib's poll.</summary>
    public static bool KeyDown(KeyboardKey key) => events?.Key(key) ?? Raylib.IsKeyDown(key);

    /// <param name="riding">False outside the riding scenes: the menus read the keys as they are (the arrows page the records panel whatever rides).</param>
    /// <param name="lastRead">Whether a game frame took in the last poll (a press shown to none is shown again).</param>
    public void Poll(InputState input, float dt, bool riding = true, bool lastRead = true)
    {
        events?.Advance(Raylib.IsWindowFocused(), lastRead);
        bool pad = Raylib.IsGamepadAvailable(0);
        map.PollWindow(windowKeys, pad);
        bool withheld = map.withheld;
        foreach (var (code, key) in riding ? OwnKeys : Keys) input.SetKey(code, !withheld && KeyDown(key));
        if (riding) map.Write(input);
        else map.Clear();

        int h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        var mouse = new Vector2(m.X, h - m.Y);   // the game's pixels start at the bottom left
        input.mouseDelta = mouse - lastMouse;
        input.mousePosition = mouse;
        lastMouse = mouse;
        // A window that lost focus lets go of what the mouse held (a riding button stays down otherwise).
        input.SetMouseButton((events?.Mouse() ?? Raylib.IsMouseButtonDown(MouseButton.Left)) && Raylib.IsWindowFocused());
        input.mouseScrollDelta = Raylib.GetMouseWheelMoveV();

        PollTouches(input, h);

        input.gamepadConnected = pad;
        float stickX = 0;
        if (pad)
        {
            stickX = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float stickY = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            input.gamepadLeftStick = new Vector2(Dead(stickX), Dead(stickY));
            // triggers rest at −1 and pull to +1
            input.gamepadLeftTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
            input.gamepadRightTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        }
        else
        {
            input.gamepadLeftStick = Vector2.Zero;
            input.gamepadLeftTrigger = input.gamepadRightTrigger = 0;
        }
        for (int b = 0; b < PadButtons.Length; b++)
            input.SetPadButton((PadButton)b, pad && !withheld && PadButtons[b] is { } button && Raylib.IsGamepadButtonDown(0, button));

        float keyTilt = withheld ? 0f : (TiltKey("E", KeyboardKey.E) ? 1f : 0f) - (TiltKey("Q", KeyboardKey.Q) ? 1f : 0f);
        float target = keyTilt != 0 ? keyTilt * 0.6f : Dead(stickX) * 0.8f;
        // the virtual device leans over about a fifth of a second, as a hand would
        tilt += (target - tilt) * (1f - MathF.Exp(-dt * 10f));
        input.acceleration = new Vector3(tilt, -MathF.Sqrt(MathF.Max(0f, 1f - tilt * tilt)), 0f);
    }

    /// <summary>Lets go of everything the window holds: a replay plays the game's input instead.</summary>
    public void Release(InputState input)
    {
        foreach (var (code, _) in Keys) input.SetKey(code, false);
        map.Clear();
        input.SetMouseButton(false);
        for (int b = 0; b < PadButtons.Length; b++) input.SetPadButton((PadButton)b, false);
        input.mouseDelta = Vector2.Zero;
        input.SetTouches(ReadOnlySpan<Touch>.Empty);
        input.gamepadLeftStick = Vector2.Zero;
        input.gamepadLeftTrigger = input.gamepadRightTrigger = 0;
        tilt = 0;
        input.acceleration = new Vector3(0, -1, 0);
    }

    // a tilt key the player bound to an action rides that action only
    static bool TiltKey(string name, KeyboardKey key) => Raylib.IsKeyDown(key) && RideBindings.current.FindKey(name) == null;

    /// <summary>A script's press and pad lines, over what the window holds.</summary>
    public void ApplyScript(InputState input, InputScript script, bool riding = true)
    {
        if (!script.pressesKeys) return;
        map.PollScript(script);
        if (riding) map.Write(input, script);
        else KeyMap.WriteUnbound(input, script);
    }

    static float Dead(float v) => MathF.Abs(v) < 0.15f ? 0f : v;

    void PollTouches(InputState input, int h)
    {
        int n = Math.Min(Raylib.GetTouchPointCount(), touches.Length);
        int k = 0;
        Span<bool> present = stackalloc bool[10];
        for (int i = 0; i < n; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            int slot = Math.Abs(id) % touches.Length;
            var p = Raylib.GetTouchPosition(i);
            var pos = new Vector2(p.X, h - p.Y);
            present[slot] = true;
            var phase = !wasDown[slot] ? TouchPhase.Began : pos == lastTouch[slot] ? TouchPhase.Stationary : TouchPhase.Moved;
            touches[k++] = new Touch { fingerId = slot, position = pos, deltaPosition = wasDown[slot] ? pos - lastTouch[slot] : Vector2.Zero, phase = phase };
            lastTouch[slot] = pos;
            wasDown[slot] = true;
        }
        for (int slot = 0; slot < touches.Length && k < touches.Length; slot++)
        {
            if (present[slot] || !wasDown[slot]) continue;
            touches[k++] = new Touch { fingerId = slot, position = lastTouch[slot], phase = TouchPhase.Ended };
            wasDown[slot] = false;
        }
        // on the desktop a mouse press is not a touch: raylib reports no touch points then
        input.SetTouches(touches.AsSpan(0, k));
    }
}

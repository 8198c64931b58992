using System.Runtime.InteropServices;
using Raylib_cs;

namespace Flipside.Desktop.Windowing;

/// <summary>
/// Every key and mouse-button press and release, in the order the window system sent them.
/// raylib reads the keyboard and the buttons once a frame, so a tap whose press and release
/// both come between two frames is lost; its own event callbacks are GLFW's, which raylib's
/// library keeps private. So this opens a second connection to the X server and asks the
/// XInput 2 extension for the raw key and button events (any number of clients may), and
/// queues each key's changes: a frame shows at most one change of a key, so a press and
/// release inside one frame are seen as a press this frame and a release the next, and a
/// burst of taps becomes as many presses on the frames after it. Raw events come from every
/// window, so they count only while the game's window has the focus. Without an X display or
/// XInput 2 (Wayland, another system) the game reads raylib's polled state alone. Gamepad
/// buttons are read from raylib's poll: GLFW reads the joystick devices itself.
/// </summary>
internal sealed unsafe class WindowEvents : IDisposable
{
    const int MaxKeys = 512;
    const int GenericEvent = 35;
    const int XI_RawKeyPress = 13, XI_RawKeyRelease = 14, XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    const int XIAllMasterDevices = 1;

    readonly IntPtr display;
    readonly int opcode;
    readonly Queue<bool>[] keyQueues = new Queue<bool>[MaxKeys];
    readonly bool[] keyShown = new bool[MaxKeys];
    // the keys whose state this frame came from their queue, not from raylib's poll
    readonly bool[] keyQueued = new bool[MaxKeys];
    readonly List<int> waiting = new();
    readonly Queue<bool> mouseQueue = new();
    bool mouseShown, mouseQueued;
    // presses taken from a queue since it was last empty: a burst faster than the frames is told when it is all taken
    readonly int[] burst = new int[MaxKeys];
    int mouseBurst;
    const int BurstWorthTelling = 3;
    readonly byte[] eventBuffer = new byte[192];

    /// <summary>Presses counted since the window opened (the closing lines report them).</summary>
    public int keyPresses { get; private set; }
    public int mousePresses { get; private set; }

    WindowEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        for (int i = 0; i < MaxKeys; i++) keyQueues[i] = new Queue<bool>();
    }

    /// <summary>The raw event stream of the X server the window is on, or null when there is none.</summary>
    public static WindowEvents? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            if (!XQueryExtension(d, "XInputExtension", out int op, out _, out _))
            {
                XCloseDisplay(d);
                return null;
            }
            // 2.1 or later: raw events come during grabs too (a button press grabs the pointer for its release)
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            var bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            foreach (int e in new[] { XI_RawKeyPress, XI_RawKeyRelease, XI_RawButtonPress, XI_RawButtonRelease }) bits[e >> 3] |= (byte)(1 << (e & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new WindowEvents(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Takes in what the server sent since the last frame; call once a drawn frame, before
    /// reading. <paramref name="lastRead"/>: whether a game frame took in the last state; if
    /// none did (a drawn frame with no game frame), the same changes are shown again, not lost.
    /// </summary>
    public void Advance(bool focused, bool lastRead = true)
    {
        fixed (byte* ev = eventBuffer)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, ev);
                if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode) continue;
                if (!XGetEventData(display, ev)) continue;
                try
                {
                    int type = *(int*)(ev + 36);
                    var raw = *(IntPtr*)(ev + 48);
                    int detail = *(int*)((byte*)raw + 56);
                    if (!focused) continue;
                    switch (type)
                    {
                        case XI_RawKeyPress:
                        case XI_RawKeyRelease:
                            int key = KeyOf(detail);
                            if (key > 0 && key < MaxKeys)
                            {
                                if (keyQueues[key].Count == 0 && !waiting.Contains(key)) waiting.Add(key);
                                keyQueues[key].Enqueue(type == XI_RawKeyPress);
                            }
                            break;
                        case XI_RawButtonPress:
                        case XI_RawButtonRelease:
                            if (detail == 1) mouseQueue.Enqueue(type == XI_RawButtonPress);
                            break;
                    }
                }
                finally { XFreeEventData(display, ev); }
            }
        }
        if (!lastRead) return;
        // one change a frame for each key that has some waiting
        for (int i = 0; i < MaxKeys; i++) keyQueued[i] = false;
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            int k = waiting[i];
            if (Next(keyQueues[k], ref keyShown[k]))
            {
                keyQueued[k] = true;
                if (keyShown[k])
                {
                    keyPresses++;
                    burst[k]++;
                }
            }
            if (keyQueues[k].Count > 0) continue;
            waiting.RemoveAt(i);
            if (burst[k] >= BurstWorthTelling) Debug.Log($"input: {burst[k]} presses of {(KeyboardKey)k} came faster than the frames and were taken one a frame");
            burst[k] = 0;
        }
        mouseQueued = Next(mouseQueue, ref mouseShown);
        if (mouseQueued && mouseShown)
        {
            mousePresses++;
            mouseBurst++;
        }
        if (mouseQueue.Count == 0)
        {
            if (mouseBurst >= BurstWorthTelling) Debug.Log($"input: {mouseBurst} clicks came faster than the frames and were taken one a frame");
            mouseBurst = 0;
        }
    }

    /// <summary>A key's state this frame: its queued change, else raylib's polled state.</summary>
    public bool Key(KeyboardKey key)
    {
        int k = (int)key;
        if (k <= 0 || k >= MaxKeys) return Raylib.IsKeyDown(key);
        if (!keyQueued[k]) keyShown[k] = Raylib.IsKeyDown(key);
        return keyShown[k];
    }

    /// <summary>The left mouse button this frame, as <see cref="Key"/> reads a key.</summary>
    public bool Mouse()
    {
        if (!mouseQueued) mouseShown = Raylib.IsMouseButtonDown(MouseButton.Left);
        return mouseShown;
    }

    /// <summary>The first queued change that changes anything; false when none is left.</summary>
    static bool Next(Queue<bool> queue, ref bool shown)
    {
        while (queue.Count > 0)
        {
            bool down = queue.Dequeue();
            if (down == shown) continue;
            shown = down;
            return true;
        }
        return false;
    }

    readonly Dictionary<int, int> keyOf = new();

    /// <summary>The raylib key of an X key code (its unshifted symbol), 0 for one the game has no name for.</summary>
    int KeyOf(int keycode)
    {
        if (keyOf.TryGetValue(keycode, out var k)) return k;
        ulong sym = XkbKeycodeToKeysym(display, (byte)keycode, 0, 0);
        k = FromKeysym(sym);
        keyOf[keycode] = k;
        return k;
    }

    internal static int FromKeysym(ulong sym) => sym switch
    {
        >= 0x61 and <= 0x7a => (int)(sym - 0x20),           // a..z: raylib names the letters by capitals
        >= 0x20 and <= 0x60 => (int)sym,                    // space, digits, punctuation: their ASCII codes
        0xff1b => (int)KeyboardKey.Escape,
        0xff0d => (int)KeyboardKey.Enter,
        0xff8d => (int)KeyboardKey.KpEnter,
        0xff09 => (int)KeyboardKey.Tab,
        0xff08 => (int)KeyboardKey.Backspace,
        0xff63 => (int)KeyboardKey.Insert,
        0xffff => (int)KeyboardKey.Delete,
        0xff53 => (int)KeyboardKey.Right,
        0xff51 => (int)KeyboardKey.Left,
        0xff54 => (int)KeyboardKey.Down,
        0xff52 => (int)KeyboardKey.Up,
        0xff55 => (int)KeyboardKey.PageUp,
        0xff56 => (int)KeyboardKey.PageDown,
        0xff50 => (int)KeyboardKey.Home,
        0xff57 => (int)KeyboardKey.End,
        >= 0xffbe and <= 0xffc9 => (int)KeyboardKey.F1 + (int)(sym - 0xffbe),
        >= 0xffb0 and <= 0xffb9 => (int)KeyboardKey.Kp0 + (int)(sym - 0xffb0),
        0xffe1 => (int)KeyboardKey.LeftShift,
        0xffe2 => (int)KeyboardKey.RightShift,
        0xffe3 => (int)KeyboardKey.LeftControl,
        0xffe4 => (int)KeyboardKey.RightControl,
        0xffe9 => (int)KeyboardKey.LeftAlt,
        0xffea => (int)KeyboardKey.RightAlt,
        _ => 0,
    };

    public void Dispose() => XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern bool XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern ulong XkbKeycodeToKeysym(IntPtr display, byte keycode, int group, int level);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);
}

using System.Numerics;

namespace Vantage.Engine;

public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Delete, Home, End, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, LeftControl,
    RightShift, RightControl, LeftAlt, RightAlt, PageUp, PageDown, Insert,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger. Positions have their origin at the bottom left of the window, as touch screens report.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>
/// The input of the current frame. A host (the window or a test) writes raw state between frames; the
/// runtime derives touches and axes at the start of each frame. The mouse's left button is finger 0.
/// </summary>
public sealed class InputState
{
    const float AxisSensitivity = 3f, AxisGravity = 3f, MouseAxisScale = 0.1f;

    readonly HashSet<Key> held = [], nextHeld = [];
    readonly HashSet<Key> pressed = [], released = [];
    readonly bool[] buttons = new bool[3], nextButtons = new bool[3], buttonsDown = new bool[3], buttonsUp = new bool[3];
    readonly Dictionary<int, (Vector2 pos, bool down)> injected = [];
    readonly Dictionary<int, Vector2> lastFinger = [];
    readonly HashSet<int> cancelled = [];
    readonly List<Touch> touches = [];
    readonly System.Text.StringBuilder typed = new(), nextTyped = new();
    Vector2 nextPointer, lastPointer;
    float nextWheel;
    bool firstFrame = true;
    float smoothH, smoothV;

    /// <summary>Window size in pixels, for flipping pointer y into touch coordinates.</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float Wheel { get; private set; }
    public string TypedText { get; private set; } = "";
    public IReadOnlyList<Touch> Touches => touches;
    /// <summary>The first gamepad: the host fills it from the window's gamepad input, a test scripts it.</summary>
    public GamepadState Pad { get; } = new();
    /// <summary>The last input that moved anything came from the gamepad (not the keyboard or mouse).</summary>
    public bool LastInputFromPad { get; private set; }
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    // ---- written by the host or a test, between frames ----
    public void SetKey(Key key, bool down)
    {
        if (down) nextHeld.Add(key); else nextHeld.Remove(key);
    }

    public void SetPointer(Vector2 windowPixels) => nextPointer = windowPixels;
    public void SetMouseButton(int button, bool down) => nextButtons[button] = down;
    public void AddWheel(float delta) => nextWheel += delta;
    public void AddTypedChar(char c) => nextTyped.Append(c);

    /// <summary>Puts an extra finger (id ≥ 1) down, moves it, or lifts it (null position = lifted).</summary>
    public void InjectFinger(int fingerId, Vector2? touchPosition)
    {
        if (fingerId < 1) throw new ArgumentOutOfRangeException(nameof(fingerId), "Finger 0 is the mouse.");
        if (touchPosition is { } p) injected[fingerId] = (p, true);
        else if (injected.TryGetValue(fingerId, out var was)) injected[fingerId] = (was.pos, false);
    }

    /// <summary>Takes an extra finger away as the system does when it interrupts a touch: its last phase is Canceled.</summary>
    public void CancelFinger(int fingerId)
    {
        if (injected.ContainsKey(fingerId)) cancelled.Add(fingerId);
    }

    // ---- read by game code ----
    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => pressed.Contains(key);
    public bool GetKeyUp(Key key) => released.Contains(key);
    public bool GetMouseButton(int button) => buttons[button];
    public bool GetMouseButtonDown(int button) => buttonsDown[button];
    public bool GetMouseButtonUp(int button) => buttonsUp[button];

    /// <summary>"Horizontal" and "Vertical" (arrows and WASD) smoothed towards the keys; "Mouse X" is the pointer's horizontal movement.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => smoothH,
        "Vertical" => smoothV,
        "Mouse X" => PointerDelta.X * MouseAxisScale,
        "Mouse Y" => -PointerDelta.Y * MouseAxisScale,
        "Mouse ScrollWheel" => Wheel,
        _ => 0f,
    };

    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => RawHorizontal(),
        "Vertical" => RawVertical(),
        _ => GetAxis(name),
    };

    /// <summary>Pointer position in touch coordinates (origin bottom left).</summary>
    public Vector2 ToTouch(Vector2 windowPixels) => new(windowPixels.X, ScreenSize.Y - windowPixels.Y);

    static readonly Key[] KeyOrder = Enum.GetValues<Key>();

    /// <summary>The raw state the next frame will begin with, as the host wrote it.</summary>
    public InputFrame Capture(float delta)
    {
        var held = new List<Key>();
        foreach (var k in KeyOrder) if (nextHeld.Contains(k)) held.Add(k);
        var fingers = new List<InputFrame.Finger>();
        foreach (var (id, (pos, down)) in injected) fingers.Add(new InputFrame.Finger(id, pos, down, cancelled.Contains(id)));
        int buttonBits = (nextButtons[0] ? 1 : 0) | (nextButtons[1] ? 2 : 0) | (nextButtons[2] ? 4 : 0);
        return new InputFrame(delta, ScreenSize, held, nextPointer, buttonBits, nextWheel, nextTyped.ToString(), fingers, Pad.Capture());
    }

    /// <summary>Replaces whatever the host wrote for the next frame with a recorded frame's input.</summary>
    public void Apply(InputFrame frame)
    {
        ScreenSize = frame.ScreenSize;
        nextHeld.Clear();
        foreach (var k in frame.Held) nextHeld.Add(k);
        nextPointer = frame.Pointer;
        for (int b = 0; b < 3; b++) nextButtons[b] = (frame.Buttons & (1 << b)) != 0;
        nextWheel = frame.Wheel;
        nextTyped.Clear().Append(frame.Typed);
        Pad.Apply(frame.Pad);
        injected.Clear();
        cancelled.Clear();
        foreach (var f in frame.Fingers)
        {
            injected[f.Id] = (f.Position, f.Down);
            if (f.Cancelled) cancelled.Add(f.Id);
        }
    }

    internal void BeginFrame(float unscaledDelta)
    {
        pressed.Clear(); released.Clear();
        foreach (var k in nextHeld) if (!held.Contains(k)) pressed.Add(k);
        foreach (var k in held) if (!nextHeld.Contains(k)) released.Add(k);
        held.Clear(); held.UnionWith(nextHeld);
        for (int b = 0; b < 3; b++)
        {
            buttonsDown[b] = nextButtons[b] && !buttons[b];
            buttonsUp[b] = !nextButtons[b] && buttons[b];
            buttons[b] = nextButtons[b];
        }
        PointerPosition = nextPointer;
        // The first frame's movement is measured from wherever the pointer was before the window existed.
        PointerDelta = firstFrame ? Vector2.Zero : PointerPosition - lastPointer;
        lastPointer = PointerPosition;
        firstFrame = false;
        Wheel = nextWheel; nextWheel = 0;
        typed.Clear(); typed.Append(nextTyped); nextTyped.Clear();
        TypedText = typed.ToString();
        Pad.BeginFrame();
        if (Pad.Used) LastInputFromPad = true;
        else if (pressed.Count > 0 || buttonsDown[0] || buttonsDown[1] || PointerDelta != Vector2.Zero || !Pad.Connected) LastInputFromPad = false;
        smoothH = Smooth(smoothH, RawHorizontal(), unscaledDelta);
        smoothV = Smooth(smoothV, RawVertical(), unscaledDelta);
        BuildTouches();
    }

    void BuildTouches()
    {
        touches.Clear();
        var mouse = ToTouch(PointerPosition);
        if (buttonsDown[0]) AddFinger(0, TouchPhase.Began, mouse);
        else if (buttons[0]) AddFinger(0, lastFinger.TryGetValue(0, out var l) && l != mouse ? TouchPhase.Moved : TouchPhase.Stationary, mouse);
        else if (buttonsUp[0]) AddFinger(0, TouchPhase.Ended, mouse);
        if (injected.Count == 0) return;
        foreach (var (id, (pos, down)) in injected.ToArray())
        {
            bool known = lastFinger.ContainsKey(id);
            if (cancelled.Remove(id))
            {
                if (known) AddFinger(id, TouchPhase.Canceled, pos);
                injected.Remove(id);
            }
            else if (down && !known) AddFinger(id, TouchPhase.Began, pos);
            else if (down) AddFinger(id, lastFinger[id] != pos ? TouchPhase.Moved : TouchPhase.Stationary, pos);
            else { if (known) AddFinger(id, TouchPhase.Ended, pos); injected.Remove(id); }
        }
    }

    void AddFinger(int id, TouchPhase phase, Vector2 pos)
    {
        var delta = phase == TouchPhase.Began || !lastFinger.TryGetValue(id, out var last) ? Vector2.Zero : pos - last;
        touches.Add(new Touch(id, phase, pos, delta));
        if (phase is TouchPhase.Ended or TouchPhase.Canceled) lastFinger.Remove(id);
        else lastFinger[id] = pos;
    }

    // the four turning keys and a second key for each (None for none); a player's bindings replace them
    Key left = Key.Left, right = Key.Right, up = Key.Up, down = Key.Down;
    Key left2 = Key.A, right2 = Key.D, up2 = Key.W, down2 = Key.S;

    /// <summary>Which keys make "Horizontal" and "Vertical": one key a direction and an optional second one.</summary>
    public void SetAxisKeys(Key left, Key right, Key up, Key down, Key left2 = Key.None, Key right2 = Key.None, Key up2 = Key.None, Key down2 = Key.None)
    {
        (this.left, this.right, this.up, this.down) = (left, right, up, down);
        (this.left2, this.right2, this.up2, this.down2) = (left2, right2, up2, down2);
    }

    bool Either(Key a, Key b) => GetKey(a) || (b != Key.None && GetKey(b));
    float RawHorizontal() => (Either(right, right2) ? 1f : 0f) - (Either(left, left2) ? 1f : 0f);
    float RawVertical() => (Either(up, up2) ? 1f : 0f) - (Either(down, down2) ? 1f : 0f);

    static float Smooth(float current, float target, float dt)
    {
        if (target == 0f)
        {
            float step = AxisGravity * dt;
            return MathF.Abs(current) <= step ? 0f : current - MathF.Sign(current) * step;
        }
        // Reversing direction snaps through zero first, so the view does not drift the old way.
        if (MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f;
        return Math.Clamp(current + MathF.Sign(target) * AxisSensitivity * dt, -1f, 1f);
    }
}

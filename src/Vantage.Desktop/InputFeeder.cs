using System.Numerics;
using Raylib_cs;
using Vantage.Engine;

namespace Vantage.Desktop;

/// <summary>
/// Copies the window's keyboard, mouse and typed text into the engine's input state once a frame. raylib keeps
/// levels, so a key or button pressed and let go between two polls would never show: keys pressed since the
/// last frame come from raylib's own queue, clicks from the X server's raw events, and either goes to the game
/// as down for one frame and up the next.
/// </summary>
public static class InputFeeder
{
    // one entry per engine key: two entries for one key would let the later overwrite the earlier (Return was
    // lost that way under the keypad's Enter), so a second physical key rides along as Also
    static readonly (KeyboardKey From, KeyboardKey Also, Key To)[] Keys = BuildKeys();

    static (KeyboardKey, KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Insert, Key.Insert),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.LeftBracket, Key.LeftBracket),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Grave, Key.Grave),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return [.. list.Select(k => (k.Item1, k.Item1 == KeyboardKey.Enter ? KeyboardKey.KpEnter : KeyboardKey.Null, k.Item2))];
    }

    /// <summary>The window's key for an engine key (the host's own keys follow the player's bindings).</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (from, _, to) in Keys) if (to == key) return from;
        return KeyboardKey.Null;
    }

    static readonly PressLatch[] KeyLatches = [.. Keys.Select(_ => new PressLatch())];
    static readonly HashSet<KeyboardKey> Pressed = [];

    // the engine's buttons 0, 1, 2 are raylib's left, right, middle and X's buttons 1, 3, 2
    static readonly (MouseButton From, int X)[] Buttons = [(MouseButton.Left, 1), (MouseButton.Right, 3), (MouseButton.Middle, 2)];
    static readonly PressLatch[] ButtonLatches = [new(), new(), new()];
    static readonly MissedClicks[] Clicks = [new(), new(), new()];
    static readonly List<(int Button, bool Press)> Edges = [];
    // opened on the first frame, after the window, on the same display
    static readonly Lazy<RawButtons?> Raw = new(RawButtons.TryOpen);

    public static void Feed(InputState input, int windowWidth, int windowHeight)
    {
        input.ScreenSize = new Vector2(windowWidth, windowHeight);
        Pressed.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) Pressed.Add((KeyboardKey)k);
        for (int i = 0; i < Keys.Length; i++)
        {
            var (from, also, to) = Keys[i];
            bool level = Raylib.IsKeyDown(from) || (also != KeyboardKey.Null && Raylib.IsKeyDown(also));
            // queued but up now: pressed and let go since the last frame
            bool missed = !level && (Pressed.Contains(from) || (also != KeyboardKey.Null && Pressed.Contains(also)));
            input.SetKey(to, KeyLatches[i].Next(level, missed));
        }
        input.SetPointer(Raylib.GetMousePosition());
        FeedButtons(input);
        FeedPad(input.Pad);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // typed text arrives as code points; the engine takes UTF-16 units
            foreach (var unit in char.ConvertFromUtf32(c)) input.AddTypedChar(unit);
        }
    }

    static bool PointerOverWindow(RawButtons raw)
    {
        if (!raw.PointerOnScreen(out int x, out int y)) return false;
        var at = Raylib.GetWindowPosition();
        int left = (int)at.X, top = (int)at.Y;
        return x >= left && y >= top && x < left + Raylib.GetScreenWidth() && y < top + Raylib.GetScreenHeight();
    }

    static readonly (GamepadButton From, PadButton To)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftBumper), (GamepadButton.RightTrigger1, PadButton.RightBumper),
        (GamepadButton.MiddleLeft, PadButton.Back), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStick), (GamepadButton.RightThumb, PadButton.RightStick),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    ];

    /// <summary>The first gamepad, if one is there; without one the pad reads as not connected and nothing else changes.</summary>
    static void FeedPad(GamepadState pad)
    {
        bool there = Raylib.IsGamepadAvailable(0);
        pad.SetConnected(there);
        if (!there) { pad.Release(); TriggerRested[0] = TriggerRested[1] = false; return; }
        foreach (var (from, to) in PadButtons) pad.SetButton(to, Raylib.IsGamepadButtonDown(0, from));
        pad.SetAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
        pad.SetAxis(PadAxis.LeftY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        pad.SetAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
        pad.SetAxis(PadAxis.RightY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        pad.SetAxis(PadAxis.LeftTrigger, Trigger(0, GamepadAxis.LeftTrigger));
        pad.SetAxis(PadAxis.RightTrigger, Trigger(1, GamepadAxis.RightTrigger));
    }

    static readonly bool[] TriggerRested = new bool[2];

    // raylib's triggers rest at −1 and pull to 1; some pads read 0 until first moved, which must not count as half
    // pulled (a shot on connecting), so a trigger counts only once it has been seen at rest
    static float Trigger(int i, GamepadAxis axis)
    {
        float pulled = (Raylib.GetGamepadAxisMovement(0, axis) + 1f) / 2f;
        if (pulled < 0.25f) TriggerRested[i] = true;
        return TriggerRested[i] ? pulled : 0f;
    }

    static void FeedButtons(InputState input)
    {
        Span<bool> level = stackalloc bool[Buttons.Length], missed = stackalloc bool[Buttons.Length];
        for (int b = 0; b < Buttons.Length; b++) Clicks[b].Frame(level[b] = Raylib.IsMouseButtonDown(Buttons[b].From));
        if (Raw.Value is { } raw)
        {
            Edges.Clear();
            raw.Drain(Edges);
            // raw events come from the whole screen: a click counts only where the window would have had it. The
            // window library's own "cursor on screen" can stay false after the pointer comes back in, so the X
            // server is asked where the pointer is
            bool ours = Raylib.IsWindowFocused() && PointerOverWindow(raw);
            foreach (var (button, press) in Edges)
            {
                int b = Array.FindIndex(Buttons, x => x.X == button);
                if (b < 0) continue;
                if (press) Clicks[b].Press();
                else if (Clicks[b].Release() && ours) missed[b] = true;
            }
        }
        for (int b = 0; b < Buttons.Length; b++)
            input.SetMouseButton(b, ButtonLatches[b].Next(level[b], missed[b]));
    }
}

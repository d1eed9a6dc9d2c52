using System.Numerics;
using Raylib_cs;
using Vantage.Engine;

namespace Vantage.Desktop;

/// <summary>Copies the window's keyboard, mouse and typed text into the engine's input state once a frame.</summary>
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
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return [.. list.Select(k => (k.Item1, k.Item1 == KeyboardKey.Enter ? KeyboardKey.KpEnter : KeyboardKey.Null, k.Item2))];
    }

    public static void Feed(InputState input, int windowWidth, int windowHeight)
    {
        input.ScreenSize = new Vector2(windowWidth, windowHeight);
        foreach (var (from, also, to) in Keys) input.SetKey(to, Raylib.IsKeyDown(from) || (also != KeyboardKey.Null && Raylib.IsKeyDown(also)));
        input.SetPointer(Raylib.GetMousePosition());
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // typed text arrives as code points; the engine takes UTF-16 units
            foreach (var unit in char.ConvertFromUtf32(c)) input.AddTypedChar(unit);
        }
    }
}

using System.Numerics;

namespace Vantage.Engine;

/// <summary>
/// What a host handed the engine for one frame: the frame's real time step and the raw input state the frame
/// begins with (held keys, pointer, buttons, wheel, typed text, extra fingers, window size, the gamepad as
/// <see cref="GamepadState.Capture"/> writes it, "" for none). Everything the
/// engine derives from it (touches and their phases, key edges, smoothed axes) follows from a run of these.
/// </summary>
public sealed record InputFrame(
    float Delta,
    Vector2 ScreenSize,
    IReadOnlyList<Key> Held,
    Vector2 Pointer,
    int Buttons,
    float Wheel,
    string Typed,
    IReadOnlyList<InputFrame.Finger> Fingers,
    string Pad = "")
{
    /// <summary>An extra finger (id ≥ 1): where it is, whether it is down, whether the system took it away.</summary>
    public readonly record struct Finger(int Id, Vector2 Position, bool Down, bool Cancelled);

    public bool SameInputAs(InputFrame other) =>
        ScreenSize == other.ScreenSize && Pointer == other.Pointer && Buttons == other.Buttons && Wheel == other.Wheel &&
        Typed == other.Typed && Pad == other.Pad && Held.SequenceEqual(other.Held) && Fingers.SequenceEqual(other.Fingers);
}

/// <summary>
/// Sees every frame before it runs, with the host's input already written: a recorder copies it, a replayer
/// writes a recorded frame over it. Returns the real time step the frame is to run with.
/// </summary>
public interface IInputTap
{
    float BeforeFrame(Runtime runtime, float realDelta);
}

namespace Vantage.Engine;

/// <summary>A gamepad's buttons by place (A is the bottom face button, Cross on some pads). The triggers also count as buttons once pulled half way.</summary>
public enum PadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick, DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftTrigger, RightTrigger,
}

/// <summary>Sticks from −1 to 1 (x right, y down, as pads report), triggers from 0 released to 1 pulled.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// The first gamepad, as the host (or a test's scripted pad) writes it between frames; edges and the connect and
/// disconnect of a frame are derived when the frame begins, like the keys'.
/// </summary>
public sealed class GamepadState
{
    public const float TriggerPressed = 0.5f;
    static readonly int ButtonCount = Enum.GetValues<PadButton>().Length, AxisCount = Enum.GetValues<PadAxis>().Length;

    readonly bool[] next = new bool[ButtonCount], held = new bool[ButtonCount], down = new bool[ButtonCount];
    readonly float[] nextAxes = new float[AxisCount], axes = new float[AxisCount];
    bool nextConnected;

    public bool Connected { get; private set; }
    /// <summary>The pad appeared this frame.</summary>
    public bool JustConnected { get; private set; }
    /// <summary>The pad went away this frame.</summary>
    public bool JustDisconnected { get; private set; }
    /// <summary>Anything on the pad moved this frame (a button went down, a stick or trigger left its rest).</summary>
    public bool Used { get; private set; }

    // ---- written by the host or a test ----
    public void SetConnected(bool connected) => nextConnected = connected;
    public void SetButton(PadButton b, bool isDown) => next[(int)b] = isDown;
    public void SetAxis(PadAxis a, float value) => nextAxes[(int)a] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    /// <summary>Lets go of everything (a pad pulled out leaves nothing held).</summary>
    public void Release()
    {
        Array.Clear(next);
        Array.Clear(nextAxes);
    }

    /// <summary>
    /// What the host wrote for the next frame as a short text a run recording keeps: "" with no pad, else the held
    /// buttons' bits and the six axes ("c:5:0:0.25:0:0:0:1").
    /// </summary>
    public string Capture()
    {
        if (!nextConnected) return "";
        int bits = 0;
        for (int i = 0; i < ButtonCount; i++) if (next[i]) bits |= 1 << i;
        var sb = new System.Text.StringBuilder("c:").Append(bits.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var a in nextAxes) sb.Append(':').Append(a.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>Replaces what the host wrote with a captured text; a text that is not one throws a <see cref="FormatException"/>.</summary>
    public void Apply(string captured)
    {
        Release();
        if (captured.Length == 0) { nextConnected = false; return; }
        var parts = captured.Split(':');
        if (parts.Length != 2 + AxisCount || parts[0] != "c" || !int.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out int bits))
            throw new FormatException($"\"{captured}\" is not a gamepad state");
        nextConnected = true;
        for (int i = 0; i < ButtonCount; i++) next[i] = (bits & (1 << i)) != 0;
        for (int i = 0; i < AxisCount; i++)
        {
            if (!float.TryParse(parts[2 + i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v))
                throw new FormatException($"\"{captured}\" is not a gamepad state");
            SetAxis((PadAxis)i, v);
        }
    }

    // ---- read by game code ----
    public bool Get(PadButton b) => held[(int)b];
    public bool GetDown(PadButton b) => down[(int)b];
    public float Axis(PadAxis a) => axes[(int)a];

    internal void BeginFrame()
    {
        JustConnected = nextConnected && !Connected;
        JustDisconnected = !nextConnected && Connected;
        Connected = nextConnected;
        Used = false;
        for (int i = 0; i < AxisCount; i++)
        {
            axes[i] = Connected ? nextAxes[i] : 0f;
            if (MathF.Abs(axes[i]) > 0.3f) Used = true;
        }
        for (int i = 0; i < ButtonCount; i++)
        {
            bool now = Connected && i switch
            {
                (int)PadButton.LeftTrigger => next[i] || axes[(int)PadAxis.LeftTrigger] >= TriggerPressed,
                (int)PadButton.RightTrigger => next[i] || axes[(int)PadAxis.RightTrigger] >= TriggerPressed,
                _ => next[i],
            };
            down[i] = now && !held[i];
            held[i] = now;
            if (down[i]) Used = true;
        }
    }
}

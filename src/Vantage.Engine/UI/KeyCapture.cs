namespace Vantage.Engine.UI;

/// <summary>
/// Taking the next key for a binding, and telling shortcuts which keys the widgets already used this frame. While a
/// capture waits, the keys do nothing else: no focus moves, no Escape to a popup. Escape ends it with no key.
/// </summary>
public sealed partial class UiSystem
{
    Action<Key?>? capture;
    int captureFrame = -1, consumedFrame = -1;
    readonly HashSet<Key> consumed = [];
    static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public bool IsCapturingKey => capture != null;

    /// <summary>Hands the next key pressed (from the next frame on) to <paramref name="done"/>; Escape or a pointer press hands it null.</summary>
    public void CaptureKey(Action<Key?> done)
    {
        CancelCapture();
        capture = done;
        captureFrame = runtime.Time.FrameCount;
    }

    public void CancelCapture()
    {
        var c = capture;
        capture = null;
        c?.Invoke(null);
    }

    /// <summary>Whether the widgets took this key's press this frame (a focus move, a pressed control, a capture), so a shortcut leaves it.</summary>
    public bool KeyTaken(Key key)
    {
        Tick();
        return IsCapturingKey || (consumedFrame == runtime.Time.FrameCount && consumed.Contains(key));
    }

    void Consume(Key key)
    {
        if (consumedFrame != runtime.Time.FrameCount) { consumed.Clear(); consumedFrame = runtime.Time.FrameCount; }
        consumed.Add(key);
    }

    /// <summary>True while a capture runs: the keys are its alone this frame.</summary>
    bool TickCapture(InputState input)
    {
        if (capture == null) return false;
        if (runtime.Time.FrameCount <= captureFrame) return true;
        if (input.Pad.GetDown(PadButton.B)) { CancelCapture(); return true; }
        foreach (var k in AllKeys)
        {
            if (k == Key.None || !input.GetKeyDown(k)) continue;
            foreach (var other in AllKeys) if (input.GetKeyDown(other)) Consume(other);
            var done = capture;
            capture = null;
            done(k == Key.Escape ? null : k);
            break;
        }
        return true;
    }

    /// <summary>The root canvas an object draws in.</summary>
    public static Canvas? RootCanvasOf(SceneObject o) => RootCanvas(o);

    /// <summary>
    /// Whether an object's canvas is the highest one that has controls (or no canvas has any): a key shortcut of a
    /// screen waits while a popup is over it.
    /// </summary>
    public bool IsOnTopLayer(SceneObject o)
    {
        TopLayer(DrawList(overItems), layerControls);
        if (layerControls.Count == 0) return true;
        return RootCanvas(layerControls[0].Owner) == RootCanvas(o);
    }
}

using System.Numerics;

namespace Vantage.Engine.UI;

/// <summary>
/// The keyboard as a second way to work the widgets: Tab (Shift+Tab back) and the arrow keys move a visible
/// focus between the controls of the topmost layer (the highest canvas that has any, so a popup keeps the
/// focus inside itself), Space or Enter works the focused control, and Enter with nothing focused presses the
/// layer's default button. Left and Right move a focused slider. The arrows move only a focus that Tab
/// started, and a press of the pointer puts the focus away, so the keys stay the game's while it is played.
/// </summary>
public sealed partial class UiSystem
{
    Selectable? keyboardFocus;
    readonly List<Selectable> layerControls = [];

    /// <summary>The control the keyboard works, shown with a ring; null until a navigation key is used.</summary>
    public Selectable? KeyboardFocus => Candidate() is { } f && InTopLayer(f, DrawList(overItems)) ? f : null;

    /// <summary>The same, checked against a draw list the caller has just made (a host drawing the frame), so it is not made twice.</summary>
    public Selectable? KeyboardFocusIn(List<UiDrawItem> items) => Candidate() is { } f && InTopLayer(f, items) ? f : null;

    Selectable? Candidate() => keyboardFocus is { IsDestroyed: false, IsActiveAndEnabled: true } f && f.IsInteractable ? f : null;

    public void SetKeyboardFocus(Selectable? s) => keyboardFocus = s;

    void TickKeyboard(InputState input, List<UiDrawItem> items)
    {
        bool tab = input.GetKeyDown(Key.Tab), enter = input.GetKeyDown(Key.Enter), space = input.GetKeyDown(Key.Space);
        int dx = (input.GetKeyDown(Key.Right) ? 1 : 0) - (input.GetKeyDown(Key.Left) ? 1 : 0);
        int dy = (input.GetKeyDown(Key.Down) ? 1 : 0) - (input.GetKeyDown(Key.Up) ? 1 : 0);
        // a gamepad's D-pad and A work the same focus; the D-pad may start it, as a pad has no Tab
        var pad = input.Pad;
        int pdx = (pad.GetDown(PadButton.DpadRight) ? 1 : 0) - (pad.GetDown(PadButton.DpadLeft) ? 1 : 0);
        int pdy = (pad.GetDown(PadButton.DpadDown) ? 1 : 0) - (pad.GetDown(PadButton.DpadUp) ? 1 : 0);
        bool padA = pad.GetDown(PadButton.A);
        if (pdx != 0 || pdy != 0) { dx = pdx; dy = pdy; }
        enter |= padA;
        if (!tab && !enter && !space && dx == 0 && dy == 0) return;

        TopLayer(items, layerControls);
        var focus = Candidate() is { } f && layerControls.Contains(f) ? f : null;
        if ((pdx != 0 || pdy != 0) && focus == null)
        {
            if (layerControls.Count > 0) keyboardFocus = layerControls[0];
            return;
        }

        if (tab)
        {
            if (layerControls.Count == 0) return;
            Consume(Key.Tab);
            int at = focus == null ? -1 : layerControls.IndexOf(focus);
            int step = input.GetKey(Key.LeftShift) ? -1 : 1;
            keyboardFocus = layerControls[((at < 0 ? (step > 0 ? -1 : 0) : at) + step + layerControls.Count) % layerControls.Count];
            return;
        }
        if (dx != 0 || dy != 0)
        {
            // the arrows only move a focus that Tab started: elsewhere they belong to the game (turning the view)
            if (focus == null) return;
            Consume(dx > 0 ? Key.Right : dx < 0 ? Key.Left : dy > 0 ? Key.Down : Key.Up);
            if (focus is Slider slider && dx != 0 && dy == 0) { slider.Step(dx); return; }
            keyboardFocus = Nearest(focus, new Vector2(dx, dy), layerControls) ?? focus;
            return;
        }
        if (focus != null) { Consume(enter ? Key.Enter : Key.Space); focus.Submit(); return; }
        if (enter && DefaultButton(layerControls) is { } b) { Consume(Key.Enter); b.Click(); }
    }

    void PointerTookOver() => keyboardFocus = null;

    static Button? DefaultButton(List<Selectable> controls)
    {
        foreach (var c in controls)
            if (c is Button { IsDefault: true } b) return b;
        return null;
    }

    /// <summary>The interactable controls of the highest canvas that has any, in reading order (rows top to bottom, then left to right).</summary>
    void TopLayer(List<UiDrawItem> items, List<Selectable> into)
    {
        into.Clear();
        Canvas? layer = null;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var o = items[i].Graphic.Owner;
            if (layer != null && items[i].Canvas != layer) break;
            if (ControlOf(o) is not { } s || into.Contains(s)) continue;
            layer = items[i].Canvas;
            into.Add(s);
        }
        into.Sort((a, b) =>
        {
            var (ra, rb) = (a.Rect.ScreenRect, b.Rect.ScreenRect);
            // one row when they overlap vertically by half the smaller height
            float overlap = MathF.Min(ra.Bottom, rb.Bottom) - MathF.Max(ra.Y, rb.Y);
            if (overlap < 0.5f * MathF.Min(ra.Height, rb.Height)) return ra.Y.CompareTo(rb.Y);
            return ra.X.CompareTo(rb.X);
        });
    }

    bool InTopLayer(Selectable s, List<UiDrawItem> items)
    {
        TopLayer(items, layerControls);
        return layerControls.Contains(s);
    }

    static Selectable? ControlOf(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Selectable { IsActiveAndEnabled: true } s && s.IsInteractable && s.TakesKeyboardFocus) return s;
        return null;
    }

    /// <summary>The control nearest in a direction: ahead of the focus, the distance across the direction counting double.</summary>
    static Selectable? Nearest(Selectable from, Vector2 direction, List<Selectable> controls)
    {
        var origin = from.Rect.ScreenRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in controls)
        {
            if (c == from) continue;
            var d = c.Rect.ScreenRect.Center - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(direction.X != 0 ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }
}

namespace Vantage.Engine;

/// <summary>
/// One key or button as a host feeds it to <see cref="InputState"/>: the level the window reports each frame,
/// plus word of a press the level did not show (pressed and let go between two polls, as a touchpad tap or a
/// quick key is). That press goes to the game as down for one frame and up the next, so the game sees one press
/// and one release. Missed presses reported before an earlier one has been fed are one press, not several.
/// </summary>
public sealed class PressLatch
{
    bool fed, owed, upNext;

    /// <summary>The level to feed this frame.</summary>
    public bool Next(bool level, bool missedPress)
    {
        owed |= missedPress;
        if (upNext) { upNext = false; fed = false; }
        // held before the missed press: the game must see it let go before it can see it pressed again
        else if (owed && fed) fed = false;
        else if (owed) { owed = false; fed = true; upNext = !level; }
        else fed = level;
        return fed;
    }
}

/// <summary>
/// Finds the clicks of one mouse button that the window's levels missed, from the system's own press and release
/// events. Those arrive on a connection of their own, a little before or after the window's poll, so a press
/// counts as seen when the window's level was down on the frame before it, the frame of it, or any frame up to
/// its release.
/// </summary>
public sealed class MissedClicks
{
    bool down, seen, level, lastLevel;

    /// <summary>Call once a frame, before that frame's edges, with the level the window reports now.</summary>
    public void Frame(bool levelNow)
    {
        (lastLevel, level) = (level, levelNow);
        seen |= levelNow;
    }

    public void Press() => (down, seen) = (true, level || lastLevel);

    /// <summary>True when this release ends a press the window never showed.</summary>
    public bool Release()
    {
        bool missed = down && !seen;
        down = false;
        return missed;
    }
}

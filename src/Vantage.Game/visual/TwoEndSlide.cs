using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>What the two-state animators share: a progress that runs between 0 and 1 in game time, and the slide it eases.</summary>
static class TwoEndSlide
{
    /// <summary>One frame of game time towards <paramref name="target"/> over a run of <paramref name="duration"/> seconds end to end.</summary>
    public static float Towards(float progress, float target, float duration)
    {
        float step = duration <= 0f ? 1f : GameTime.Delta / duration;
        return target > progress ? MathF.Min(target, progress + step) : MathF.Max(target, progress - step);
    }

    /// <summary>Puts the object's rectangle where the eased progress says; returns the eased value.</summary>
    public static float Place(SceneObject owner, AnimationCurve curve, float progress, Vector2 closed, Vector2 open)
    {
        float t = curve.Evaluate(progress);
        if (owner.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = Vector2.Lerp(closed, open, t);
        return t;
    }
}

using System.Numerics;
using Vantage.Engine.Rendering;

namespace Vantage.Desktop;

/// <summary>A camera pass the host should draw: full window, a rectangle of it, or an offscreen target.</summary>
public readonly record struct ViewRequest(
    ViewSetup View,
    int Depth,
    /// <summary>Normalized rectangle of the window, x and y from the top-left; null for the whole window.</summary>
    RectF? TargetRect = null,
    /// <summary>An offscreen target object (drawn into its texture, shown by whoever wants it).</summary>
    object? RenderTarget = null,
    int TargetWidth = 0,
    int TargetHeight = 0,
    int CullingMask = -1);

public readonly record struct RectF(float X, float Y, float Width, float Height);

/// <summary>What the host draws each frame: the views, what is in them, and the light.</summary>
public interface IFrameSource
{
    string Name { get; }
    SceneLighting Lighting { get; }

    /// <summary>Advances the world by one frame.</summary>
    void Step(float realDelta);

    void CollectViews(List<ViewRequest> views);

    void CollectItems(List<DrawItem> items);
}

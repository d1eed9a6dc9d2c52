using System.Numerics;

namespace Vantage.Engine.UI;

/// <summary>
/// The root of a widget tree. It covers the whole window and scales the tree from a reference resolution, so a
/// layout made for 1920 × 1080 fits any window: by default the reference rectangle fits inside the window
/// (the smaller of the two ratios), and the spare room goes to the longer side, where edge-anchored widgets
/// move out with the window's edges and stretched backdrops grow to cover it. Canvases with a higher <see cref="SortOrder"/> draw on top and
/// take the pointer first. A canvas below another canvas is part of that canvas's tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceSize = new(1920, 1080);

    public Vector2 ReferenceSize { get; set; } = DefaultReferenceSize;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.FitInside;

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 scales by the window's width, 1 by its
    /// height; in between blends the two (geometrically).</summary>
    public float MatchHeight { get; set; } = 1f;

    public int SortOrder { get; set; }

    /// <summary>Order of registration, to keep canvases of equal sort order in a stable order.</summary>
    internal long Sequence { get; set; }

    /// <summary>The window size in pixels.</summary>
    public Vector2 PixelSize => Owner.Runtime.Input.ScreenSize;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var px = PixelSize;
            if (ReferenceSize.X <= 0 || ReferenceSize.Y <= 0 || px.X <= 0 || px.Y <= 0) return 1f;
            if (ScaleMode == CanvasScaleMode.FitInside) return MathF.Min(px.X / ReferenceSize.X, px.Y / ReferenceSize.Y);
            float byWidth = MathF.Log2(px.X / ReferenceSize.X), byHeight = MathF.Log2(px.Y / ReferenceSize.Y);
            float m = Math.Clamp(MatchHeight, 0f, 1f);
            return MathF.Pow(2f, byWidth + (byHeight - byWidth) * m);
        }
    }

    /// <summary>The canvas's size in canvas units (the window size divided by the scale factor).</summary>
    public Vector2 Size => PixelSize / ScaleFactor;

    /// <summary>True when no object above carries a canvas.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = Owner.Parent; p != null; p = p.Parent)
                if (p.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public UiRect Rect => UiRect.Of(Owner);

    internal (PixelRect Rect, Vector2 Scale) RootFrame()
    {
        var px = PixelSize;
        float s = ScaleFactor;
        return (new PixelRect(0, 0, px.X, px.Y), new Vector2(s, s));
    }

    protected override void OnAttached() => UiRect.Of(Owner);

    protected override void OnEnable() => UiSystem.For(Owner.Runtime).Register(this);

    protected override void OnDisable() => UiSystem.For(Owner.Runtime).Unregister(this);

    // The first canvas to update each frame routes the pointer for all of them.
    protected override void OnUpdate() => UiSystem.For(Owner.Runtime).Tick();

    /// <summary>A root object with a canvas and its rectangle, ready for widgets.</summary>
    public static Canvas Create(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }
}

public enum CanvasScaleMode
{
    /// <summary>The whole reference rectangle stays inside the window, whatever its shape.</summary>
    FitInside,
    /// <summary>Scale by the width, the height, or a blend of the two (<see cref="Canvas.MatchHeight"/>).</summary>
    MatchWidthOrHeight,
}

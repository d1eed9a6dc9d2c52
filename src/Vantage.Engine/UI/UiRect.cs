using System.Numerics;

namespace Vantage.Engine.UI;

/// <summary>
/// The rectangle of a widget object, placed inside its parent's rectangle. Units are canvas units (pixels of the
/// canvas's reference resolution); y grows downwards like the screen, so anchor (0, 0) is the parent's top left.
/// The anchored position is the object's local position (x, y), so code that moves a widget's transform moves
/// the widget; the local scale (x, y) scales the rectangle about its pivot and everything below it.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Lower corner of the anchor box, as fractions of the parent rectangle (0..1).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    /// <summary>Upper corner of the anchor box; equal to <see cref="AnchorMin"/> for a fixed-size widget.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of the rectangle that sits at the anchored position, as fractions of its own size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>How much larger than its anchor box the rectangle is, in canvas units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);
    /// <summary>Left out by the parent's layout group; placed by its own anchors instead.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Offset of the pivot from its anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Window rectangle in pixels, through every parent rectangle and the canvas scale.</summary>
    public PixelRect ScreenRect => Compute().Rect;

    /// <summary>Window pixels per canvas unit at this rectangle (the canvas scale times every local scale above).</summary>
    public Vector2 PixelsPerUnit
    {
        get { var (_, s) = Compute(); var own = OwnScale; return new Vector2(s.X * own.X, s.Y * own.Y); }
    }

    /// <summary>The rectangle's size in canvas units (before its own local scale). Setting it changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => SizeDelta + ParentUnitSize() * (AnchorMax - AnchorMin);
        set => SizeDelta = value - ParentUnitSize() * (AnchorMax - AnchorMin);
    }

    /// <summary>Fixed size at one anchor point of the parent; the pivot sits on that point unless given.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, less the given margins in canvas units.</summary>
    public UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    Vector2 OwnScale { get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); } }

    Vector2 ParentUnitSize()
    {
        var (rect, scale) = ParentFrame();
        return new Vector2(scale.X == 0 ? 0 : rect.Width / scale.X, scale.Y == 0 ? 0 : rect.Height / scale.Y);
    }

    /// <summary>The parent's rectangle and pixels per unit; the whole window at scale 1 when there is no parent rectangle.</summary>
    (PixelRect Rect, Vector2 Scale) ParentFrame()
    {
        var parent = ParentRect(Owner);
        if (parent != null) return parent.Compute();
        var screen = Owner.Runtime.Input.ScreenSize;
        return (new PixelRect(0, 0, screen.X, screen.Y), Vector2.One);
    }

    static UiRect? ParentRect(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<UiRect>() is { } r) return r;
        return null;
    }

    /// <summary>This rectangle in pixels and the pixels per unit its children inherit.</summary>
    internal (PixelRect Rect, Vector2 Scale) Compute()
    {
        if (Owner.GetComponent<Canvas>() is { IsRoot: true } canvas) return canvas.RootFrame();
        var parent = ParentRect(Owner);
        var (rect, scale) = parent != null ? parent.Compute() : ParentFrame();
        // A layout group arranges its direct children only.
        var layout = parent != null && parent.Owner == Owner.Parent ? parent.Owner.GetComponent<LayoutGroup>() : null;
        return ComputeIn(rect, scale, layout);
    }

    /// <summary>Placement inside a known parent frame; the draw walk uses this to avoid recomputing parents.</summary>
    internal (PixelRect Rect, Vector2 Scale) ComputeIn(PixelRect parent, Vector2 scale, LayoutGroup? layout)
    {
        var own = OwnScale;
        // A layout slot already holds the scaled size.
        if (!IgnoreLayout && layout is { Enabled: true } && !layout.IsDestroyed && layout.Owner.ActiveInHierarchy &&
            layout.SlotFor(this, parent, scale) is { } slot)
            return (slot, scale * own);
        PixelRect box;
        {
            float ax0 = parent.X + parent.Width * AnchorMin.X, ax1 = parent.X + parent.Width * AnchorMax.X;
            float ay0 = parent.Y + parent.Height * AnchorMin.Y, ay1 = parent.Y + parent.Height * AnchorMax.Y;
            float w = ax1 - ax0 + SizeDelta.X * scale.X, h = ay1 - ay0 + SizeDelta.Y * scale.Y;
            var pos = AnchoredPosition;
            float px = ax0 + (ax1 - ax0) * Pivot.X + pos.X * scale.X;
            float py = ay0 + (ay1 - ay0) * Pivot.Y + pos.Y * scale.Y;
            box = new PixelRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
        }
        if (own == Vector2.One) return (box, scale);
        float pivotX = box.X + box.Width * Pivot.X, pivotY = box.Y + box.Height * Pivot.Y;
        float sw = box.Width * own.X, sh = box.Height * own.Y;
        return (new PixelRect(pivotX - sw * Pivot.X, pivotY - sh * Pivot.Y, sw, sh), scale * own);
    }

    /// <summary>The rectangle of an object, added when it has none yet.</summary>
    public static UiRect Of(SceneObject o) => o.GetComponent<UiRect>() ?? o.AddComponent<UiRect>();
}

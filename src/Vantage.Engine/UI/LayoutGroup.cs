using System.Numerics;

namespace Vantage.Engine.UI;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Places its active children one after another along an axis, each at its own size (<see cref="UiRect.SizeDelta"/>),
/// with <see cref="Spacing"/> between them; a negative spacing makes them overlap, later ones on top. Children
/// that ignore layout keep their own anchors.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public float Spacing { get; set; }
    public Padding Padding { get; set; }
    public HorizontalAlignment ChildAlignment { get; set; } = HorizontalAlignment.Left;
    public VerticalAlignment ChildVerticalAlignment { get; set; } = VerticalAlignment.Top;
    /// <summary>Children fill the group across the axis (height in a row, width in a column).</summary>
    public bool StretchAcross { get; set; }

    protected abstract bool Horizontal { get; }

    protected override void OnAttached() => UiRect.Of(Owner);

    static bool Placed(UiRect r) => !r.IgnoreLayout && r.Owner.ActiveSelf && !r.IsDestroyed;

    /// <summary>Total length of the children along the axis, in canvas units.</summary>
    public float ContentLength()
    {
        float total = 0; int n = 0;
        foreach (var child in Transform.Children)
            if (child.Owner.GetComponent<UiRect>() is { } r && Placed(r))
            {
                total += Horizontal ? r.SizeDelta.X * r.Transform.LocalScale.X : r.SizeDelta.Y * r.Transform.LocalScale.Y;
                n++;
            }
        return n == 0 ? 0 : total + Spacing * (n - 1);
    }

    /// <summary>The child's rectangle in pixels, or null when the child is not placed by this group.</summary>
    internal PixelRect? SlotFor(UiRect child, PixelRect parent, Vector2 scale)
    {
        if (!Placed(child)) return null;
        float cursor = 0;
        foreach (var t in Transform.Children)
        {
            if (t.Owner.GetComponent<UiRect>() is not { } r || !Placed(r)) continue;
            if (r == child) break;
            cursor += (Horizontal ? r.SizeDelta.X * r.Transform.LocalScale.X : r.SizeDelta.Y * r.Transform.LocalScale.Y) + Spacing;
        }
        var p = Padding;
        float innerW = parent.Width - (p.Left + p.Right) * scale.X, innerH = parent.Height - (p.Top + p.Bottom) * scale.Y;
        float x0 = parent.X + p.Left * scale.X, y0 = parent.Y + p.Top * scale.Y;
        var own = child.Transform.LocalScale;
        float w = child.SizeDelta.X * own.X * scale.X, h = child.SizeDelta.Y * own.Y * scale.Y;
        float content = ContentLength();
        if (Horizontal)
        {
            if (StretchAcross) h = innerH;
            float free = innerW - content * scale.X;
            float x = x0 + cursor * scale.X + ChildAlignment switch
            {
                HorizontalAlignment.Center => free * 0.5f,
                HorizontalAlignment.Right => free,
                _ => 0f,
            };
            float y = y0 + ChildVerticalAlignment switch
            {
                VerticalAlignment.Middle => (innerH - h) * 0.5f,
                VerticalAlignment.Bottom => innerH - h,
                _ => 0f,
            };
            return new PixelRect(x, y, w, h);
        }
        else
        {
            if (StretchAcross) w = innerW;
            float free = innerH - content * scale.Y;
            float y = y0 + cursor * scale.Y + ChildVerticalAlignment switch
            {
                VerticalAlignment.Middle => free * 0.5f,
                VerticalAlignment.Bottom => free,
                _ => 0f,
            };
            float x = x0 + ChildAlignment switch
            {
                HorizontalAlignment.Center => (innerW - w) * 0.5f,
                HorizontalAlignment.Right => innerW - w,
                _ => 0f,
            };
            return new PixelRect(x, y, w, h);
        }
    }
}

/// <summary>Children left to right.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    protected override bool Horizontal => true;
}

/// <summary>Children top to bottom.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    protected override bool Horizontal => false;
}

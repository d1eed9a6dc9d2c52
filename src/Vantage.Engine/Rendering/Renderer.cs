namespace Vantage.Engine.Rendering;

/// <summary>What every drawn thing shares: an on/off switch, a material that may be shared, and its object's layer.</summary>
public abstract class Renderer : Component
{
    bool ownMaterial;
    Material? material;

    public bool Enabled { get; set; } = true;

    /// <summary>The material drawn with; it may be shared with other renderers.</summary>
    public Material? Material
    {
        get => material;
        set
        {
            material = value;
            ownMaterial = false;
        }
    }

    /// <summary>This renderer's own copy of its material, made on first use, so changes touch only it.</summary>
    public Material? UniqueMaterial
    {
        get
        {
            if (material is not null && !ownMaterial)
            {
                material = material.Clone();
                ownMaterial = true;
            }
            return material;
        }
    }

    public int Layer => Owner.Layer;

    /// <summary>Whether the host draws it this frame.</summary>
    public abstract bool IsDrawing { get; }

    protected bool CanDraw => Enabled && material is not null && !IsDestroyed && Owner.ActiveInHierarchy;
}

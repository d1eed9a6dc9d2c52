namespace Vantage.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform, on its object's layer.</summary>
public sealed class MeshRenderer : Component
{
    bool ownMaterial;
    Material? material;

    public bool Enabled { get; set; } = true;
    public Mesh? Mesh { get; set; }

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

    public bool IsDrawing => Enabled && Mesh is not null && material is not null && !IsDestroyed && Owner.ActiveInHierarchy;

    /// <summary>The mesh's box in world space.</summary>
    public MeshBounds WorldBounds => Mesh is null ? MeshBounds.Empty : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected override void OnAttached() => RenderWorld.Of(Owner.Runtime).Add(this);

    protected override void OnRemoved() => RenderWorld.Of(Owner.Runtime).Remove(this);
}

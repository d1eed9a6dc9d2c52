namespace Vantage.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform, on its object's layer.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// A small mesh that many objects draw (a crowd's contact shadows): the host may merge it with the others
    /// of its material into one draw.
    /// </summary>
    public bool Merged { get; set; }

    public override bool IsDrawing => CanDraw && Mesh is not null;

    /// <summary>The mesh's box in world space.</summary>
    public MeshBounds WorldBounds => Mesh is null ? MeshBounds.Empty : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected override void OnAttached() => RenderWorld.Of(Owner.Runtime).Add(this);

    protected override void OnRemoved() => RenderWorld.Of(Owner.Runtime).Remove(this);
}

using Vantage.Engine;
using Vantage.Engine.Physics;
using Vantage.Engine.Rendering;

namespace Vantage.Game;

/// <summary>
/// Turns a person's current animated pose into its exact body collider, only for the instant of a shot that
/// the coarse collider says may strike it. The collider keeps one mesh of its own and re-bakes into it, so no
/// mesh is left behind per shot.
/// </summary>
public class MeshColliderUpdate : Behaviour
{
    public SkinnedBodyRenderer? meshRenderer;
    public MeshCollider? collider;

    protected override void OnCreate()
    {
        meshRenderer = GetComponent<SkinnedBodyRenderer>();
        collider = GetComponent<MeshCollider>();
    }

    public void UpdateCollider()
    {
        meshRenderer ??= GetComponent<SkinnedBodyRenderer>();
        collider ??= GetComponent<MeshCollider>();
        if (meshRenderer?.PosedMesh == null || collider == null) return;
        collider.BakePose(meshRenderer);
    }
}

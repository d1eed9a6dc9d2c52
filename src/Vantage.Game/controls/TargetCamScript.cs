using System.Numerics;
using Vantage.Engine;

namespace Vantage.Game;

/// <summary>Keeps the target camera 2.3 m in front of the target's face, looking back at it.</summary>
public class TargetCamScript : Behaviour
{
    public SceneObject? Target;

    protected override void OnUpdate()
    {
        if (SceneObject.Exists(Target))
        {
            var t = Target!.Transform;
            Transform.Position = t.TransformPoint(new Vector3(0f, 1f, 2.3f));
            var e = t.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, e.Y + 180f, e.Z);
        }
        else Target = SceneObject.FindWithTag(Tags.Target);
    }
}

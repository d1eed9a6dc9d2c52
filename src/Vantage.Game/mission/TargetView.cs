using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Game;

/// <summary>
/// Keeps the target camera on the first target that is shown and alive, from the player's vantage point,
/// so a gentle mission can show the player whom to look for.
/// </summary>
public sealed class TargetView : Behaviour
{
    public GameController? Game;

    Camera? camera;

    protected override void OnStart() => camera = SceneObject.FindWithTag(Tags.TargetCam)?.GetComponent<Camera>();

    protected override void OnLateUpdate()
    {
        if (camera == null || !camera.Enabled || Game == null) return;
        foreach (var data in Game.Targets)
        {
            if (!SceneObject.Exists(data) || data.GetComponent<TargetScript>() is not { } t) continue;
            var figure = t.TargetObj;
            if (!SceneObject.Exists(figure) || !figure!.ActiveInHierarchy || t.CitizenScript is { IsDead: true }) continue;
            var aim = figure.Transform.Position + new Vector3(0, 1.3f, 0);
            var from = camera.Transform.Position;
            if (Vector3.DistanceSquared(aim, from) > 1e-4f) camera.Transform.Rotation = Angles.LookRotation(aim - from);
            return;
        }
    }
}

using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>On a city map: its group markers select their group, and the "coming soon" label spans the canvas.</summary>
public sealed class MapController : Behaviour
{
    public const float SoonHeight = 100f;

    public LevelsManager? LevelsMngr;
    public Canvas? MainCanvas;
    /// <summary>Stretched over the whole width of the canvas; may be unset.</summary>
    public Label? Soon;

    protected override void OnStart()
    {
        LevelsMngr = RootTag.Get<LevelsManager>();
        MainCanvas = SceneObject.FindWithTag(Tags.MainCanvas)?.GetComponent<Canvas>();
        if (Soon == null || MainCanvas == null) return;
        float width = MainCanvas.PixelSize.X / MainCanvas.ScaleFactor;
        Soon.Rect.Size = new System.Numerics.Vector2(width, SoonHeight);
        var p = Soon.Owner.Transform.LocalPosition;
        Soon.Owner.Transform.LocalPosition = new System.Numerics.Vector3(width * 0.5f, p.Y, p.Z);
    }

    /// <summary>Bound to the group markers, each with its group's id.</summary>
    public void ChangeMissionGroup(int id) => LevelsMngr?.ChangeMissionGroup(id);
}

using Vantage.Content.Kit;
using Vantage.Content.Streets;
using Vantage.Content.Templates.People;
using Vantage.Engine;
using Vantage.Engine.Animation;
using Vantage.Engine.Rendering;
using Vantage.Game;

namespace Vantage.Content.Scenes;

/// <summary>
/// The scene every mission plays in: the mission setup, the play screen, the player rig and the HUD. What
/// makes one mission differ from another is the mission template the setup instantiates.
/// </summary>
public static partial class PlayScene
{
    public const string Name = SceneNames.PlayScene;

    /// <summary>How far the scope narrows per zoom step, by the field of view reached so far.</summary>
    public static AnimationCurve ZoomCurve() => new(new Keyframe(60f, 9.5f), new Keyframe(20f, 9f), new Keyframe(5f, 8.6f));

    public static void Build(Runtime runtime)
    {
        // the mission's street sets its own hour and weather; until then, and on a street-less mission, a clear day
        StreetAtmosphere.Default.ApplyTo(runtime.Lighting(), 70, 280);

        var rig = BuildRig();

        var setup = new SceneObject("GameController");
        var game = setup.AddComponent<GameController>();
        // a fresh array per scene: the targets empty the slots they take
        game.Materials = PersonLooks.OrdinaryMaterials();
        game.BadMaterials = PersonLooks.ReservedMaterials();

        var conductor = new SceneObject("PlayScreenController") { Tag = Tags.PlayScreenController };
        var play = conductor.AddComponent<PlayScreenController>();
        play.CurvaZoom = ZoomCurve();
        play.EnergyBuyPopup = runtime.Resources.LoadTemplate(ShellTemplates.EnergyPopup);
        play.ControlsPopup = runtime.Resources.LoadTemplate(ShellTemplates.ControlsPopup);

        BuildHud(play);
        WireControls(runtime, rig, play);
    }
}

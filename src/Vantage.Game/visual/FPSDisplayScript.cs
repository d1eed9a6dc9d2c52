using System.Globalization;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>Counts the frames of each second since the scene loaded and draws the last count.</summary>
public sealed class FPSDisplayScript : Behaviour
{
    public float timeA;
    public int fps;
    public int lastFPS;
    public GuiTextStyle textStyle = new(24f, Color4.White);

    // Lifts the menu's cap of 60 while the counter is in the scene, so it can show what the machine manages.
    protected override void OnCreate() => GameTime.TargetFrameRate = 600;

    protected override void OnStart() => timeA = GameTime.TimeSinceSceneLoad;

    protected override void OnUpdate()
    {
        int n = fps + 1;
        if (GameTime.TimeSinceSceneLoad - timeA > 1f)
        {
            lastFPS = n;
            timeA = GameTime.TimeSinceSceneLoad;
            fps = 0;
        }
        else fps = n;
    }

    protected override void OnGui() =>
        ImmediateGui.Label(new PixelRect(300, 300, 30, 30), lastFPS.ToString(CultureInfo.InvariantCulture), textStyle);
}

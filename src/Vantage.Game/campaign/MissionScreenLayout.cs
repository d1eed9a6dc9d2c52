using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// Shares the mission screen's width between the mission panel on the left and the city map on the right:
/// the map keeps its full size on wide windows and shrinks on narrow ones (4:3) so the panel keeps room
/// for its texts. The city row follows the map's centre.
/// </summary>
public sealed class MissionScreenLayout : Behaviour
{
    public Canvas? Canvas;
    /// <summary>Anchored at its top right corner; scaled as a whole.</summary>
    public UiRect? MapFrame;
    /// <summary>Anchored at its top left corner; its width is set.</summary>
    public UiRect? Panel;
    /// <summary>Centred over the map.</summary>
    public UiRect? CityRow;
    public float MapWidth = 990f;
    public float Margin = 28f;
    public float Gap = 24f;
    public float MinPanelWidth = 640f;
    public float MinMapScale = 0.6f;

    float laidOutFor = -1f;

    protected override void OnStart() => Arrange();

    protected override void OnUpdate() => Arrange();

    void Arrange()
    {
        if (Canvas == null) return;
        float width = Canvas.Size.X;
        if (width == laidOutFor) return;
        laidOutFor = width;
        float room = width - Margin * 2 - Gap;
        float scale = Math.Clamp((room - MinPanelWidth) / MapWidth, MinMapScale, 1f);
        float map = MapWidth * scale;
        if (MapFrame != null) MapFrame.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (Panel != null) Panel.SizeDelta = new Vector2(MathF.Max(room - map, 0f), Panel.SizeDelta.Y);
        if (CityRow != null) CityRow.AnchoredPosition = new Vector2(-Margin - map * 0.5f, CityRow.AnchoredPosition.Y);
    }
}

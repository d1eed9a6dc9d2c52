using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>The three group markers of a city map: the pressed one shows the selected picture, the others the plain one.</summary>
public sealed class ButtonsMap : Behaviour
{
    public SceneObject? Mission01;
    public SceneObject? Mission02;
    public SceneObject? Mission03;
    public UiSprite? IconMapSelect;
    public UiSprite? IconMapNoSelect;

    // A fresh copy marks the group already on show; the marker presses take over from there.
    protected override void OnStart()
    {
        var levels = LevelsManager.Instance;
        if (levels?.ActiveCity is not { } city || levels.ActiveMissionGroup is not { } group) return;
        switch (city.MissionGroups.IndexOf(group))
        {
            case 0: BtnMission01(); break;
            case 1: BtnMission02(); break;
            case 2: BtnMission03(); break;
        }
    }

    public void BtnMission01() => Highlight(0);
    public void BtnMission02() => Highlight(1);
    public void BtnMission03() => Highlight(2);

    void Highlight(int selected)
    {
        Show(Mission01, selected == 0);
        Show(Mission02, selected == 1);
        Show(Mission03, selected == 2);
    }

    void Show(SceneObject? marker, bool selected)
    {
        if (marker?.GetComponent<Image>() is { } image) image.Sprite = selected ? IconMapSelect : IconMapNoSelect;
    }
}

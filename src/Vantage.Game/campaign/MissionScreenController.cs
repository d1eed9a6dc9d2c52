/*
 * Turns the campaign manager's city, group and mission events into texts, button states and weapon
 * verdicts, and sends every navigation press back to that manager without touching the widgets
 * itself. A city event also adds a map copy, which the per-frame update slides into place before
 * it destroys the older copies. Mission painting reads the city and group stored by the earlier
 * handlers, so events have to arrive in the order city, group, mission. Starting a mission passes
 * the energy, tier and class, and damage checks in turn, and the first that fails opens its popup
 * instead of the play scene.
 */
using System.Globalization;
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// The mission selection screen: the active city as a map, the active mission's texts, how the selected weapon
/// fits it, and the ways to another city, another mission or into the mission. The selection it shows is the
/// campaign manager's; the screen repaints from its change events.
/// </summary>
public sealed partial class MissionScreenController : Behaviour
{
    /// <summary>How far right of the newest map a new map copy is placed.</summary>
    public const float MapEntryOffset = 994f;
    /// <summary>How far the older copies trail behind their successors while a slide runs.</summary>
    public const float MapTrailOffset = 990f;
    public const string MapTemplatePrefix = "Maps/";

    public Button? CityBack;
    public Button? CityNext;
    public Button? LevelBack;
    public Button? LevelNext;
    public Button? StartBtn;
    public Button? DamageRecommendedBtn;
    public Button? TierMax;
    public Button? Class01;
    public Button? Class02;
    public Button? Class03;
    public Label? CitySelect;
    public Label? LevelHeader;
    public Label? LevelNumberText;
    public Label? MissionDescription;
    public Label? EnergyConsumeText;
    public Label? RewardCoinText;
    public Label? CompletedText;
    public SceneObject? MapLayer;
    public Template? EnergyBuyPopup;
    public Template? DamageAlertPopup;
    public Template? TierAlertPopup;
    public SceneObject? MissionDetail;
    /// <summary>Shown instead of the mission detail for a city still to come.</summary>
    public SceneObject? ComingSoonCard;
    public SceneObject? AlertInstantate;
    public SceneObject? DamageAlertInstantate;
    public LevelsManager? LevelsMngr;
    public City? ActiveCity;
    public MissionGroup? ActiveMissionGroup;
    public Mission? ActiveMission;
    /// <summary>The map copies, oldest first.</summary>
    public readonly List<SceneObject> Maps = [];
    /// <summary>
    /// The newest copy, the same object as the last entry of Maps; the slide moves this one and the
    /// others follow it.
    /// </summary>
    public SceneObject? LastMap;
    /// <summary>
    /// True from the moment a city is shown until its map has arrived; only then does the per-frame
    /// update move maps.
    /// </summary>
    public bool TweenMap;
    public EnergyManager? EnergyMngr;

    bool subscribed;

    protected override void OnStart()
    {
        LevelsMngr = RootTag.Get<LevelsManager>();
        EnergyMngr = RootTag.Get<EnergyManager>();
        if (LevelsMngr == null) return;
        // Back to the first mission not yet completed, before the screen listens.
        LevelsMngr.UpdateSelectedMission();
        // The selection above raised its events before this screen subscribed, so the first paint
        // is done by hand. City and group come before the mission because UpdateMission reads
        // both.
        if (LevelsMngr.ActiveCity is { } city) UpdateCity(city);
        ActiveMissionGroup = LevelsMngr.ActiveMissionGroup;
        if (LevelsMngr.ActiveMission is { } mission) UpdateMission(mission);
        LevelsMngr.MissionChanged.Subscribe(UpdateMission);
        LevelsMngr.MissionGroupChanged.Subscribe(UpdateMissionGroup);
        LevelsMngr.CityChanged.Subscribe(UpdateCity);
        subscribed = true;
    }

    protected override void OnDestroyed()
    {
        // OnStart may have left before subscribing. The manager sits on the persistent root and
        // outlives this screen, so handlers left behind would go on painting destroyed widgets.
        if (!subscribed || LevelsMngr == null) return;
        LevelsMngr.MissionChanged.Unsubscribe(UpdateMission);
        LevelsMngr.MissionGroupChanged.Unsubscribe(UpdateMissionGroup);
        LevelsMngr.CityChanged.Unsubscribe(UpdateCity);
    }

    /// <summary>
    /// The press only asks the manager; the screen changes when the resulting events come back, and
    /// stays as it is when the manager finds no neighbour.
    /// </summary>
    public void NextCity() => LevelsMngr?.NextCity();
    public void PreviousCity() => LevelsMngr?.PreviousCity();
    public void NextMission() => LevelsMngr?.NextMission();
    public void PreviousMission() => LevelsMngr?.PreviousMission();
    public void ChangeMissionGroup(int id) => LevelsMngr?.ChangeMissionGroup(id);
    public void BackClicked() => Scenes.Load(SceneNames.WeaponScreen);

    void UpdateCity(City city)
    {
        ActiveCity = city;
        if (CitySelect != null) CitySelect.Text = city.Name;
        // The second city has no missions to offer yet: its map says so.
        MissionDetail?.SetActive(city.Id != 1);
        ComingSoonCard?.SetActive(city.Id == 1);
        if (MapLayer == null) return;

        var copy = InstantiateMap(city.Name);
        // The entry point is relative to the newest copy, even in mid-slide: with that one at x
        // 300 the next starts at 1294. New maps enter from the right for the previous city too,
        // and also when the same city is raised again. The first map starts at zero, so its slide
        // ends on the next update.
        copy.Transform.LocalPosition = Maps.Count > 0 ? Maps[^1].Transform.LocalPosition + new Vector3(MapEntryOffset, 0, 0) : Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        Maps.Add(copy);
        LastMap = copy;
        TweenMap = true;
    }

    // A city without a map template still slides in, as an empty map, so the screen keeps working.
    SceneObject InstantiateMap(string cityName)
    {
        // The city's name is both the displayed text and the template's key, so a name changed in
        // the level file needs a map template of the same name.
        string path = MapTemplatePrefix + cityName;
        var template = Resources.LoadTemplate(path);
        // MapLayer is not null here because UpdateCity returns before this call when it is unset.
        if (template != null) return SceneObject.Instantiate(template, MapLayer!.Transform);
        Log.Warning($"Mission screen: no map template '{path}'; the city shows an empty map.");
        var empty = new SceneObject("EmptyMap", MapLayer);
        UiRect.Of(empty);
        return empty;
    }

    /// <summary>
    /// Nothing is repainted here: the mission event that follows a group change does that, and
    /// needs the new group for its count.
    /// </summary>
    void UpdateMissionGroup(MissionGroup missionGroup) => ActiveMissionGroup = missionGroup;

    void UpdateMission(Mission mission)
    {
        ActiveMission = mission;
        if (LevelHeader != null) LevelHeader.Text = mission.Name;
        if (MissionDescription != null) MissionDescription.Text = mission.Description;
        int count = ActiveMissionGroup?.Missions.Count ?? 0;
        // Ids count from zero: id 2 in a group of five reads "3/5".
        if (LevelNumberText != null) LevelNumberText.Text = Number(mission.Id + 1) + "/" + Number(count);
        if (EnergyConsumeText != null) EnergyConsumeText.Text = Number(mission.EnergyConsume);
        if (RewardCoinText != null) RewardCoinText.Text = Number(mission.Completed ? mission.ReplayReward.Coin : mission.FirstReward.Coin);
        CompletedText?.Owner.SetActive(mission.Completed);
        UpdateButtons();
    }

    void UpdateButtons()
    {
        var mission = ActiveMission;
        if (mission == null) return;
        if (ActiveCity != null && LevelsMngr != null)
        {
            // Cities are looked up by neighbouring id, so the button goes dead at either end of
            // the campaign, where no such id exists.
            if (CityNext != null) CityNext.Interactable = LevelsMngr.GetCityWithId(ActiveCity.Id + 1) != null;
            if (CityBack != null) CityBack.Interactable = LevelsMngr.GetCityWithId(ActiveCity.Id - 1) != null;
        }
        int count = ActiveMissionGroup?.Missions.Count ?? 0;
        if (LevelBack != null) LevelBack.Interactable = mission.Id > 0;
        // Off on the last mission (id 4 of five gives 5 == 5). The first mission lets the player
        // look ahead even while it is open; the start button then stays off on the second until
        // the first is completed.
        if (LevelNext != null) LevelNext.Interactable = mission.Id + 1 != count && (mission.Id == 0 || mission.Completed);

        var weapon = WeaponsManager.Instance?.SelectedWeapon;
        if (weapon == null) return;
        if (DamageRecommendedBtn != null)
        {
            var damage = DamageRecommendedBtn.Owner;
            damage.SetActive(true);
            SetText(damage, "TextPotenciaNum", Number(mission.Health));
            // Equal damage is enough. StartGame refuses on the exact opposite, health above
            // damage, so the two tests must change together.
            ShowVerdict(damage, weapon.Damage >= mission.Health);
        }
        if (TierMax != null)
        {
            SetText(TierMax.Owner, "TextTier", Number(mission.Tier));
            // The tier has to be equal; a weapon of a higher tier does not fit either.
            ShowVerdict(TierMax.Owner, mission.Tier == weapon.Tier);
        }
        ApplyClassRule(mission.Class, weapon.Class, Class01?.Owner, Class02?.Owner, Class03?.Owner);
    }

    protected override void OnUpdate()
    {
        // Asked anew each frame because a mission's completion flag changes without raising an
        // event.
        if (StartBtn != null && ActiveMission != null) StartBtn.Interactable = IsOpen(ActiveMission, ActiveMissionGroup);
        if (TweenMap) SlideMaps(GameTime.Delta);
    }

    // Missions of a group open one after the other; the first of every group is always open.
    static bool IsOpen(Mission mission, MissionGroup? group)
    {
        // Uses the id as an index into the group, which holds because a mission's id is its
        // position there. Without a group only the first mission is open.
        if (mission.Id == 0) return true;
        int previous = mission.Id - 1;
        return group != null && previous >= 0 && previous < group.Missions.Count && group.Missions[previous].Completed;
    }

    void SlideMaps(float frameTime)
    {
        if (!SceneObject.Exists(LastMap))
        {
            TweenMap = false;
            return;
        }
        var last = LastMap!.Transform;
        if (last.LocalPosition.Length() > 1f)
        {
            // Covers a share of the remaining distance: a 0.02 s frame takes 10 percent, so 994
            // becomes 894.6. The clamp makes frames of 0.2 s or longer land on zero instead of
            // overshooting.
            last.LocalPosition = Vector3.Lerp(last.LocalPosition, Vector3.Zero, Math.Clamp(frameTime * 5f, 0f, 1f));
            // Running from oldest to newest, each copy reads its successor's position before that
            // one moves in this frame, except for the newest, which has already moved. With three
            // or more copies the oldest therefore lag a little.
            for (int i = 0; i <= Maps.Count - 2; i++)
                Maps[i].Transform.LocalPosition = Maps[i + 1].Transform.LocalPosition - new Vector3(MapTrailOffset, 0, 0);
            return;
        }
        // The shrinking steps only approach zero, so within one unit the map is snapped there. The
        // older copies go now, leaving one map from which the next entry is measured.
        TweenMap = false;
        last.LocalPosition = Vector3.Zero;
        while (Maps.Count > 1)
        {
            var first = Maps[0];
            Maps.RemoveAt(0);
            SceneObject.Destroy(first);
        }
    }

    public void StartGame()
    {
        var mission = LevelsMngr?.ActiveMission;
        if (EnergyMngr == null || mission == null) return;
        if (EnergyMngr.Energy <= 0)
        {
            if (EnergyBuyPopup != null) SceneObject.Instantiate(EnergyBuyPopup);
            return;
        }
        var weapon = WeaponsManager.Instance?.SelectedWeapon;
        if (weapon == null) return;
        // Tier and class come before damage, so a weapon failing both tests gets only the tier
        // alert. That popup can itself start the mission, without coming back through these
        // checks.
        if (mission.Tier != weapon.Tier || mission.Class != weapon.Class)
        {
            TierAlertBtnClicked();
            return;
        }
        if (mission.Health > weapon.Damage)
        {
            DamageRecommendedBtnClicked();
            return;
        }
        EnergyMngr.PlayGame();
        Scenes.Load(SceneNames.PlayScene);
    }

    public void DamageRecommendedBtnClicked()
    {
        if (DamageAlertPopup == null) return;
        DamageAlertInstantate = SceneObject.Instantiate(DamageAlertPopup);
        var mission = LevelsMngr?.ActiveMission;
        var script = DamageAlertInstantate.GetComponent<DamageAlertPopupScript>();
        // The number is filled in only if the popup's layout has a damage indicator; the popup
        // opens either way.
        if (mission != null && script?.Damage != null) SetText(script.Damage, "TextPotenciaNum", Number(mission.Health));
    }

    public void TierAlertBtnClicked()
    {
        if (TierAlertPopup == null) return;
        AlertInstantate = SceneObject.Instantiate(TierAlertPopup);
        var mission = LevelsMngr?.ActiveMission;
        var weapon = WeaponsManager.Instance?.SelectedWeapon;
        var script = AlertInstantate.GetComponent<DamageAlertPopupScript>();
        if (mission == null || weapon == null || script == null) return;
        if (script.TierMax is { } tier)
        {
            // StartGame also opens this alert for a class mismatch alone. With tier 2 on both
            // sides and classes 1 and 3, the tier is hidden and the first class indicator shows
            // "False".
            SetText(tier, "TextTier", Number(mission.Tier));
            // The popup lists the tier only when it is what does not fit.
            if (mission.Tier == weapon.Tier) tier.SetActive(false);
            else
            {
                tier.SetActive(true);
                ShowVerdict(tier, false);
            }
        }
        ApplyClassRule(mission.Class, weapon.Class, script.Class01, script.Class02, script.Class03);
    }

    /// <summary>
    /// Shows the class indicators a mission of class <paramref name="missionClass"/> asks for, each with the
    /// plain verdict of the comparison; class 4 shows the first two. Other values leave the indicators alone.
    /// </summary>
    public static void ApplyClassRule(int missionClass, int weaponClass, SceneObject? class01, SceneObject? class02, SceneObject? class03)
    {
        bool match = missionClass == weaponClass;
        switch (missionClass)
        {
            case 1: Indicator(class01, true, match); Indicator(class02, false, match); Indicator(class03, false, match); break;
            case 2: Indicator(class01, false, match); Indicator(class02, true, match); Indicator(class03, false, match); break;
            case 3: Indicator(class01, false, match); Indicator(class02, false, match); Indicator(class03, true, match); break;
            case 4: Indicator(class01, true, match); Indicator(class02, true, match); Indicator(class03, false, match); break;
        }
    }

    static void Indicator(SceneObject? indicator, bool show, bool match)
    {
        if (indicator == null) return;
        indicator.SetActive(show);
        // A hidden indicator keeps its old verdict, which is set again whenever it is next shown.
        if (show) ShowVerdict(indicator, match);
    }

    /// <summary>Shows the indicator's child "True" when it fits and "False" when it does not.</summary>
    public static void ShowVerdict(SceneObject indicator, bool fits)
    {
        // Both children are set on each call, so the verdict of an earlier mission or weapon
        // cannot stay visible beside the new one.
        indicator.Find("True")?.SetActive(fits);
        indicator.Find("False")?.SetActive(!fits);
    }

    static void SetText(SceneObject parent, string child, string text)
    {
        if (parent.Find(child)?.GetComponent<Label>() is { } label) label.Text = text;
    }

    /// <summary>
    /// The invariant culture keeps the numbers' format the same whatever the system's regional
    /// settings are.
    /// </summary>
    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

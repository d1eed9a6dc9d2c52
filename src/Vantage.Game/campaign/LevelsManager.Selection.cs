using Vantage.Engine;

namespace Vantage.Game;

// The active city, group and mission. Whenever several change together they are assigned, and their events
// raised, in the order city, group, mission, so a mission handler already sees the matching city and group.
//
// Where a lookup finds nothing (an empty campaign, a city without groups, a group without missions) that
// part of the selection and the parts below it are cleared without an event: events always carry a record.
public sealed partial class LevelsManager
{
    City? _activeCity;
    MissionGroup? _missionGroup;
    Mission? _mission;

    public ChangeEvent<City> CityChanged { get; } = new();
    public ChangeEvent<MissionGroup> MissionGroupChanged { get; } = new();
    public ChangeEvent<Mission> MissionChanged { get; } = new();

    /// <summary>Assigning raises <see cref="CityChanged"/>, also when the city is the same one.</summary>
    public City? ActiveCity
    {
        get => _activeCity;
        set
        {
            _activeCity = value;
            if (value != null) CityChanged.Raise(value);
        }
    }

    public MissionGroup? ActiveMissionGroup
    {
        get => _missionGroup;
        set
        {
            _missionGroup = value;
            if (value != null) MissionGroupChanged.Raise(value);
        }
    }

    public Mission? ActiveMission
    {
        get => _mission;
        set
        {
            _mission = value;
            if (value != null) MissionChanged.Raise(value);
        }
    }

    /// <summary>Selects the first incomplete city, its first incomplete group and that group's first incomplete mission.</summary>
    public void UpdateSelectedMission() => SelectCity(GetFirstIncompleteCity());

    public void NextMission()
    {
        if (_mission == null || _missionGroup == null) return;
        int n = _mission.Id + 1;
        if (n < 0 || n >= _missionGroup.Missions.Count) return;
        ActiveMission = _missionGroup.Missions[n];
    }

    public void PreviousMission()
    {
        if (_mission == null || _missionGroup == null || _mission.Id < 1) return;
        int n = _mission.Id - 1;
        if (n >= _missionGroup.Missions.Count) return;
        ActiveMission = _missionGroup.Missions[n];
    }

    public void NextCity()
    {
        if (_activeCity == null) return;
        int n = _activeCity.Id + 1;
        if (n < 0 || n >= Cities.Count) return;
        SelectCity(Cities[n]);
    }

    public void PreviousCity()
    {
        if (_activeCity == null || _activeCity.Id < 1) return;
        int n = _activeCity.Id - 1;
        if (n >= Cities.Count) return;
        SelectCity(Cities[n]);
    }

    /// <summary>Selects the active city's group with that id and its first incomplete mission; the active group's id is ignored.</summary>
    public void ChangeMissionGroup(int id)
    {
        if (_missionGroup != null && _missionGroup.Id == id) return;
        var group = GetMissionGroupWithId(id);
        if (group == null) return;
        SelectGroup(group);
    }

    public City? GetCityWithId(int id) => Cities.Find(c => c.Id == id);

    /// <summary>
    /// Makes the mission with these ids (the ids of its template's path) the active one, with its city and group;
    /// false, and the selection as it was, when the campaign has no such mission.
    /// </summary>
    public bool SelectMission(int cityId, int groupId, int missionId)
    {
        var city = GetCityWithId(cityId);
        var group = city == null ? null : FindGroup(city, groupId);
        var mission = group?.Missions.Find(m => m.Id == missionId);
        if (mission == null) return false;
        ActiveCity = city;
        ActiveMissionGroup = group;
        ActiveMission = mission;
        return true;
    }

    public City? GetCityWithName(string name) => Cities.Find(c => string.Equals(c.Name, name, StringComparison.Ordinal));

    /// <summary>
    /// After a rebuild, selects the records with the previous ids in the new tree. A tree that lacks one of
    /// them falls back to the first incomplete mission, so the selection never points into the old tree.
    /// </summary>
    public void UpdateActiveDatas()
    {
        if (_activeCity == null) return;
        var city = GetCityWithId(_activeCity.Id);
        var group = city == null || _missionGroup == null ? null : FindGroup(city, _missionGroup.Id);
        Mission? mission = null;
        if (group != null && _mission != null && _mission.Id >= 0 && _mission.Id < group.Missions.Count)
            mission = group.Missions[_mission.Id];
        if (mission == null)
        {
            UpdateSelectedMission();
            return;
        }
        ActiveCity = city;
        ActiveMissionGroup = group;
        ActiveMission = mission;
    }

    void SelectCity(City? city)
    {
        ActiveCity = city;
        var group = city == null ? null : GetFirstIncompleteMissionGroup(city);
        if (group == null)
        {
            _missionGroup = null;
            _mission = null;
            return;
        }
        SelectGroup(group);
    }

    void SelectGroup(MissionGroup group)
    {
        ActiveMissionGroup = group;
        ActiveMission = GetFirstIncompleteMission(group);
    }

    // By the group flag of the level file, not by the missions' progress; the last city when all are done.
    City? GetFirstIncompleteCity()
    {
        if (Cities.Count == 0) return null;
        foreach (var city in Cities)
            foreach (var group in city.MissionGroups)
                if (!group.Completed) return city;
        return Cities[^1];
    }

    // A group is done exactly when its last mission is; one without missions has nothing left to play.
    static MissionGroup? GetFirstIncompleteMissionGroup(City city)
    {
        if (city.MissionGroups.Count == 0) return null;
        foreach (var group in city.MissionGroups)
            if (group.Missions.Count > 0 && !group.Missions[^1].Completed) return group;
        return city.MissionGroups[^1];
    }

    static Mission? GetFirstIncompleteMission(MissionGroup group)
    {
        if (group.Missions.Count == 0) return null;
        foreach (var mission in group.Missions)
            if (!mission.Completed) return mission;
        return group.Missions[^1];
    }

    MissionGroup? GetMissionGroupWithId(int id) => _activeCity == null ? null : FindGroup(_activeCity, id);

    static MissionGroup? FindGroup(City city, int id) => city.MissionGroups.Find(g => g.Id == id);
}

using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Game;

/// <summary>
/// Builds the active mission in the play scene: instantiates its template, puts the player rig on the
/// vantage point, creates and dresses the targets' figures, shares the body materials between targets and
/// crowd, fills the street and keeps adding a passer-by every five seconds of game time.
/// </summary>
public sealed class GameController : Behaviour
{
    public const string CitizenTemplate = "Citizen/tall";
    public const string RoadCitizenTemplate = "Citizen/tallBad";
    public const float SpawnInterval = 5f;

    // Dressing items under a person's bones, in the order they are put on.
    public const string ArmaPath = "Bip01/Bip01 Pelvis/Bip01 Spine/Bip01 Spine1/Bip01 Neck/Bip01 L Clavicle/Bip01 L UpperArm/Bip01 L Forearm/Bip01 L Hand/Bip01 L Finger1/Arma";
    public const string MochilaPath = "Bip01/Bip01 Pelvis/Bip01 Spine/Bip01 Spine1/Mochila";
    public const string BombaPath = "Bip01/Bip01 Pelvis/Bip01 Spine/Bip01 Spine1/Bomba";
    public const string MaletinPath = "Bip01/Bip01 Pelvis/Bip01 Spine/Bip01 Spine1/Bip01 Neck/Bip01 L Clavicle/Bip01 L UpperArm/Bip01 L Forearm/Bip01 L Hand/Maletin";
    public const string CascoPath = "Bip01/Bip01 Pelvis/Bip01 Spine/Bip01 Spine1/Bip01 Neck/Bip01 Head/Bip01 HeadNub/CascoObra";
    public const string ArrowPath = "Arrow";

    public SceneObject[] SpawnPoints = [];
    public SceneObject[] InitialSpawnPoints = [];
    public SceneObject[] Targets = [];
    public SceneObject? Player;
    public SceneObject? PlayerPos;
    /// <summary>Ordinary body looks; slots taken by ordinary targets are emptied when the mission starts.</summary>
    public Material?[] Materials = [];
    /// <summary>Looks reserved for targets whose BadMaterials flag is set.</summary>
    public Material?[] BadMaterials = [];
    public Material[] CitizenMaterials = [];

    /// <summary>The mission template's path for a city, group and mission id.</summary>
    public static string MissionPath(int city, int group, int mission) => $"Levels/{city}/{group}/{mission}";

    /// <summary>The mission template the scene built, or null when there was none to build.</summary>
    public SceneObject? MissionRoot { get; private set; }

    /// <summary>Passers-by created so far, the initial crowd included.</summary>
    public int CitizensCreated { get; private set; }

    protected override void OnCreate()
    {
        var levels = SceneObject.FindWithTag(Tags.MainScripts)?.GetComponent<LevelsManager>();
        if (levels?.ActiveCity is { } city && levels.ActiveMissionGroup is { } group && levels.ActiveMission is { } mission)
        {
            var path = MissionPath(city.Id, group.Id, mission.Id);
            Template? template = null;
            try { template = Resources.LoadTemplate(path); }
            catch (DataTemplateException e) { Log.Error(e.Message); }
            if (template != null) MissionRoot = template.Instantiate();
            else Log.Error($"No mission template '{path}'; the street stays empty.");
        }
        else Log.Error("No active mission; the street stays empty.");

        SpawnPoints = [.. SceneObject.FindAllWithTag(Tags.Spawn)];
        Player = SceneObject.FindWithTag(Tags.Player);
        PlayerPos = SceneObject.FindWithTag(Tags.PlayerPos);
        if (Player != null && PlayerPos != null)
            Player.Transform.SetPositionAndRotation(PlayerPos.Transform.Position, PlayerPos.Transform.Rotation);
        InitialSpawnPoints = [.. SceneObject.FindAllWithTag(Tags.InitialS)];
    }

    protected override void OnStart()
    {
        Targets = [.. SceneObject.FindAllWithTag(Tags.TargetData)];
        foreach (var data in Targets)
        {
            var t = data.GetComponent<TargetScript>();
            if (t == null) continue;
            var template = Resources.LoadTemplate(t.WalkCarretera ? RoadCitizenTemplate : CitizenTemplate);
            if (template == null)
            {
                Log.Error($"No person template for target '{data.Name}'.");
                continue;
            }
            var figure = template.Instantiate();
            figure.Tag = Tags.Target;
            t.SetTargetObject(figure);
            var citizen = figure.GetComponent<Citizen>();
            if (citizen != null && TargetMaterial(t, data.Name) is { } look) citizen.SetMaterial(look);
            Dress(figure, t);
            if (citizen != null)
            {
                if (t.NoPanic) citizen.NoPanic = true;
                if (t.WalkCarretera) citizen.PrefCarretera = true;
                if (t.ShootPlayerPanic) citizen.ShootPlayerPanic = true;
            }
        }

        var pool = new Material[Math.Max(0, Materials.Length - Targets.Length)];
        int n = 0;
        foreach (var m in Materials)
        {
            if (n == pool.Length) break;
            if (m != null) pool[n++] = m;
        }
        CitizenMaterials = n == pool.Length ? pool : pool[..n];

        foreach (var point in InitialSpawnPoints) CreateCitizen(point.Transform.Position);
        InvokeRepeating(nameof(Spawn), SpawnInterval, SpawnInterval);
    }

    // Ordinary targets take their slot and empty it, so no passer-by wears a target's look. A slot another
    // target already took, or one past the end, gives the first look still free.
    Material? TargetMaterial(TargetScript t, string name)
    {
        if (t.BadMaterials)
        {
            if ((uint)t.MaterialIndex < (uint)BadMaterials.Length) return BadMaterials[t.MaterialIndex];
            Log.Error($"Target '{name}': MaterialIndex {t.MaterialIndex} is outside the {BadMaterials.Length} reserved looks.");
            return BadMaterials.FirstOrDefault(m => m != null);
        }
        int index = t.MaterialIndex;
        if ((uint)index >= (uint)Materials.Length)
        {
            Log.Error($"Target '{name}': MaterialIndex {index} is outside the {Materials.Length} looks.");
            index = -1;
        }
        if (index < 0 || Materials[index] == null) index = Array.FindIndex(Materials, m => m != null);
        if (index < 0) return null;
        var look = Materials[index];
        Materials[index] = null;
        return look;
    }

    static void Dress(SceneObject figure, TargetScript t)
    {
        Show(figure, ArmaPath, t.Arma);
        Show(figure, MochilaPath, t.Mochila);
        Show(figure, BombaPath, t.Bomba);
        Show(figure, MaletinPath, t.Maletin);
        Show(figure, CascoPath, t.Casco);
        Show(figure, ArrowPath, t.Tutorial);

        static void Show(SceneObject figure, string path, bool on)
        {
            if (on) figure.Find(path)?.SetActive(true);
        }
    }

    /// <summary>A passer-by at a random spawn point (run every five seconds of game time).</summary>
    public void Spawn()
    {
        if (SpawnPoints.Length == 0) return;
        CreateCitizen(SpawnPoints[Rng.Range(0, SpawnPoints.Length)].Transform.Position);
    }

    public void CreateCitizen(System.Numerics.Vector3 pos)
    {
        var template = Resources.LoadTemplate(CitizenTemplate);
        if (template == null) return;
        var person = template.Instantiate();
        person.Transform.Position = pos;
        if (CitizenMaterials.Length > 0)
            person.GetComponent<Citizen>()?.SetMaterial(CitizenMaterials[Rng.Range(0, CitizenMaterials.Length)]);
        person.SetActive(true);
        CitizensCreated++;
    }
}

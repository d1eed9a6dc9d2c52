using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Game;

namespace Vantage.Content.Kit;

/// <summary>
/// The weapon models, one per catalogue weapon, shared by the arsenal's turntable and the play scene's weapon holder.
/// <para>
/// Frame: the barrel points along +z, y is up, x is the weapon's right; the origin is at the trigger, where the
/// firing hand holds it (the pistol grip hangs below and behind it). Metres at real size: a sniper rifle is about
/// 1.3 m long, an assault rifle about 0.9 m, a pistol about 0.25 m. The root is named after the weapon and tagged
/// "Weapon"; every object is on the "Weapon" layer.
/// </para>
/// <para>
/// Children: "Body", "Grip", "Scope", "Clip", "Ammo" and "Muzzle", each drawing its part and placed where the
/// arsenal camera looks when that part is upgraded; "Barrel", tagged "WeaponBarrel", at the muzzle tip facing
/// +z (where shots leave); "ZoomRef" at the eye point behind the scope or rear sight, with its child "offset" at
/// the model's origin, so the vector from "ZoomRef" to "offset" is where the pivot sits relative to the eye.
/// </para>
/// <para>
/// Upgrades show: the muzzle device lengthens (crown, compensator, brake, suppressor), the optic grows, the
/// magazine gets longer and ammunition levels add rounds to the carrier. A model built with a weapon record follows
/// that record's levels while it lives (<see cref="WeaponModel"/>).
/// </para>
/// </summary>
public static class WeaponModels
{
    /// <summary>The arsenal's display templates live under this path, followed by the weapon's name.</summary>
    public const string DisplayPrefix = "WeaponScreenWeapons/";

    public static readonly string[] PartNames = ["Muzzle", "Ammo", "Body", "Grip", "Scope", "Clip"];

    /// <summary>Whether the arsenal shows a model of this name: a catalogue weapon, or one the looks file draws.</summary>
    public static bool Has(string weaponName) =>
        WeaponsManager.Instance?.GetWeaponWithName(weaponName) != null || WeaponLooks.Current.HasOwn(weaponName);

    /// <summary>
    /// Builds the model of a weapon. With <paramref name="levels"/> the parts show that record's upgrade levels and
    /// follow them; without, every part is at level 0. A weapon without a look of its own in the looks file gets
    /// its class's (by the record's class), so a new catalogue weapon never shows as nothing.
    /// </summary>
    public static SceneObject Build(string weaponName, Weapon? levels, Transform? parent = null)
    {
        var shape = WeaponLooks.Current.Resolve(weaponName, levels?.Class ?? 1);
        var root = new SceneObject(weaponName) { Tag = Tags.Weapon };
        if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
        var material = new Material("Weapon " + weaponName);
        foreach (var part in PartNames) Child(root, part, material);
        Child(root, WeaponDraft.Barrel, material).Tag = Tags.WeaponBarrel;
        var zoom = Child(root, "ZoomRef", null);
        Child(zoom, "offset", null);
        root.Layer = WeaponLayer;
        var model = root.AddComponent<WeaponModel>();
        model.Shape = shape;
        model.Record = levels;
        model.Refresh();
        return root;
    }

    /// <summary>Length the arsenal shows every weapon at, about a rifle's, so a pistol fills the turntable too.</summary>
    public const float DisplayLength = 1.15f;

    /// <summary>
    /// The arsenal's copy of a model: the same parts, centred on the turntable's axis and scaled to
    /// <see cref="DisplayLength"/> (never below real size for long rifles' sake, at most 3.5 times it).
    /// </summary>
    public static SceneObject BuildDisplay(string weaponName, Weapon? levels, Transform? parent = null)
    {
        var root = Build(weaponName, levels, parent);
        var model = root.GetComponent<WeaponModel>()!;
        model.CentreOnOrigin = true;
        model.Refresh();
        root.Transform.LocalScale = Vector3.One * Math.Clamp(DisplayLength / MathF.Max(model.Length, 0.05f), 0.85f, 3.5f);
        return root;
    }

    /// <summary>Registers the display template of every catalogue weapon.</summary>
    public static void Register(Runtime runtime) =>
        runtime.Resources.RegisterTemplateSource(DisplayPrefix, name => Has(name)
            ? new Template(() => BuildDisplay(name, WeaponsManager.Instance?.GetWeaponWithName(name)), DisplayPrefix + name)
            : null);

    static int WeaponLayer => Math.Max(0, Layers.NameToLayer(LayerNames.Weapon));

    static SceneObject Child(SceneObject parent, string name, Material? material)
    {
        var o = new SceneObject(name, parent) { Layer = WeaponLayer };
        if (material != null) o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }
}

/// <summary>
/// On a weapon model: draws its parts at the record's current upgrade levels and redraws them when a level changes,
/// so a purchase shows on the model at once.
/// </summary>
public sealed class WeaponModel : Behaviour
{
    public WeaponShape Shape = null!;
    public Weapon? Record;
    /// <summary>Moves the parts so the middle of the weapon sits on the model's origin (for the turntable).</summary>
    public bool CentreOnOrigin;

    /// <summary>Length of the weapon along its barrel as last drawn, in the model's units.</summary>
    public float Length { get; private set; }

    int drawnKey = -1;

    /// <summary>The levels of the six parts packed into one number, for the per-frame comparison.</summary>
    int LevelKey()
    {
        if (Record == null) return 0;
        int key = 0;
        foreach (var part in PartLevelOrder) key = key * 8 + Math.Clamp(Record.LevelOf(part), 0, 7);
        return key;
    }

    static readonly Enums.Upgrade[] PartLevelOrder =
        [Enums.Upgrade.Muzzle, Enums.Upgrade.Ammo, Enums.Upgrade.Body, Enums.Upgrade.Grip, Enums.Upgrade.Scope, Enums.Upgrade.Clip];

    protected override void OnUpdate()
    {
        if (Record != null && LevelKey() != drawnKey) Refresh();
    }

    /// <summary>Redraws every part and moves the part points, the barrel and the eye point to match.</summary>
    public void Refresh()
    {
        drawnKey = LevelKey();
        int Lv(Enums.Upgrade p) => Record?.LevelOf(p) ?? 0;
        var draft = WeaponMeshes.Draw(Shape, Lv(Enums.Upgrade.Muzzle), Lv(Enums.Upgrade.Ammo), Lv(Enums.Upgrade.Body),
            Lv(Enums.Upgrade.Grip), Lv(Enums.Upgrade.Scope), Lv(Enums.Upgrade.Clip));
        var (min, max) = draft.Bounds();
        Length = max.Z - min.Z;
        var shift = CentreOnOrigin ? -(min + max) / 2 : Vector3.Zero;
        foreach (var part in WeaponModels.PartNames)
        {
            var o = Owner.Find(part);
            if (o == null) continue;
            var at = draft.Anchors.TryGetValue(part, out var a) ? a : Vector3.Zero;
            o.Transform.LocalPosition = at + shift;
            if (o.GetComponent<MeshRenderer>() is { } r) r.Mesh = draft.BuildPart(part, at);
        }
        if (Owner.Find(WeaponDraft.Barrel) is { } barrel)
        {
            barrel.Transform.LocalPosition = draft.Tip + shift;
            if (barrel.GetComponent<MeshRenderer>() is { } r) r.Mesh = draft.BuildPart(WeaponDraft.Barrel, draft.Tip);
        }
        if (Owner.Find("ZoomRef") is { } zoom)
        {
            zoom.Transform.LocalPosition = draft.Eye + shift;
            if (zoom.Find("offset") is { } offset) offset.Transform.LocalPosition = -draft.Eye - shift;
        }
    }
}

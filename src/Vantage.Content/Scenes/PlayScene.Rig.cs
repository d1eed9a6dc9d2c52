using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Game;

namespace Vantage.Content.Scenes;

// The player rig: the view and scope cameras, the weapon holder with one model per weapon, the target and
// bullet cameras and the bullet's holder. The sniper controls add their behaviours here.
public static partial class PlayScene
{
    public const string WeaponHolderName = "WeaponHolder";

    static SceneObject BuildRig()
    {
        var player = new SceneObject("Player") { Tag = Tags.Player };

        var main = new SceneObject("Main Camera", player) { Tag = Tags.MainCamera };
        var mainCam = main.AddComponent<Camera>();
        mainCam.FieldOfView = PlayScreenController.PlainFieldOfView;
        mainCam.Far = 500;

        var zoom = new SceneObject("Zoom Camera", player) { Tag = Tags.ZoomCam };
        var zoomCam = zoom.AddComponent<Camera>();
        zoomCam.FieldOfView = PlayScreenController.PlainFieldOfView;
        zoomCam.Far = 900;
        zoomCam.Depth = 1;
        zoomCam.Enabled = false;

        var holder = new SceneObject(WeaponHolderName, player) { Tag = Tags.WeaponHolder };
        holder.Transform.LocalPosition = new Vector3(0.24f, -0.22f, 0.42f);
        int weaponLayer = Layers.NameToLayer(LayerNames.Weapon);
        foreach (var (name, family) in WeaponNames())
        {
            var model = PlaceholderWeapon(name, family, holder);
            foreach (var o in model.SelfAndDescendants()) o.Layer = weaponLayer;
            model.SetActive(false);
        }

        // The target camera shows the target in a corner for the gentle first missions.
        var targetCam = new SceneObject("Target Camera", player) { Tag = Tags.TargetCam };
        var tc = targetCam.AddComponent<Camera>();
        tc.FieldOfView = 7;
        tc.Far = 600;
        tc.Depth = 2;
        tc.TargetRect = new ViewRect(0.74f, 0.05f, 0.23f, 0.28f);
        tc.Enabled = false;

        var bulletCam = new SceneObject("Bullet Camera") { Tag = Tags.BulletCam };
        var bc = bulletCam.AddComponent<Camera>();
        bc.FieldOfView = 50;
        bc.Depth = 3;
        bc.Enabled = false;

        _ = new SceneObject("BulletScript") { Tag = Tags.BulletScript };
        return player;
    }

    /// <summary>Every weapon of the weapons file with its family, for the holder's models.</summary>
    static IEnumerable<(string Name, int Family)> WeaponNames()
    {
        if (WeaponsManager.Instance is { } weapons)
        {
            foreach (var w in weapons.AllWeapons) yield return (w.Name, w.Class);
            yield break;
        }
        var text = Resources.LoadText(WeaponsManager.WeaponsResource);
        if (text == null) yield break;
        foreach (var w in JsonNode.Parse(text)["Weapons"]?.Elements ?? [])
            yield return (w["Name"]?.AsString() ?? "", w["Class"]?.AsInt() ?? 1);
    }

    static readonly Material WeaponMaterial = new("Weapon");

    /// <summary>A plain rifle shape: stock, body, barrel and, for scoped families, a scope; ZoomRef and offset children.</summary>
    static SceneObject PlaceholderWeapon(string name, int family, SceneObject holder)
    {
        var model = new SceneObject(name, holder) { Tag = Tags.Weapon };
        var body = model.AddComponent<MeshRenderer>();
        body.Mesh = WeaponMesh(family);
        body.Material = WeaponMaterial;
        float barrelEnd = family == 1 ? 0.95f : family == 3 ? 0.7f : 0.6f;
        var barrel = new SceneObject("Barrel", model) { Tag = Tags.WeaponBarrel };
        barrel.Transform.LocalPosition = new Vector3(0, 0.02f, barrelEnd);
        var zoomRef = new SceneObject("ZoomRef", model);
        zoomRef.Transform.LocalPosition = new Vector3(-0.24f, 0.3f, -0.42f);
        var offset = new SceneObject("offset", model);
        offset.Transform.LocalPosition = Vector3.Zero;
        return model;
    }

    static readonly Dictionary<int, Mesh> weaponMeshes = [];

    static Mesh WeaponMesh(int family)
    {
        lock (weaponMeshes)
        {
            if (weaponMeshes.TryGetValue(family, out var m)) return m;
            var dark = Color4.FromHex("#23262b");
            var metal = Color4.FromHex("#4a5058");
            var wood = Color4.FromHex("#6b4a2e");
            var b = new MeshBuilder();
            b.AddBox(new Vector3(0, -0.03f, -0.2f), new Vector3(0.06f, 0.1f, 0.28f), family == 1 ? wood : dark);
            b.AddBox(new Vector3(0, 0, 0.12f), new Vector3(0.07f, 0.09f, 0.42f), dark);
            float length = family == 1 ? 0.6f : family == 3 ? 0.4f : 0.3f;
            b.AddCapsuleBetween(new Vector3(0, 0.02f, 0.3f), new Vector3(0, 0.02f, 0.3f + length), family == 3 ? 0.022f : 0.014f, metal, 8, 2);
            if (family is 1 or 2 or 5)
            {
                b.AddCapsuleBetween(new Vector3(0, 0.085f, 0.0f), new Vector3(0, 0.085f, 0.26f), 0.026f, dark, 10, 2);
                b.AddBox(new Vector3(0, 0.055f, 0.13f), new Vector3(0.02f, 0.03f, 0.05f), metal);
            }
            if (family == 2) b.AddBox(new Vector3(0, -0.1f, 0.12f), new Vector3(0.04f, 0.14f, 0.06f), dark);
            return weaponMeshes[family] = b.Build("Weapon" + family);
        }
    }
}

/*
 * Checks the weapon models built in code: that each catalogue weapon has a complete display
 * template, that a model changes when its weapon is upgraded, and that an unknown weapon still
 * gets a look. The tests work on the named child objects of a model and measure them with Extent,
 * which compares meshes in the model's own frame. Each test registers the game setup on its own
 * host before it loads or builds anything.
 */
using System.Numerics;
using Vantage.Content;
using Vantage.Content.Kit;
using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Game.Tests;

/// <summary>The weapon models that the arsenal's turntable and the play scene's weapon holder show.</summary>
public class WeaponModelTests
{
    static readonly string[] Parts = ["Muzzle", "Ammo", "Body", "Grip", "Scope", "Clip"];

    /// <summary>
    /// Returns the furthest reach of a part along a chosen direction. Each vertex goes from the
    /// part's space to the world and back into the model's, so the model's own placement does not
    /// matter. With p =&gt; -p.Y a lowest vertex at y = -0.12 gives 0.12, the depth below the
    /// origin.
    /// </summary>
    static float Extent(SceneObject model, string part, Func<Vector3, float> along)
    {
        var r = model.Find(part)!.GetComponent<MeshRenderer>()!;
        return r.Mesh!.Positions.Max(p => along(model.Transform.InverseTransformPoint(r.Transform.TransformPoint(p))));
    }

    [Fact]
    public void EveryCatalogueWeaponHasADisplayTemplateWithItsPartsBarrelAndScopeReference()
    {
        using var h = new RootHost();
        GameSetup.Register(h.Host.Runtime);
        var weapons = h.Add<WeaponsManager>().AllWeapons;
        Assert.NotEmpty(weapons);
        foreach (var w in weapons)
        {
            var template = h.Host.Runtime.Resources.LoadTemplate(WeaponModels.DisplayPrefix + w.Name);
            Assert.True(template != null, w.Name);
            var model = template!.Instantiate();
            Assert.Equal(w.Name, model.Name);
            foreach (var part in Parts)
            {
                var o = model.Find(part);
                // The pattern fails on a missing renderer, a missing mesh and an empty mesh alike,
                // so one assert covers them all and names the weapon and part.
                Assert.True(o != null && o.GetComponent<MeshRenderer>()?.Mesh is { TriangleCount: > 0 }, $"{w.Name}: {part}");
            }
            var barrel = model.Find("Barrel")!;
            Assert.Equal(Tags.WeaponBarrel, barrel.Tag);
            // shots leave from the front of the model, along +z
            Assert.True(barrel.Transform.LocalPosition.Z >= Extent(model, "Body", p => p.Z) - 0.05f, w.Name);
            Assert.Equal(Vector3.UnitZ, barrel.Transform.Forward);
            // "offset" sits on the model's origin, so ZoomRef → offset is where the pivot goes relative to the eye
            var zoomRef = model.Find("ZoomRef")!;
            var offset = zoomRef.Find("offset")!;
            Assert.True(Vector3.Distance(offset.Transform.Position, model.Transform.Position) < 1e-5f, w.Name);
            // The eye point has to lie behind the front end of the scope, since +z is the firing
            // direction.
            Assert.True(zoomRef.Transform.LocalPosition.Z < Extent(model, "Scope", p => p.Z), w.Name);
            // Removes this model before the next weapon's is created in the same host.
            SceneObject.Destroy(model);
        }
    }

    [Fact]
    public void HigherLevelsLengthenTheMuzzleGrowTheScopeAndTheMagazineAndTheModelFollowsAPurchase()
    {
        using var h = new RootHost();
        GameSetup.Register(h.Host.Runtime);
        var manager = h.Add<WeaponsManager>();
        foreach (var name in new[] { "Hunting Rifle", "Assault Rifle", "Pump Shotgun", "Service Pistol", "Gauss Rifle" })
        {
            var weapon = manager.GetWeaponWithName(name)!;
            var model = WeaponModels.Build(name, weapon);
            float tip = model.Find("Barrel")!.Transform.LocalPosition.Z;
            // Taken at the starting levels, before the upgrade. Ammo is compared by triangle count
            // because its growth shows in the mesh's detail and not necessarily in its outer size.
            float scope = Extent(model, "Scope", p => p.Y), clip = Extent(model, "Clip", p => -p.Y), ammo = model.Find("Ammo")!.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount;
            // Changes the weapon after its model was built. The step that follows gives the
            // existing model the chance to notice, since Build is not called again.
            foreach (var part in Weapon.StoredPartOrder) weapon.UpgradeLevels![part] = 5;
            h.Host.Step();
            Assert.True(model.Find("Barrel")!.Transform.LocalPosition.Z > tip, $"{name}: muzzle");
            Assert.True(Extent(model, "Scope", p => p.Y) > scope, $"{name}: scope");
            // The pump shotgun is the one weapon here whose clip need not reach lower after an
            // upgrade.
            Assert.True(Extent(model, "Clip", p => -p.Y) > clip || name == "Pump Shotgun", $"{name}: clip");
            Assert.True(model.Find("Ammo")!.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount > ammo, $"{name}: ammo");
            foreach (var part in Weapon.StoredPartOrder) weapon.UpgradeLevels![part] = 0;
        }
    }

    [Fact]
    public void AWeaponWithoutADrawnShapeGetsItsFamilysLookButNoDisplayTemplate()
    {
        using var h = new RootHost();
        GameSetup.Register(h.Host.Runtime);
        var model = WeaponModels.Build("Prototype", new Weapon { Name = "Prototype", Class = 4 });
        Assert.All(Parts, p => Assert.NotNull(model.Find(p)!.GetComponent<MeshRenderer>()!.Mesh));
        // a pistol's size, not a rifle's
        Assert.True(Extent(model, "Body", p => p.Z) < 0.3f);
        // Build works for any weapon passed to it, but a display template is absent for this name,
        // so the two ways of getting a model can give different answers.
        Assert.Null(h.Host.Runtime.Resources.LoadTemplate(WeaponModels.DisplayPrefix + "Prototype"));
    }
}

/*
 * Fires the rifle at posed people in a ControlsRig and checks what a shot does to them, to the
 * clip and to the view. A test usually places people, points the rig with Aim at a height on one
 * of them and calls Fire, then reads the hits and panics recorded by the people and counts the
 * effect objects by template name. Tests of the firing limits call Shooting.Shoot directly and
 * step the host themselves. Timing matters throughout: shots are refused for the first 0.3 s of
 * play, between shots and during a reload.
 */
using System.Numerics;
using Vantage.Content.Templates;
using Vantage.Engine;
using Vantage.Engine.UI;
using Xunit;

namespace Vantage.Game.Tests.Controls;

/// <summary>
/// Needs a living target in the scenes where somebody may be hit, so that the shot does not start
/// the bullet camera.
/// </summary>
public class ShootingTests
{
    [Fact]
    public void Of_two_people_on_the_line_of_fire_only_the_nearer_is_hurt_both_bleed_and_both_are_put_back()
    {
        using var rig = new ControlsRig().Play();
        var near = rig.Person(new Vector3(0, 0, 10));
        var far = rig.Person(new Vector3(0.05f, 0, 14));
        var bystander = rig.Person(new Vector3(8, 0, 10));
        rig.Person(new Vector3(-8, 0, 10), target: true); // alive, so no bullet camera
        var route = rig.Route();
        rig.Aim(near.At(1.3f));
        rig.Fire();

        // The pair is (from behind, head). LastHits lists both people on the line, nearest first,
        // yet only the first of them is told of a hit; the other merely bleeds.
        Assert.Equal([(false, false)], near.Hits);
        Assert.Empty(far.Hits);
        Assert.Equal(2, rig.Shooting.LastHits.Count);
        Assert.Same(near, rig.Shooting.LastHits[0].Cit);
        Assert.Equal(2, rig.Count(ShotTemplates.Blood));
        foreach (var p in new[] { near, far })
        {
            // The exact collider and the updater are on just for the shot's test; afterwards the
            // coarse collider must be back in charge, or later frames would keep paying for exact
            // bodies.
            Assert.True(p.Coarse.Enabled);
            Assert.False(p.Exact.Enabled);
            Assert.False(p.Updater.Enabled);
            // the mark lies on the body, facing back along the shot towards the shooter
            var mark = p.Owner.Find(ShotTemplates.Blood)!.Transform;
            // A dot product below -0.7 means the mark faces back to within about 45 degrees of the
            // shot's line.
            Assert.True(Vector3.Dot(mark.Forward, rig.Player.Transform.Forward) < -0.7f);
        }
        // every shot sends the whole crowd running and the targets fleeing
        Assert.Equal([1, 1, 1], new[] { near.Panics, far.Panics, bystander.Panics });
        Assert.Equal(1, route.Escapes);
        Assert.False(rig.BulletCam.Enabled);

        // a second shot re-bakes into the same collider mesh, which is tested as it stands: no mesh is made
        // or dropped per shot, and no triangle tree is built for a single test
        var baked = far.Exact.Mesh;
        rig.Fire();
        Assert.Same(baked, far.Exact.Mesh);
        // Two shots give two direct tests and no tree builds.
        Assert.Equal((0, 2), (far.Exact.Builds, far.Exact.DirectTests));
    }

    [Fact]
    public void Blood_is_left_out_when_the_setting_is_off_and_goes_with_its_person()
    {
        using var rig = new ControlsRig().Play();
        rig.Person(new Vector3(-8, 0, 10), target: true);
        var a = rig.Person(new Vector3(0, 0, 10));
        rig.Aim(a.At(1.3f));
        // This setting is static and outlives the rig, so the test turns it on again for its
        // second half.
        SettingsManager.IS_BLOOD_ACTIVE = false;
        rig.Fire();
        Assert.Equal(0, rig.Count(ShotTemplates.Blood));

        SettingsManager.IS_BLOOD_ACTIVE = true;
        rig.Fire();
        Assert.Equal(1, rig.Count(ShotTemplates.Blood));
        SceneObject.Destroy(a.Owner);
        // The blood is counted only after a frame has run, as Destroy is followed by a Step before
        // the mark must be gone.
        rig.Host.Step();
        Assert.Equal(0, rig.Count(ShotTemplates.Blood));
    }

    [Fact]
    public void A_shot_between_the_legs_is_a_miss_that_flies_a_tracer_which_is_gone_within_its_reach()
    {
        using var rig = new ControlsRig().Play();
        var person = rig.Person(new Vector3(0, 0, 10));
        rig.Person(new Vector3(-8, 0, 10), target: true);
        // At 0.35 above the ground the line passes between the legs, so it is the exact body shape
        // that decides and not a box around the person.
        rig.Aim(person.At(0.35f));
        rig.Fire();

        Assert.Empty(person.Hits);
        Assert.Empty(rig.Shooting.LastHits);
        Assert.Equal(1, person.Panics);
        Assert.Equal(1, rig.Count(ShotTemplates.BulletTrail));
        var tracer = rig.Host.Runtime.FindByName(ShotTemplates.BulletTrail)!;
        rig.Host.Step(3);
        // More than 5 units ahead after three frames, or 0.05 s, shows that the tracer travels and
        // does not just hang at the barrel.
        Assert.True(Vector3.Dot(tracer.Transform.Position - rig.Player.Transform.Position, rig.Player.Transform.Forward) > 5f);
        rig.Host.StepSeconds(1f);
        Assert.Equal(0, rig.Count(ShotTemplates.BulletTrail));
    }

    [Theory]
    [InlineData(180f, 1.3f, false, false)] // facing the shooter, chest
    [InlineData(0f, 1.3f, true, false)]    // walking away: struck from behind
    [InlineData(180f, 1.72f, false, true)] // the head
    public void A_hit_knows_whether_it_came_from_behind_and_struck_the_head(float yaw, float height, bool back, bool head)
    {
        // The shooter looks along +Z at a person 10 units away, so yaw 180 turns the person's face
        // to the shooter and yaw 0 turns the back.
        using var rig = new ControlsRig().Play();
        rig.Person(new Vector3(-8, 0, 10), target: true);
        var person = rig.Person(new Vector3(0, 0, 10), yaw);
        rig.Aim(person.At(height));
        rig.Fire();
        Assert.Equal([(back, head)], person.Hits);
    }

    [Fact]
    public void The_last_bullet_starts_the_reload_and_firing_comes_back_after_the_reload_time()
    {
        using var rig = new ControlsRig(new RigWeapon(ClipSize: 12, ReloadTime: 1.2f)).Play();
        Assert.Equal(12, rig.BulletHolder.Transform.ChildCount);
        Assert.Equal(-4f, rig.BulletHolder.GetComponent<HorizontalLayout>()!.Spacing);

        // With one bullet left, icon 0 is full white and icon 1, already spent, is a faint black.
        rig.Shooting.BulletCount = 1;
        Assert.Equal(Color4Of(rig, 0), new Engine.Rendering.Color4(1, 1, 1, 1));
        Assert.Equal(Color4Of(rig, 1), new Engine.Rendering.Color4(0, 0, 0, 0.3f));
        rig.Slider.Value = 3;
        rig.Screen.UpdateZoom();
        rig.Fire();
        // Later waits are worked out from this moment, so the frames spent in between do not shift
        // the checkpoints.
        double fired = rig.Time;
        rig.Host.Step();
        Assert.Equal(0, rig.Shooting.BulletCount);
        Assert.True(rig.Screen.IsReloading);
        Assert.Equal(1f, rig.Screen.CurrentZoom); // out of the scope while reloading
        Assert.True(rig.Animations.TweenToReloadPos);

        // Twelve bullets over 1.2 s is one per 0.1 s; from 0.3 s to 0.55 s that makes two or
        // three, depending on the frame in which the first one lands.
        rig.Host.StepSeconds(0.55f - (float)(rig.Time - fired));
        Assert.InRange(rig.Shooting.BulletCount, 2, 3); // refilling one by one, from 0.3 s on
        // The clip is full before the reload is over: at 1.45 s firing is still refused and at
        // 1.55 s it is allowed, which fits an end at 0.3 + 1.2 = 1.5 s. A full clip is therefore
        // no sign that the rifle is ready.
        rig.Host.StepSeconds(1.45f - (float)(rig.Time - fired));
        Assert.Equal(12, rig.Shooting.BulletCount);
        rig.Shooting.Shoot();
        rig.Host.Step();
        Assert.Equal(12, rig.Shooting.BulletCount); // still reloading: refused

        rig.Host.StepSeconds(1.55f - (float)(rig.Time - fired));
        Assert.False(rig.Screen.IsReloading);
        rig.Shooting.Shoot();
        rig.Host.Step();
        Assert.Equal(11, rig.Shooting.BulletCount);
    }

    static Engine.Rendering.Color4 Color4Of(ControlsRig rig, int icon) => rig.Shooting.bullets[icon].GetComponent<Image>()!.Color;

    [Fact]
    public void Shots_are_refused_for_the_first_three_tenths_and_between_shots()
    {
        using var rig = new ControlsRig().Play();
        rig.Shooting.Shoot();
        rig.Host.Step();
        Assert.Equal(5, rig.Shooting.BulletCount);
        // Just past the 0.3 s delay. Of the two calls that follow in the same frame, the second
        // meets the interval between shots, so the clip goes from 5 to 4 and not to 3.
        rig.Host.StepSeconds(0.32f);
        rig.Shooting.Shoot();
        rig.Shooting.Shoot();
        rig.Host.Step();
        Assert.Equal(4, rig.Shooting.BulletCount);
    }

    [Fact]
    public void The_plain_view_shows_recoil_and_a_short_muzzle_flash_and_the_scope_view_neither()
    {
        using var rig = new ControlsRig().Play();
        rig.Fire();
        Assert.True(rig.Recoil.IsPlaying);
        Assert.Equal(1, rig.Count(ShotTemplates.MuzzleFlash));
        rig.Host.StepSeconds(0.15f);
        Assert.Equal(0, rig.Count(ShotTemplates.MuzzleFlash));

        // Lets the first shot's recoil run out, since otherwise it would still be playing when the
        // scope shot is checked.
        rig.Host.StepSeconds(0.5f);
        rig.Slider.Value = 4;
        rig.Fire();
        Assert.False(rig.Recoil.IsPlaying);
        Assert.Equal(0, rig.Count(ShotTemplates.MuzzleFlash));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Holding_the_fire_control_keeps_firing_class_2_weapons_in_the_physics_step(int weaponClass, bool fires)
    {
        using var rig = new ControlsRig(new RigWeapon(Class: weaponClass, ClipSize: 30)).Play();
        rig.FireControl.buttonPressed = true;
        // 1.05 s lies midway between the third shot at 0.9 s and a fourth at 1.2 s, so a frame
        // more or less cannot change the count. Class 2 ends at 30 - 3 = 27, while class 1 ignores
        // the held control.
        rig.Host.StepSeconds(1.05f);
        rig.FireControl.buttonPressed = false;
        rig.Host.Step();
        // shots at 0.3, 0.6 and 0.9 s: the interval limits the held fire
        Assert.Equal(fires ? 27 : 30, rig.Shooting.BulletCount);
    }
}

/*
 * Follows the bullet camera through its states on a ControlsRig: the launch, the flight, the
 * slow-motion kill and the hand-back to the player. The world stands still during launch and
 * flight, so those phases are timed by the real-time clock, while the delays that run in game time
 * begin to count only afterwards. Other tests cover when the camera must not start, an impact too
 * close for a full flight, and the separate camera that watches a target.
 */
using System.Numerics;
using Vantage.Engine;
using Xunit;

namespace Vantage.Game.Tests.Controls;

public class BulletCamTests
{
    [Fact]
    public void Killing_the_last_target_at_100_m_freezes_the_world_for_a_2_s_launch_and_a_5_s_flight()
    {
        using var rig = new ControlsRig().Play();
        var target = rig.Person(new Vector3(0, 0, 100), target: true);
        // A bystander well away from the line of fire, there to show that nobody else is hit while
        // the world is frozen.
        var citizen = rig.Person(new Vector3(5, 0, 60));
        rig.Aim(target.At(1.3f));
        rig.Fire();
        // Start and end are taken from the real-time clock, because game time does not advance at
        // scale 0.
        double start = rig.Host.Runtime.Time.RealTimeSinceStartup;

        Assert.True(target.IsDead);
        Assert.Equal(0f, rig.Host.Runtime.Time.Scale);
        Assert.True(rig.BulletCam.Enabled);
        Assert.True(rig.Look.DontMove);
        Assert.Equal(CreateBullet.Launch, rig.BulletScript.State);
        var camRotation = rig.BulletCam.Transform.Rotation;
        // the bullet flies to where the target was struck
        Assert.Equal(rig.Shooting.LastHits[0].Point, rig.BulletScript.TargetPos);

        rig.Host.StepSeconds(1.9f);
        Assert.Equal(CreateBullet.Launch, rig.BulletScript.State);
        // 1.9 s lies just inside the launch of 2 s, and 1.9 + 4.8 = 6.7 s just inside the flight
        // that ends at 7 s.
        rig.Host.StepSeconds(4.8f);
        Assert.Equal(CreateBullet.Flight, rig.BulletScript.State);
        Assert.Equal(0f, rig.Host.Runtime.Time.Scale);
        Assert.Equal(5, rig.Shooting.BulletCount); // the bullet leaves the clip only once time runs again
        Assert.Empty(citizen.Hits);
        Assert.Equal(camRotation, rig.BulletCam.Transform.Rotation);

        Assert.True(rig.Host.StepUntil(() => rig.BulletScript.State == CreateBullet.Done, 1f));
        double end = rig.Host.Runtime.Time.RealTimeSinceStartup;
        Assert.InRange(end - start, 6.9, 7.1);
        Assert.Equal(1, rig.Screen.LastTargetDowns);
        Assert.Equal(0, rig.Count(CreateBullet.BulletResource));
        // the kill in slow motion while the camera hands back: 0.5 s of game time at a quarter speed
        Assert.Equal(CreateBullet.KillSlowMotion, rig.Host.Runtime.Time.Scale);

        rig.Host.StepSeconds(2.2f);
        Assert.Equal(1f, rig.Host.Runtime.Time.Scale);
        // The screen asked for success 0.3 s of game time after activation, but time was frozen
        // until the flight ended. At a quarter speed the wait becomes 0.3 / 0.25 = 1.2 s of real
        // time, and the 0.5 s hand-back becomes 2 s, both within the 2.2 s stepped above.
        Assert.InRange(rig.Screen.SucceededAt!.Value - end, 0.3 / CreateBullet.KillSlowMotion - 0.05, 0.3 / CreateBullet.KillSlowMotion + 0.05);
        Assert.InRange(rig.Screen.DeactivatedAt!.Value - end, 0.5 / CreateBullet.KillSlowMotion - 0.05, 0.5 / CreateBullet.KillSlowMotion + 0.05);
        Assert.False(rig.BulletCam.Enabled);
        Assert.False(rig.Look.DontMove);
        Assert.Equal(4, rig.Shooting.BulletCount);
        Assert.Equal(camRotation, rig.BulletCam.Transform.Rotation);
    }

    [Fact]
    public void Killing_a_target_while_another_is_shown_does_not_start_it_but_a_hidden_one_does_not_count()
    {
        using var rig = new ControlsRig().Play();
        var first = rig.Person(new Vector3(0, 0, 20), target: true);
        var second = rig.Person(new Vector3(6, 0, 20), target: true);
        var hidden = rig.Person(new Vector3(-6, 0, 20), target: true);
        hidden.Owner.SetActive(false); // its route has not reached its spawn step yet
        rig.Aim(first.At(1.3f));
        rig.Fire();
        Assert.True(first.IsDead);
        // The second target is still alive and shown, so this kill is an ordinary one and time
        // keeps running.
        Assert.Equal(CreateBullet.Idle, rig.BulletScript.State);
        Assert.Equal(1f, rig.Host.Runtime.Time.Scale);

        rig.Aim(second.At(1.3f));
        rig.Fire();
        Assert.True(second.IsDead);
        Assert.Equal(CreateBullet.Launch, rig.BulletScript.State);
        // Three targets were created, but the hidden one must not be in the list, or its being
        // alive would hold the bullet camera back.
        Assert.Equal(2, rig.Screen.Targets.Count);
    }

    [Fact]
    public void A_very_close_impact_keeps_the_camera_where_the_launch_left_it_and_ends_at_once()
    {
        using var rig = new ControlsRig().Play();
        rig.Host.Runtime.MakeCurrent();
        // Calls the script directly instead of shooting, so that the distance to the impact can be
        // set to just 1.5.
        rig.BulletScript.FireBullet(Vector3.Zero, new Vector3(0, 0, 1.5f), Quaternion.Identity);
        rig.Host.StepSeconds(2.02f);
        Assert.Equal(CreateBullet.Flight, rig.BulletScript.State);
        var camAtLaunchEnd = rig.BulletCam.Transform.Position;
        // A normal flight takes 5 s; finishing within 0.2 s shows that it was cut short.
        Assert.True(rig.Host.StepUntil(() => rig.BulletScript.State == CreateBullet.Done, 0.2f));
        Assert.Equal(camAtLaunchEnd, rig.BulletCam.Transform.Position);
    }

    [Fact]
    public void The_target_camera_faces_its_target_and_moves_on_to_the_next_when_it_is_gone()
    {
        using var rig = new ControlsRig();
        var a = rig.Person(new Vector3(0, 0, 20), yaw: 90f, target: true);
        var b = rig.Person(new Vector3(10, 0, 30), yaw: 0f, target: true);
        var cam = new SceneObject("TargetCam") { Tag = Tags.TargetCam }.AddComponent<TargetCamScript>();
        rig.Host.Step(2);
        Assert.Same(a.Owner, cam.Target);
        // The camera's place is given in the target's own frame, one up and 2.3 in front. For the
        // second target, at (10, 0, 30) with yaw 0, that is (10, 1, 32.3).
        Assert.Equal(a.Transform.TransformPoint(new Vector3(0, 1, 2.3f)), cam.Transform.Position, new Vec(1e-3f));
        // A dot product below -0.99 means the two look at each other, to within about 8 degrees.
        Assert.True(Vector3.Dot(cam.Transform.Forward, a.Transform.Forward) < -0.99f);

        SceneObject.Destroy(a.Owner);
        rig.Host.Step(2);
        Assert.Same(b.Owner, cam.Target);
        Assert.Equal(b.Transform.TransformPoint(new Vector3(0, 1, 2.3f)), cam.Transform.Position, new Vec(1e-3f));
    }
}

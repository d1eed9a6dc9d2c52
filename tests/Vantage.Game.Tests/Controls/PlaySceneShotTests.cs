using System.Numerics;
using Vantage.Engine;
using Vantage.Game.Tests.MissionPlay;
using Xunit;

namespace Vantage.Game.Tests.Controls;

/// <summary>The first mission in the real play scene, played with the real rifle: aimed, zoomed and fired.</summary>
public class PlaySceneShotTests
{
    /// <summary>Turns the view until the swaying barrel points at <paramref name="point"/>, as a player steadies the aim.</summary>
    internal static void AimAt(MissionWorld w, Vector3 point)
    {
        var look = w.Runtime.FindWithTag(Tags.Player)!.GetComponent<PlayerLook>()!;
        for (int i = 0; i < 40; i++)
        {
            var barrel = w.Runtime.FindWithTag(Tags.WeaponBarrel)!.Transform;
            var want = Vector3.Normalize(point - barrel.Position);
            var have = barrel.Forward;
            float yaw = MathF.Atan2(want.X, want.Z) - MathF.Atan2(have.X, have.Z);
            float pitch = MathF.Asin(-want.Y) - MathF.Asin(-have.Y);
            if (MathF.Abs(yaw) < 2e-4f && MathF.Abs(pitch) < 2e-4f) return;
            look.PlayerYTargetAngle += yaw * Angles.Rad2Deg;
            look.PlayerXTargetAngle += pitch * Angles.Rad2Deg;
            w.Host.Step();
        }
    }

    static PlayerShooting Rifle(MissionWorld w) => w.Runtime.FindWithTag(Tags.WeaponBarrel)!.GetComponent<PlayerShooting>()!;

    /// <summary>Fires at a person's chest until it falls; false if it never did.</summary>
    static bool ShootDown(MissionWorld w, Citizen person)
    {
        for (int shot = 0; shot < 12 && !person.IsDead; shot++)
        {
            w.Host.StepUntil(() => !w.Play.IsReloading && Rifle(w).timer >= Rifle(w).timeBetweenBullets, 5f);
            AimAt(w, person.Transform.TransformPoint(new Vector3(0, 1.3f, 0)));
            w.Do(w.Play.AttemptShoot);
        }
        return person.IsDead;
    }

    [Fact]
    public void After_ten_shots_in_the_plain_view_the_rifle_is_back_in_the_hands_and_fires_from_there()
    {
        using var w = new MissionWorld();
        w.StartPlaying();
        w.Host.StepSeconds(0.5f);
        var player = w.Runtime.FindWithTag(Tags.Player)!.Transform;
        var holder = w.Runtime.FindWithTag(Tags.WeaponHolder)!.Transform;
        var barrel = w.Runtime.FindWithTag(Tags.WeaponBarrel)!.Transform;
        var rest = holder.LocalPosition;
        Assert.True(rest.Length() > 0.1f, "the holder rests away from the eye");
        // over the roofs opposite, so no shot strikes anyone
        AimAt(w, player.Position + player.Forward * 100f + new Vector3(0, 40f, 0));
        // where the barrel sits seen from the rig, which the sway moves by millimetres only
        var barrelAtRest = player.InverseTransformPoint(barrel.Position);
        for (int shot = 0; shot < 10; shot++)
        {
            w.Host.StepUntil(() => !w.Play.IsReloading && Rifle(w).timer >= Rifle(w).timeBetweenBullets, 10f);
            // the reload pose eases back into the hands
            w.Host.StepSeconds(0.8f);
            var before = player.InverseTransformPoint(barrel.Position);
            Assert.True(Vector3.Distance(barrelAtRest, before) < 0.03f, $"shot {shot + 1} starts {Vector3.Distance(barrelAtRest, before):0.000} m off the barrel's rest");
            w.Do(w.Play.AttemptShoot);
        }
        w.Host.StepSeconds(1f);
        Assert.True(Vector3.Distance(rest, holder.LocalPosition) < 1e-3f, $"the holder rests at {holder.LocalPosition}, not {rest}");
    }

    [Fact]
    public void Shooting_down_the_target_through_the_scope_runs_the_bullet_camera_and_pays_the_mission()
    {
        using var w = new MissionWorld();
        w.StartPlaying();
        int coins = w.Shell.Coins.Coin;
        var route = w.Target(0);
        Assert.True(w.Host.StepUntil(() => route.TargetObj is { ActiveInHierarchy: true }, 30f));
        var target = route.TargetObj!;
        w.Do(() => w.Play.ZoomSlider!.Value = 3);
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Play.ZoomCam!.Enabled);

        Assert.True(ShootDown(w, target.GetComponent<Citizen>()!));
        Assert.Equal(0f, w.TimeScale);
        Assert.True(w.Play.BulletCam!.Enabled);
        Assert.True(w.Play.BulletCamActive);
        Assert.False(w.Play.ZoomCam.Enabled); // the zoom drops while the bullet flies

        Assert.True(w.Host.StepUntil(() => w.Has("SucceedPanel"), 30f));
        Assert.Equal(1f, w.TimeScale);
        Assert.False(w.Play.BulletCam.Enabled);
        Assert.True(w.Mission.Completed);
        Assert.True(w.Shell.Coins.Coin > coins);
    }

    [Fact]
    public void Shooting_down_a_passer_by_fails_the_mission()
    {
        using var w = new MissionWorld();
        w.StartPlaying();
        w.Host.StepSeconds(1f);
        // the passer-by nearest the middle of the view, so the look limits let the aim reach them
        var player = w.Runtime.FindWithTag(Tags.Player)!.Transform;
        var victim = w.Crowd.OrderByDescending(c => Vector3.Dot(Vector3.Normalize(c.Transform.Position - player.Position), player.Forward)).First();
        Assert.True(ShootDown(w, victim));
        Assert.True(w.Host.StepUntil(() => w.Has("FailedPanel"), 10f));
        Assert.Equal(w.Word(nameof(Enums.GameOverType.CitizenDead)), w.Text("FailReasonText"));
        Assert.False(w.Mission.Completed);
    }
}

using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Physics;
using Vantage.Engine.UI;
using Vantage.Game.Tests.MissionPlay;
using Xunit;

namespace Vantage.Game.Tests.Controls;

/// <summary>How a shot answers the player in the real play scene: the kill, the skip, the scope's mask, a miss, a hit.</summary>
public class ShotFeelTests
{
    static Transform Barrel(MissionWorld w) => w.Runtime.FindWithTag(Tags.WeaponBarrel)!.Transform;
    static PlayerShooting Rifle(MissionWorld w) => Barrel(w).Owner.GetComponent<PlayerShooting>()!;
    static PlayerLook Look(MissionWorld w) => w.Runtime.FindWithTag(Tags.Player)!.GetComponent<PlayerLook>()!;

    /// <summary>Turns the view until <paramref name="line"/> (the barrel, or the scope's middle) points at the point.</summary>
    static void Point(MissionWorld w, Func<Transform> line, Vector3 point)
    {
        for (int i = 0; i < 60; i++)
        {
            var from = line();
            var want = Vector3.Normalize(point - from.Position);
            var have = from.Forward;
            float yaw = MathF.Atan2(want.X, want.Z) - MathF.Atan2(have.X, have.Z);
            float pitch = MathF.Asin(-want.Y) - MathF.Asin(-have.Y);
            if (MathF.Abs(yaw) < 1e-4f && MathF.Abs(pitch) < 1e-4f) return;
            Look(w).PlayerYTargetAngle += yaw * Angles.Rad2Deg;
            Look(w).PlayerXTargetAngle += pitch * Angles.Rad2Deg;
            w.Host.Step();
        }
    }

    static void Ready(MissionWorld w) =>
        w.Host.StepUntil(() => !w.Play.IsReloading && Rifle(w).timer >= Rifle(w).timeBetweenBullets, 10f);

    /// <summary>Shoots the first target down through the scope; true once the kill is being shown.</summary>
    static bool KillTheTarget(MissionWorld w)
    {
        var route = w.Target(0);
        Assert.True(w.Host.StepUntil(() => route.TargetObj is { ActiveInHierarchy: true }, 30f));
        w.Do(() => w.Play.ZoomSlider!.Value = 3);
        w.Host.StepSeconds(0.5f);
        var person = route.TargetObj!.GetComponent<Citizen>()!;
        for (int shot = 0; shot < 12 && !person.IsDead; shot++)
        {
            Ready(w);
            Point(w, () => Barrel(w), person.Transform.TransformPoint(new Vector3(0, 1.3f, 0)));
            w.Do(w.Play.AttemptShoot);
        }
        return w.Play.KillShowing;
    }

    [Fact]
    public void The_kill_is_shown_without_the_HUD_and_skipping_it_ends_it_at_once_with_the_same_payout()
    {
        int watched, skipped;
        using (var w = new MissionWorld())
        {
            w.StartPlaying();
            int before = w.Shell.Coins.Coin;
            Assert.True(KillTheTarget(w));
            foreach (var hud in new[] { "ZoomSlider", "BulletBaseContainer", "InfoButton", "Crosshair", "Reticle", "HitMarker" })
                Assert.False(w.Has(hud), $"{hud} shows during the kill");
            Assert.False(w.Play.TargetCam!.Enabled);
            Assert.True(w.Host.StepUntil(() => w.Has("SucceedPanel"), 30f));
            // the reticle stays away after the hand-back from the bullet camera
            Assert.False(w.Has("Reticle"));
            watched = w.Shell.Coins.Coin - before;
        }
        using (var w = new MissionWorld())
        {
            w.StartPlaying();
            int before = w.Shell.Coins.Coin;
            Assert.True(KillTheTarget(w));
            Assert.Equal(0f, w.TimeScale);
            w.Host.KeyDown(Key.Space);
            w.Host.Step();
            w.Host.KeyUp(Key.Space);
            w.Host.Step();
            // straight to the end: the world runs again, the bullet camera is off, and no pause panel came up
            Assert.Equal(1f, w.TimeScale);
            Assert.False(w.Play.BulletCam!.Enabled);
            Assert.False(w.Has("InfoPanel"));
            Assert.True(w.Host.StepUntil(() => w.Has("SucceedPanel"), 4f));
            skipped = w.Shell.Coins.Coin - before;
            Assert.True(w.Mission.Completed);
        }
        Assert.True(watched > 0);
        Assert.Equal(watched, skipped);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 1920)]
    public void In_the_scope_everything_outside_the_lens_is_black_at_every_window_shape(int width, int height)
    {
        using var w = new MissionWorld();
        w.Host.ScreenSize = new Vector2(width, height);
        // the briefing lays itself out again for the new shape before its button is pressed
        w.Host.Step();
        w.StartPlaying();
        w.Do(() => w.Play.ZoomSlider!.Value = 3);
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Play.ZoomCam!.Enabled);
        var lens = w.Play.ZoomImage!.Find("Lens")!;
        var glass = UiRect.Of(lens).ScreenRect;
        var covers = new[] { "MaskLeft", "MaskRight", "MaskTop", "MaskBottom" }.Select(n => UiRect.Of(lens.Find(n)!).ScreenRect).ToArray();
        var centre = new Vector2(glass.X + glass.Width / 2, glass.Y + glass.Height / 2);
        // the lens picture is black beyond 0.495 of its width from its middle
        float radius = 0.495f * glass.Width;
        for (float y = 0.5f; y < height; y += height / 48f)
            for (float x = 0.5f; x < width; x += width / 48f)
            {
                bool inGlass = x >= glass.X && x <= glass.X + glass.Width && y >= glass.Y && y <= glass.Y + glass.Height;
                if (Vector2.Distance(new Vector2(x, y), centre) < radius) continue;
                bool black = inGlass || covers.Any(r => x >= r.X && x <= r.X + r.Width && y >= r.Y && y <= r.Y + r.Height);
                Assert.True(black, $"the street shows at {x:0},{y:0} of a {width}x{height} window");
            }
    }

    [Fact]
    public void A_miss_leaves_a_mark_where_it_strikes_the_street_and_a_hit_that_does_not_kill_shows_the_marker()
    {
        using var w = new MissionWorld();
        w.StartPlaying();
        w.Host.StepSeconds(0.5f);
        var player = w.Runtime.FindWithTag(Tags.Player)!.Transform;
        // the roadway ahead and below, well clear of the roof's edge
        var road = player.Position + player.Forward * 70f;
        road.Y = 0f;
        Ready(w);
        Point(w, () => Barrel(w), road);
        Assert.Equal(0, Rifle(w).ResolveShot(new Ray(Barrel(w).Position, Barrel(w).Forward), blood: false));
        w.Do(w.Play.AttemptShoot);
        w.Host.Step();
        var impact = w.Runtime.FindAll<ShortLife>().Select(s => s.Owner).FirstOrDefault(o => o.Name == PlayerShooting.ImpactResource);
        Assert.NotNull(impact);
        Assert.True(Vector3.Distance(impact!.Transform.Position, road) < 2f, $"the mark is at {impact.Transform.Position}, the shot went to {road}");
        w.Host.StepSeconds(4.5f);
        Assert.DoesNotContain(w.Runtime.FindAll<ShortLife>(), s => s.Owner.Name == PlayerShooting.ImpactResource);

        // a body shot takes less than a passer-by's health: it stays up, and the marker shows for a moment
        var passerBy = w.Crowd.OrderBy(c => Vector3.Distance(c.Transform.Position, road)).First();
        Ready(w);
        Point(w, () => Barrel(w), passerBy.Transform.TransformPoint(new Vector3(0, 1.3f, 0)));
        w.Do(w.Play.AttemptShoot);
        if (passerBy.Health < 100 && !passerBy.IsDead)
        {
            w.Host.Step();
            Assert.True(w.Has("HitMarker"));
            w.Host.StepSeconds(0.5f);
            Assert.False(w.Has("HitMarker"));
        }
        else Assert.Fail("the shot at the passer-by's chest did not hit it");
    }

    [Fact]
    public void At_1x_the_target_arrow_keeps_a_readable_size_with_its_tip_just_over_the_head()
    {
        using var w = new MissionWorld();
        w.StartPlaying();
        var route = w.Target(0);
        Assert.True(w.Host.StepUntil(() => route.TargetObj is { ActiveInHierarchy: true }, 30f));
        var person = route.TargetObj!.Transform;
        var arrow = person.Owner.Find("Arrow")!.Transform;
        var view = w.Runtime.FindWithTag(Tags.MainCamera)!.GetComponent<Engine.Rendering.Camera>()!;
        float height = w.Host.ScreenSize.Y;
        for (int i = 0; i < 40; i++)
        {
            w.Host.StepSeconds(0.25f);
            // the arrow's mesh runs from its tip at 2.15 m to 2.73 m, before it grows
            var tip = arrow.TransformPoint(new Vector3(0, 2.15f, 0));
            var top = arrow.TransformPoint(new Vector3(0, 2.73f, 0));
            float pixels = (view.WorldToViewportPoint(top).Y - view.WorldToViewportPoint(tip).Y) * height;
            float distance = Vector3.Distance(view.Transform.Position, person.Position);
            Assert.True(pixels >= 20f * height / 720f, $"{pixels:0} px tall at {distance:0} m");
            // over the head however much it grew (the bob is 8 cm)
            float above = tip.Y - person.Position.Y;
            Assert.True(above is > 2.0f and < 2.3f, $"the tip {above:0.00} m over the feet at {distance:0} m, grown {arrow.LocalScale.Y:0.0}x");
        }
    }

    [Fact]
    public void A_shot_goes_where_the_reticle_is_the_middle_of_the_swaying_scope_on_a_standing_chest_hits()
    {
        using var w = new MissionWorld();
        w.StartPlaying();
        var route = w.Target(0);
        // the first target's route stops for a while: there it stands
        Assert.True(w.Host.StepUntil(() => route.TargetObj is { ActiveInHierarchy: true } && route.actionData?.Type == Enums.Action.Wait, 60f));
        w.Do(() => w.Play.ZoomSlider!.Value = 4);
        w.Host.StepSeconds(1.3f);
        var person = route.TargetObj!.GetComponent<Citizen>()!;
        var scope = w.Play.ZoomCam!.Transform;
        int health = person.Health;
        // the player puts the reticle's middle on the chest and fires at once, sway and all
        Point(w, () => scope, person.Transform.TransformPoint(new Vector3(0, 1.3f, 0)));
        var b = Barrel(w);
        string seen = $"scope {scope.Position} {scope.Forward} barrel {b.Position} {b.Forward} angle {MathF.Acos(Math.Clamp(Vector3.Dot(scope.Forward, b.Forward), -1, 1)) * Angles.Rad2Deg:0.000}";
        w.Do(w.Play.AttemptShoot);
        Assert.True(person.IsDead || person.Health < health, "the shot missed the chest under the reticle: " + seen);
    }
}

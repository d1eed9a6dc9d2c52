using System.Numerics;
using Vantage.Content.Streets;
using Vantage.Engine;
using Vantage.Engine.Physics;
using Vantage.Game.Tests.MissionPlay;
using Xunit;

namespace Vantage.Game.Tests.Controls;

/// <summary>Shots at the cars of the real play scene's street: the mark stays on the car, and the car takes the bullet.</summary>
public class CarShotTests
{
    static Transform Barrel(MissionWorld w) => w.Runtime.FindWithTag(Tags.WeaponBarrel)!.Transform;
    static PlayerShooting Rifle(MissionWorld w) => Barrel(w).Owner.GetComponent<PlayerShooting>()!;
    static StreetTraffic Traffic(MissionWorld w) => w.Runtime.FindAll<StreetTraffic>()[0];

    [Fact]
    public void A_shot_at_a_moving_car_marks_its_body_and_the_mark_drives_off_with_it()
    {
        using var w = new MissionWorld();
        w.StartPlaying();
        var player = w.Runtime.FindWithTag(Tags.Player)!.Transform;
        var traffic = Traffic(w);
        // a car driving past in the middle of the view, not too far off
        bool InView(StreetTraffic.Car c)
        {
            var to = c.Body.Transform.Position - player.Position;
            var flat = Vector3.Normalize(new Vector3(to.X, 0, to.Z));
            var ahead = Vector3.Normalize(new Vector3(player.Forward.X, 0, player.Forward.Z));
            return Vector3.Dot(flat, ahead) > MathF.Cos(20 * MathF.PI / 180) && to.Length() < 90f && c.Speed > StreetTraffic.CruiseSpeed * 0.5f;
        }
        Assert.True(w.Host.StepUntil(() => traffic.Cars.Any(InView), 60f), "no car drove through the view");
        var car = traffic.Cars.First(InView);
        // the car holds still while the view turns onto it, and drives on from the frame of the shot
        traffic.Enabled = false;
        w.Host.StepUntil(() => !w.Play.IsReloading && Rifle(w).timer >= Rifle(w).timeBetweenBullets, 10f);
        PlaySceneShotTests.AimAt(w, car.Body.Transform.TransformPoint(new Vector3(0, 0.7f, 0.5f)));
        traffic.Enabled = true;
        w.Do(w.Play.AttemptShoot);
        Assert.Empty(Rifle(w).LastHits);

        var impact = w.Runtime.FindAll<ShortLife>().Select(s => s.Owner).Single(o => o.Name == PlayerShooting.ImpactResource);
        var body = car.Body.Transform;
        Assert.Same(body, impact.Transform.Parent);
        var local = impact.Transform.LocalPosition;
        var carAt = body.Position;
        // on the body's surface, facing back along the shot
        Assert.True(StreetTraffic.Bodywork("car").Concat(StreetTraffic.Bodywork("van")).Any(b =>
            Vector3.Abs(local - b.Centre) is var d && d.X < b.Size.X / 2 + 0.05f && d.Y < b.Size.Y / 2 + 0.05f && d.Z < b.Size.Z / 2 + 0.05f), $"the mark is at {local} on the car");
        Assert.True(Vector3.Dot(impact.Transform.Forward, Rifle(w).shootRay.Direction) < -0.1f, "the mark faces away from the shooter");

        w.Host.StepSeconds(0.4f);
        Assert.True(Vector3.Distance(carAt, body.Position) > 0.3f, $"the car moved {Vector3.Distance(carAt, body.Position):0.00} m");
        Assert.Equal(local, impact.Transform.LocalPosition);
        Assert.True(Vector3.Distance(impact.Transform.Position, body.TransformPoint(local)) < 1e-3f);
    }

    [Fact]
    public void A_passer_by_behind_a_van_from_the_line_of_fire_is_not_hit_and_is_once_the_van_is_out_of_the_way()
    {
        using var w = new MissionWorld();
        w.StartPlaying();
        var traffic = Traffic(w);
        // a van on the avenue some 80 m ahead, held there: the shot meets it end on, from above
        var van = traffic.Cars.First(c => c.Body.GetComponent<Vantage.Engine.Rendering.MeshRenderer>()!.Mesh!.Name.Contains("van"));
        van.Distance = Enumerable.Range(0, (int)van.Path.Length).MinBy(s => MathF.Abs(van.Path.Sample(s).At.Y - 40f));
        w.Host.Step();
        traffic.Enabled = false;
        var body = van.Body.Transform;
        var boxes = van.Body.GetComponents<BoxCollider>();
        Assert.NotEmpty(boxes);

        var person = w.Crowd.First();
        int hits = 0, hitsWithoutVan = 0;
        Ray line = default;
        w.Do(() =>
        {
            // half a metre past the van's far end, seen from the barrel
            var shooter = body.InverseTransformPoint(Barrel(w).Position);
            float far = shooter.Z < 0 ? 2.7f + 0.5f : -2.6f - 0.5f;
            person.Transform.Position = body.TransformPoint(new Vector3(0, 0, far));
            var aim = person.Transform.TransformPoint(new Vector3(0, 1.1f, 0));
            line = new Ray(Barrel(w).Position, Vector3.Normalize(aim - Barrel(w).Position));
            hits = Rifle(w).ResolveShot(line, blood: false);
            foreach (var b in boxes) b.Enabled = false;
            hitsWithoutVan = Rifle(w).ResolveShot(line, blood: false);
            bool struckPerson = Rifle(w).LastHits.Any(h => h.Cit == (IPerson)person);
            foreach (var b in boxes) b.Enabled = true;
            Assert.True(struckPerson, "the line meets the passer-by once the van is out of the way");
        });
        Assert.True(boxes.Any(b => b.Raycast(line, 200f, out _)), "the line passes through the van");
        Assert.Equal(0, hits);
        Assert.True(hitsWithoutVan > 0);
        Assert.False(person.IsDead);
    }
}

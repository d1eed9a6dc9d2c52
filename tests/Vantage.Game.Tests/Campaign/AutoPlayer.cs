using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Physics;
using Vantage.Game.Tests.Shell;

namespace Vantage.Game.Tests.Campaign;

/// <summary>
/// A scripted player for one mission of the real campaign, in the real play scene: it carries the weapon a
/// player would have bought for the mission, presses play on the briefing, and then only does what a player
/// can do: turns the view through the look control, moves the zoom slider and presses fire. It fires only at
/// a target that is shown and may die on its current step, and only when the first person on the barrel's
/// line is that target, so a passer-by is never hit.
/// </summary>
sealed class AutoPlayer : IDisposable
{
    /// <summary>A coarse frame: the game's easing and timers hold up at this step and the proof stays fast.</summary>
    public const float Frame = 1f / 30f;
    /// <summary>Aim error (radians) under which the player checks the line; the line itself decides the shot.</summary>
    const float RoughAim = 1e-2f;
    /// <summary>How long a target must have been shown and fair game before the player fires at it.</summary>
    public const float Reaction = 0.6f;
    /// <summary>The fastest the player drags the view, in degrees a second.</summary>
    public const float TurnRate = 90f;

    readonly ShellWorld shell;
    readonly bool ownsShell;
    PlayerLook? look;
    PlayerShooting? rifle;
    Transform? barrel;
    TargetScript? sighted;
    double sightedAt;
    bool aimHigh;
    Vector3 lastAt;

    public AutoPlayer(int city, int group, int mission) : this(new ShellWorld(), city, group, mission) => ownsShell = true;

    /// <summary>The mission in a game already running (whose world stays when this player is done).</summary>
    public AutoPlayer(ShellWorld shell, int city, int group, int mission)
    {
        this.shell = shell;
        Host.FrameTime = Frame;
        shell.Do(() =>
        {
            var levels = LevelsManager.Instance!;
            var c = levels.GetCityWithId(city)!;
            levels.ActiveCity = c;
            levels.ActiveMissionGroup = c.MissionGroups[group];
            levels.ActiveMission = c.MissionGroups[group].Missions[mission];
            Weapon = WeaponFor(levels.ActiveMission);
        });
        Host.LoadScene(SceneNames.PlayScene);
        Host.Step();
    }

    public ShellWorld Shell => shell;
    public Engine.Testing.TestHost Host => shell.Host;
    public Runtime Runtime => shell.Runtime;
    public Mission Mission => LevelsManager.Instance!.ActiveMission!;
    public Weapon Weapon { get; private set; } = null!;
    public PlayScreenController Play => Runtime.FindWithTag(Tags.PlayScreenController)!.GetComponent<PlayScreenController>()!;
    public GameController Game => Runtime.FindAll<GameController>()[0];
    public IEnumerable<Citizen> Crowd => Runtime.FindAllWithTag(Tags.Citizen).Select(o => o.GetComponent<Citizen>()!);
    /// <summary>Shots fired, and the game seconds from pressing play to the last kill.</summary>
    public int Shots { get; private set; }
    public float KillTime { get; private set; }

    /// <summary>
    /// The fresh player's rifle while it is the mission's tier and class (more shots make up for less damage);
    /// otherwise the hardest-hitting weapon of the mission's tier and class, bought and selected as the arsenal would.
    /// </summary>
    static Weapon WeaponFor(Mission mission)
    {
        var weapons = WeaponsManager.Instance!;
        var current = weapons.SelectedWeapon!;
        if (current.Tier == mission.Tier && current.Class == mission.Class) return current;
        var best = weapons.AllWeapons.Where(w => w.Tier == mission.Tier && w.Class == mission.Class)
            .OrderByDescending(w => w.Damage).FirstOrDefault()
            ?? throw new InvalidOperationException($"No weapon of tier {mission.Tier}, class {mission.Class}.");
        weapons.WeaponPurchased(best.Name);
        return best;
    }

    /// <summary>Plays from the briefing to the end of the mission; the outcome the game declared.</summary>
    public MissionOutcome PlayThrough(float maxSeconds = 180f)
    {
        shell.Click("PlayButton");
        Host.Step();
        look = Runtime.FindWithTag(Tags.Player)!.GetComponent<PlayerLook>()!;
        barrel = Runtime.FindWithTag(Tags.WeaponBarrel)!.Transform;
        rifle = barrel.Owner.GetComponent<PlayerShooting>()!;
        double start = Runtime.Time.Time;
        // A player looks through the scope at its strongest magnification.
        shell.Do(() => Play.ZoomSlider!.Value = Play.ZoomSlider.MaxValue);

        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames && Play.Outcome == MissionOutcome.None; i++)
        {
            if (Play.IsGameStarted && !Play.BulletCamActive) Turn(start);
            Host.Step();
        }
        // the bullet camera and the outcome panel's delay run on after the decision
        Host.StepUntil(() => shell.Has("SucceedPanel") || shell.Has("FailedPanel"), 30f);
        return Play.Outcome;
    }

    /// <summary>
    /// One frame of the player: turn towards the chosen target, leading it by its last frame's movement, and
    /// fire once the target is the first person on the barrel's line. Someone in the way of the chest shot
    /// sends the aim up to the head, over them, and back again if the head is covered too.
    /// </summary>
    void Turn(double start)
    {
        var target = Choose();
        var person = target?.CitizenScript;
        var at = person?.Transform.Position ?? default;
        if (target != sighted)
        {
            (sighted, sightedAt, aimHigh) = (target, Runtime.Time.Time, false);
            lastAt = at;
        }
        var lead = at - lastAt;
        lastAt = at;
        if (person == null) return;
        var point = person.Transform.TransformPoint(new Vector3(0, aimHigh ? 1.72f : 1.3f, 0)) + lead;
        if (AimTowards(point) > RoughAim) return;
        if (!Ready() || Runtime.Time.Time - sightedAt < Reaction) return;
        var first = FirstOnLine();
        if (first == null) return;
        if (first != (IPerson)person)
        {
            aimHigh = !aimHigh;
            return;
        }
        shell.Do(Play.AttemptShoot);
        Shots++;
        if (person.IsDead) KillTime = (float)(Runtime.Time.Time - start);
    }

    /// <summary>The live, shown target that may die on its current step, nearest the middle of the view.</summary>
    TargetScript? Choose()
    {
        TargetScript? best = null;
        float bestDot = float.NegativeInfinity;
        foreach (var o in Game.Targets)
        {
            var t = o.GetComponent<TargetScript>();
            if (t?.TargetObj is not { ActiveInHierarchy: true } figure || t.CitizenScript is not { IsDead: false }) continue;
            if (t.TargetEscaped || t.actionData is { CanDie: false }) continue;
            float dot = Vector3.Dot(Vector3.Normalize(figure.Transform.Position - barrel!.Position), barrel.Forward);
            if (dot > bestDot) (best, bestDot) = (t, dot);
        }
        return best;
    }

    /// <summary>
    /// Drags the look control's target so the view settles with the barrel on the point, no faster than a
    /// hand turns it; returns the barrel's error before the move.
    /// </summary>
    float AimTowards(Vector3 point)
    {
        var want = Vector3.Normalize(point - barrel!.Position);
        var have = barrel.Forward;
        float yaw = WrapPi(MathF.Atan2(want.X, want.Z) - MathF.Atan2(have.X, have.Z)) * Angles.Rad2Deg;
        float pitch = (MathF.Asin(-want.Y) - MathF.Asin(-have.Y)) * Angles.Rad2Deg;
        var now = Angles.ToEuler(look!.Transform.Rotation);
        float most = TurnRate * Frame;
        look.PlayerYTargetAngle = Angles.WrapSigned(now.Y - look.OffsetY) + Math.Clamp(yaw, -most, most);
        look.PlayerXTargetAngle = Angles.WrapSigned(now.X - look.OffsetX) + Math.Clamp(pitch, -most, most);
        return MathF.Max(MathF.Abs(yaw), MathF.Abs(pitch)) * Angles.Deg2Rad;
    }

    static float WrapPi(float a) => a > MathF.PI ? a - MathF.Tau : a < -MathF.PI ? a + MathF.Tau : a;

    bool Ready() => !Play.IsReloading && rifle!.timer >= rifle.timeBetweenBullets && rifle.BulletCount > 0;

    /// <summary>The first person the barrel's line crosses right now, as the rifle would resolve a shot.</summary>
    IPerson? FirstOnLine()
    {
        IPerson? first = null;
        shell.Do(() =>
        {
            var ray = new Ray(barrel!.Position, barrel.Forward);
            if (rifle!.ResolveShot(ray, blood: false) > 0) first = rifle.LastHits[0].Cit;
        });
        return first;
    }

    public void Dispose()
    {
        if (ownsShell) shell.Dispose();
    }
}

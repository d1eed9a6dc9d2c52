using System.Numerics;
using Vantage.Content;
using Vantage.Content.Replay;
using Vantage.Engine;
using Vantage.Engine.Physics;
using Vantage.Engine.Testing;
using Vantage.Game.Tests.Shell;

namespace Vantage.Game.Tests.Campaign;

/// <summary>
/// A scripted player for one mission of the real campaign, in the real play scene: it carries the weapon a
/// player would have bought for the mission and then works only the input a player has: it presses play on the
/// briefing, rolls the wheel up to the strongest zoom, drags the view with the mouse and presses Space to fire.
/// It fires only at a target that is shown and may die on its current step, and only when the first person on
/// the barrel's line is that target, so a passer-by is never hit. The run is recorded from its first frame.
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
    public const int Seed = 12345;

    readonly string folder = Path.Combine(Path.GetTempPath(), "vantage-autoplay-" + Guid.NewGuid().ToString("N"));
    readonly ShellWorld shell;
    readonly RunRecorder? recorder;
    readonly bool ownsShell;
    PlayerLook? look;
    PlayerShooting? rifle;
    Transform? barrel;
    TargetScript? sighted;
    double sightedAt;
    bool aimHigh, dragging, spaceDown;
    Vector3 lastAt;
    Vector2 pointer;
    // degrees the look's target turns for a pixel dragged, measured as the player drags (the mapping is the game's)
    float yawPerPixel = 0.05f, pitchPerPixel = 0.05f;
    const float PlayZoom = 4f;

    /// <summary>The mission in a game of its own, recorded from its first frame.</summary>
    public AutoPlayer(int city, int group, int mission)
    {
        ownsShell = true;
        // a first start buys the mission's weapon as the arsenal would; the recorded run starts from that store
        using (var before = new ShellWorld(dataFolder: folder))
            before.Do(() =>
            {
                Assert.True(LevelsManager.Instance!.SelectMission(city, group, mission));
                WeaponFor(LevelsManager.Instance.ActiveMission!);
            });
        RunRecorder? made = null;
        var host = new TestHost(r =>
        {
            GameSetup.Register(r);
            made = RunRecorder.Start(r, (city, group, mission), Seed, ads: false);
        }, dataFolder: folder) { FrameTime = Frame };
        recorder = made!;
        shell = new ShellWorld(host);
        Assert.True(Host.StepUntil(() => Runtime.Scenes.ActiveName == SceneNames.PlayScene && Runtime.FindWithTag(Tags.PlayScreenController) != null, 10f));
        Host.Step();
        Weapon = WeaponsManager.Instance!.SelectedWeapon!;
    }

    /// <summary>The mission in a game already running (whose world stays when this player is done); not recorded.</summary>
    public AutoPlayer(ShellWorld shell, int city, int group, int mission)
    {
        this.shell = shell;
        Host.FrameTime = Frame;
        shell.Do(() =>
        {
            Assert.True(LevelsManager.Instance!.SelectMission(city, group, mission));
            WeaponFor(LevelsManager.Instance.ActiveMission!);
        });
        Host.LoadScene(SceneNames.PlayScene);
        Host.Step();
        Weapon = WeaponsManager.Instance!.SelectedWeapon!;
    }

    public ShellWorld Shell => shell;
    public TestHost Host => shell.Host;
    public Runtime Runtime => shell.Runtime;
    public Mission Mission => LevelsManager.Instance!.ActiveMission!;
    public Weapon Weapon { get; }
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
    static void WeaponFor(Mission mission)
    {
        var weapons = WeaponsManager.Instance!;
        var current = weapons.SelectedWeapon!;
        if (current.Tier == mission.Tier && current.Class == mission.Class) return;
        var best = weapons.AllWeapons.Where(w => w.Tier == mission.Tier && w.Class == mission.Class)
            .OrderByDescending(w => w.Damage).FirstOrDefault()
            ?? throw new InvalidOperationException($"No weapon of tier {mission.Tier}, class {mission.Class}.");
        weapons.WeaponPurchased(best.Name);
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

        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames && Play.Outcome == MissionOutcome.None; i++)
        {
            Act(start);
            Host.Step();
            Learn();
        }
        LetGo();
        if (spaceDown) Host.KeyUp(Key.Space);
        spaceDown = false;
        Host.Step();
        // the bullet camera and the outcome panel's delay run on after the decision
        Host.StepUntil(() => shell.Has("SucceedPanel") || shell.Has("FailedPanel"), 30f);
        return Play.Outcome;
    }

    /// <summary>Stops recording: the recording and the digests of the run as played.</summary>
    public (RunRecording Recording, List<RunDigest> Digests) Recorded() =>
        recorder is { } r ? (r.Recording, r.Stop(Runtime)) : throw new InvalidOperationException("This run was played in a game already running and not recorded.");

    Vector2 dragged;

    /// <summary>
    /// One frame of the player: a look through the scope at a middling zoom, a turn towards the chosen target
    /// (leading it by its last frame's movement), and Space once the target is the first person on the barrel's
    /// line. Someone in the way of the chest shot sends the aim up to the head, over them, and back again if the
    /// head is covered too.
    /// </summary>
    void Act(double start)
    {
        dragged = Vector2.Zero;
        if (spaceDown)
        {
            Host.KeyUp(Key.Space);
            spaceDown = false;
        }
        if (!Play.IsGameStarted || Play.BulletCamActive)
        {
            LetGo();
            return;
        }
        // a middling zoom: at the strongest a scope a degree or two wide follows a walker too slowly by hand
        if (Play.ZoomSlider is { } zoom && zoom.Value < MathF.Min(zoom.MaxValue, PlayZoom)) Host.Input.AddWheel(1f);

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
        if (person == null)
        {
            LetGo();
            return;
        }
        var point = person.Transform.TransformPoint(new Vector3(0, aimHigh ? 1.72f : 1.3f, 0)) + lead;
        var (error, turn) = AimTowards(point);
        if (error > RoughAim || !Ready() || Runtime.Time.Time - sightedAt < Reaction)
        {
            Drag(turn);
            return;
        }
        var first = FirstOnLine();
        if (first != (IPerson)person)
        {
            if (first != null) aimHigh = !aimHigh;
            Drag(turn);
            return;
        }
        // no drag on the frame of the shot: the line stays where it was checked
        Host.KeyDown(Key.Space);
        spaceDown = true;
        Shots++;
        KillTime = (float)(Runtime.Time.Time - start);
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
    /// The barrel's error, and the drag (in pixels) that turns the view to settle with the barrel on the point, no
    /// faster than a hand turns it.
    /// </summary>
    (float Error, Vector2 Drag) AimTowards(Vector3 point)
    {
        var want = Vector3.Normalize(point - barrel!.Position);
        var have = barrel.Forward;
        float yaw = WrapPi(MathF.Atan2(want.X, want.Z) - MathF.Atan2(have.X, have.Z)) * Angles.Rad2Deg;
        float pitch = (MathF.Asin(-want.Y) - MathF.Asin(-have.Y)) * Angles.Rad2Deg;
        var now = Angles.ToEuler(look!.Transform.Rotation);
        float most = TurnRate * Frame;
        // how far the look's target must move for the view to settle there
        float wantYaw = Angles.WrapSigned(now.Y - look.OffsetY) + Math.Clamp(yaw, -most, most) - look.PlayerYTargetAngle;
        float wantPitch = Angles.WrapSigned(now.X - look.OffsetX) + Math.Clamp(pitch, -most, most) - look.PlayerXTargetAngle;
        return (MathF.Max(MathF.Abs(yaw), MathF.Abs(pitch)) * Angles.Deg2Rad, new Vector2(wantYaw / yawPerPixel, wantPitch / pitchPerPixel));
    }

    float yawBefore, pitchBefore;

    /// <summary>Moves the held mouse by that many pixels; lifts and presses again in the middle when the edge nears.</summary>
    void Drag(Vector2 pixels)
    {
        var size = Host.ScreenSize;
        var grip = new Vector2(size.X * 0.6f, size.Y * 0.5f);
        if (!dragging)
        {
            pointer = grip;
            Host.PointerDown(pointer);
            dragging = true;
            return;
        }
        var next = pointer + pixels;
        if (next.X < size.X * 0.3f || next.X > size.X * 0.95f || next.Y < size.Y * 0.1f || next.Y > size.Y * 0.9f)
        {
            LetGo();
            return;
        }
        pointer = next;
        dragged = pixels;
        Host.PointerMove(pointer);
        (yawBefore, pitchBefore) = (look!.PlayerYTargetAngle, look.PlayerXTargetAngle);
    }

    void LetGo()
    {
        if (!dragging) return;
        Host.PointerUp(pointer);
        dragging = false;
        dragged = Vector2.Zero;
    }

    /// <summary>After a frame with a drag: how far the look's target turned for each pixel, unless a limit stopped it.</summary>
    void Learn()
    {
        if (look == null || look.PlayerLimit is not { } limit) return;
        if (MathF.Abs(dragged.X) >= 0.5f && look.PlayerYTargetAngle < limit.right && look.PlayerYTargetAngle > -limit.left)
        {
            float k = (look.PlayerYTargetAngle - yawBefore) / dragged.X;
            if (k != 0f && float.IsFinite(k)) yawPerPixel = k;
        }
        if (MathF.Abs(dragged.Y) >= 0.5f && look.PlayerXTargetAngle < limit.down && look.PlayerXTargetAngle > -limit.up)
        {
            float k = (look.PlayerXTargetAngle - pitchBefore) / dragged.Y;
            if (k != 0f && float.IsFinite(k)) pitchPerPixel = k;
        }
        dragged = Vector2.Zero;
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
        if (!ownsShell) return;
        shell.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

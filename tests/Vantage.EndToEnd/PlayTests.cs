using System.Text.Json;
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>
/// A mission played in the real window with the mouse and keyboard: the view dragged onto the target, the
/// wheel zooming into the scope, Space firing when the swaying rifle is on the mark, the bullet camera, and the
/// outcome panels. The aim is read from the state file (where the rifle points relative to the people), never
/// from pixels; the pictures are kept.
/// </summary>
public sealed class FirstShotTests(VirtualDisplay screen) : MissionDriver(screen), IClassFixture<VirtualDisplay>
{
    [WindowFact]
    public void From_the_menu_the_first_target_is_aimed_at_zoomed_on_and_shot_down_and_the_mission_pays()
    {
        // the steadiest rifle of the catalogue (stability 60: a third of the base sway), so a shot sent on the
        // state file's word lands however slowly the machine draws; the clock at half speed, so a machine too
        // busy to draw more than a few frames a second still gives the aim some frames in each of the target's stops
        using var game = GameProcess.StartWithStore(Display.Display, GaussRifleStore, "--no-ads", "--game-speed", "0.5");
        var state = game.WaitForState(s => Scene(s) == "MainMenu" && Find(s, "PlayButton") is not null, Startup, "the main menu");
        game.WaitForFrames(state.GetProperty("frame").GetInt64() + 40);
        game.PressWidget(Display, "PlayButton", s => Scene(s) == "WeaponScreen" && Find(s, "MissionsButton") is not null, Startup, "the arsenal");
        game.PressWidget(Display, "MissionsButton", s => Scene(s) == "MissionScreen" && Find(s, "StartButton") is not null, Startup, "the mission screen");
        game.WaitForMoreFrames(40);
        game.PressWidget(Display, "StartButton", s => Scene(s) == "PlayScene" || Find(s, "TierAlertPlay") is not null, Startup, "the briefing or the tier alert");
        // the rifle is above the mission's tier: the alert offers to play anyway
        if (Find(game.WaitForFrames(0), "TierAlertPlay") is not null) game.PressWidget(Display, "TierAlertPlay", s => Scene(s) == "PlayScene", Startup, "the play scene");
        game.WaitForState(s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null, Startup, "the briefing");
        game.WaitForMoreFrames(30);
        Shot(game, "play-briefing");
        // a slow machine can let the target walk off before the shot lands: then the player tries again
        for (int attempt = 1; ; attempt++)
        {
            game.PressWidget(Display, "PlayButton", s => Play(s) is { } p && p.GetProperty("started").GetBoolean(), Startup, "the mission running");
            trace.Restart($"attempt {attempt}");
            game.WaitForState(s => Play(s)?.TryGetProperty("target", out _) == true, Startup, "the target on the street");
            trace.Mark("target on the street", game.WaitForFrames(0));
            Aim(game, "target", tolerance: 1.5f, settle: 27);
            trace.Mark("aimed", game.WaitForFrames(0));
            if (attempt == 1) Shot(game, "play-plain-view");

            // three steps of the wheel: zoom 4, the scope view
            ZoomIn(game, 3);
            trace.Mark("scope", game.WaitForFrames(0));
            if (attempt == 1) Shot(game, "play-scope-view");
            FireWhenOnTarget(game, "target", standing: true);
            var after = game.WaitForState(s => Play(s) is { } p && (p.GetProperty("bulletCam").GetBoolean() || p.GetProperty("outcome").GetString() == "Failed"), Startup, "the bullet camera or a failure");
            trace.Mark("outcome", after);
            File.WriteAllText(Path.Combine(Paths.ArtifactsFolder, "play-target-trace.txt"), trace.ToString());
            if (Play(after)!.Value.GetProperty("bulletCam").GetBoolean()) break;
            Assert.True(attempt < 3, $"the target got away three times:\n{trace}");
            game.PressWidget(Display, "FailRetry", s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null && Play(s)?.GetProperty("outcome").GetString() == "None", Startup, "the briefing again");
            game.WaitForMoreFrames(30);
        }
        var flying = game.WaitForState(s => Play(s) is { } p && p.GetProperty("bulletCam").GetBoolean(), Reaction, "the bullet camera");
        Assert.Equal(0f, flying.GetProperty("timeScale").GetSingle());
        // past the launch at the muzzle: the bullet in flight over the street
        game.WaitForState(s => Play(s) is { } p && p.GetProperty("bulletPhase").GetString() == "Flight", Startup, "the bullet in flight");
        game.WaitForMoreFrames(10);
        Shot(game, "play-bullet-camera");

        game.WaitForState(s => Find(s, "SucceedPanel") is not null && Find(s, "SuccessContinue") is not null, Startup, "the success panel");
        game.WaitForMoreFrames(30);
        Shot(game, "play-success");
        Assert.Equal(0, game.Stop(Reaction));

        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataFolder, "store.json")));
        var root = store.RootElement;
        Assert.True(int.Parse(root.GetProperty("Int").GetProperty("UserCoin").GetString()!) > 1000, "the reward was paid");
        Assert.StartsWith("{\"Cities\":[{\"MissionGroups\":[{\"Missions\":[\"true\"", root.GetProperty("String").GetProperty("LevelSaveData").GetString()!.Replace(" ", ""));
    }
}

/// <summary>A passer-by shot in the real window fails the mission with the civilian's death as its reason.</summary>
public sealed class PasserByShotTests(VirtualDisplay screen) : MissionDriver(screen), IClassFixture<VirtualDisplay>
{
    [WindowFact]
    public void Shooting_a_passer_by_fails_the_mission()
    {
        // the steadiest rifle, which drops a passer-by with one shot
        // the street at half speed: on a loaded machine the test reacts slowly, and a walker it was following
        // would otherwise drift off the line before the shot arrives
        using var game = GameProcess.StartWithStore(Display.Display, GaussRifleStore, "--mission", "0/0/0", "--no-ads", "--game-speed", "0.5");
        game.WaitForState(s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null, Startup, "the briefing");
        game.WaitForMoreFrames(30);
        // a missed shot sends the target running, and it may get away first: then the player tries again
        int logFrom = 0;
        for (int attempt = 1; ; attempt++)
        {
            // the log of this attempt's run only
            logFrom = game.Errors.Length;
            game.PressWidget(Display, "PlayButton", s => Play(s) is { } p && p.GetProperty("started").GetBoolean(), Startup, "the mission running");
            trace.Restart($"attempt {attempt}");
            // into the scope first: in the plain view a drag also leans the rifle, so its line is no guide
            ZoomIn(game, 3);
            // the passer-by nearest the middle of the view, followed by its id
            var street = game.WaitForState(s => Play(s)?.GetProperty("passersBy").GetArrayLength() > 0, Startup, "people on the street");
            string who = Nearest(street);
            Aim(game, who, tolerance: 1.5f, settle: 18);
            if (attempt == 1) Shot(game, "play-scope-passer-by");
            FireWhenOnTarget(game, who);
            var failed = game.WaitForState(s => Find(s, "FailedPanel") is not null && Find(s, "FailRetry") is not null, Startup, "the failure panel");
            // the passer-by's death, not the target walking off while the test aimed
            if (Text(failed, "FailReasonText") == "A civilian was killed") break;
            Assert.True(attempt < 3, $"the target got away three times: {Text(failed, "FailReasonText")}\n{trace}");
            game.PressWidget(Display, "FailRetry", s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null && Play(s)?.GetProperty("outcome").GetString() == "None", Startup, "the briefing again");
            game.WaitForMoreFrames(30);
        }
        game.WaitForMoreFrames(30);
        Shot(game, "play-failure");
        Assert.Equal("Failed", Play(game.WaitForFrames(0))!.Value.GetProperty("outcome").GetString());
        // the shot sent the target running: once it has left the street the panel still names the death,
        // and the one failure asked for one interstitial
        game.WaitForState(s => Play(s) is { } p && !p.TryGetProperty("target", out _), TimeSpan.FromSeconds(150), "the target gone from the street");
        var after = game.WaitForMoreFrames(30);
        Assert.Equal("A civilian was killed", Text(after, "FailReasonText"));
        Assert.Equal(0, game.Stop(Reaction));
        int requests = game.Errors[logFrom..].Split('\n').Count(l => l.Contains("Ads: interstitial show requested"));
        Assert.True(requests == 1, $"{requests} interstitial requests for one failed run");
    }
}

/// <summary>
/// Plays a mission in the real window as a player does, reading the aim from the state file: drags the view
/// onto a person, zooms with the wheel, follows a walker and fires when the swaying line is on the chest.
/// </summary>
public abstract class MissionDriver(VirtualDisplay display)
{
    protected static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    protected static readonly TimeSpan Reaction = TimeSpan.FromSeconds(20);

    protected VirtualDisplay Display => display;

    // what each attempt at the target did and when, for the message of a test that ran out of attempts
    protected readonly Trace trace = new();

    // owned as well as selected: a selected weapon never bought reads as the first owned one
    protected const string GaussRifleStore = """{"Version":"1", "Int":{}, "Float":{}, "String":{"SelectedWeaponName":"Gauss Rifle", "UserUpgrades":"{\"Weapons\":[ {\"Name\":\"Gauss Rifle\", \"Purchased\":\"true\", \"Tier\":\"4\", \"Class\":\"5\"} ]}"}}""";

    /// <summary>The swaying line of fire crosses the body: within its width, between the hips and the head.</summary>
    protected static bool OnMark(JsonElement a) =>
        a.GetProperty("missAcross").GetSingle() < 0.12f && MathF.Abs(a.GetProperty("missUp").GetSingle()) < 0.3f;

    /// <summary>
    /// The passer-by nearest the middle of the view, by id, preferring one standing still (on a loaded machine the
    /// shot arrives late, and a walker has drifted off the line), then one far enough off that it cannot walk under
    /// the vantage (where the view may not look down far enough to follow it).
    /// </summary>
    protected static string Nearest(JsonElement s, string? not = null) => "passerBy:" + Play(s)!.Value.GetProperty("passersBy").EnumerateArray()
        .OrderBy(q => "passerBy:" + q.GetProperty("id").GetInt64() == not ? 1 : 0)
        .ThenBy(q => q.GetProperty("speed").GetSingle() > 0.2f ? 1 : 0)
        .ThenBy(q => q.GetProperty("distance").GetSingle() < FarEnough ? 1 : 0)
        .ThenBy(q => MathF.Abs(q.GetProperty("yaw").GetSingle()) + MathF.Abs(q.GetProperty("pitch").GetSingle())).First().GetProperty("id").GetInt64();

    /// <summary>Nearer than this a passer-by may be about to leave the view downwards: the test picks another.</summary>
    const float TooNear = 35f, FarEnough = 50f;

    /// <summary>How many pixels of drag turn the view by a degree: the window's height over the view's field.</summary>
    protected static float PixelsPerDegree(JsonElement s) =>
        s.GetProperty("window").GetProperty("height").GetSingle() / MathF.Max(0.5f, Play(s)!.Value.GetProperty("fov").GetSingle());

    /// <summary>Steps the zoom slider up with the wheel, each step seen by the game before the next, into the scope view.</summary>
    protected void ZoomIn(GameProcess game, int steps)
    {
        game.MovePointer(display, game.WaitForFrames(0), (900, 300));
        for (int i = 0; i < steps; i++)
        {
            float before = Play(game.WaitForFrames(0))!.Value.GetProperty("zoom").GetSingle();
            display.XDoTool("click 4");
            game.WaitForState(s => Play(s) is { } p && p.GetProperty("zoom").GetSingle() > before, Reaction, $"zoom step {i + 1}");
        }
        game.WaitForState(s => Play(s) is { } p && p.GetProperty("scope").GetBoolean(), Reaction, "the scope view");
    }

    protected static JsonElement? Play(JsonElement s) => s.TryGetProperty("play", out var p) ? p : null;

    /// <summary>
    /// Drags the view until the rifle points within <paramref name="tolerance"/> degrees of the person, reading
    /// the error after each drag once the view and the weapon's lean have settled.
    /// </summary>
    protected bool Aim(GameProcess game, string who, float tolerance, int settle) => Aim(game, s => Person(s, who), who, tolerance, settle);

    /// <summary>The target, or the passer-by of that id ("passerBy:123").</summary>
    static JsonElement? Person(JsonElement s, string who)
    {
        if (Play(s) is not { } p) return null;
        if (!who.StartsWith("passerBy:", StringComparison.Ordinal)) return p.TryGetProperty(who, out var t) ? t : null;
        long id = long.Parse(who["passerBy:".Length..]);
        foreach (var q in p.GetProperty("passersBy").EnumerateArray())
            if (q.GetProperty("id").GetInt64() == id) return q;
        return null;
    }

    /// <remarks>Fails the test for the target; for a passer-by it returns false, and the caller picks another.</remarks>
    protected bool Aim(GameProcess game, Func<JsonElement, JsonElement?> find, string who, float tolerance, int settle)
    {
        var seen = new System.Text.StringBuilder();
        bool passerBy = who.StartsWith("passerBy:", StringComparison.Ordinal);
        for (int i = 0; i < 40; i++)
        {
            var now = game.WaitForFrames(0);
            // struck down (or walked off): the caller looks at what happened
            if (find(now) is not { } aim) return true;
            // a passer-by come too near: the caller picks another
            if (passerBy && aim.GetProperty("distance").GetSingle() < TooNear) return false;
            seen.Append(aim.GetRawText().Replace("\n", "").Replace(" ", "")).Append('\n');
            float yaw = aim.GetProperty("yaw").GetSingle(), pitch = aim.GetProperty("pitch").GetSingle();
            if (MathF.Abs(yaw) < tolerance && MathF.Abs(pitch) < tolerance) return true;
            // a pixel dragged turns the view by a pixel of the scene: take most of the way
            float gain = 0.8f * PixelsPerDegree(now);
            int dx = Math.Clamp((int)MathF.Round(yaw * gain), -300, 300), dy = Math.Clamp((int)MathF.Round(pitch * gain), -250, 250);
            if (dx == 0 && dy == 0) dx = MathF.Sign(yaw);
            // each step of the drag seen by the game, then the view and the weapon's lean let settle
            game.Drag(display, now, (900, 300), (900 + dx, 300 + dy));
            game.WaitForMoreFrames(settle);
        }
        if (passerBy) return false;
        Assert.Fail($"could not aim at the {who}:\n{seen}");
        return false;
    }

    /// <summary>In the scope: steadies the aim, then waits for the sway to bring the line of fire onto the chest and presses Space.</summary>
    protected void FireWhenOnTarget(GameProcess game, string who, bool standing = false)
    {
        if (standing)
        {
            // a clean shot waits for the target to stand still (its route's waits), following its walk meanwhile
            Track(game, who, TimeSpan.FromSeconds(60), (a, _) => a.GetProperty("speed").GetSingle() < 0.2f);
            trace.Mark("standing", game.WaitForFrames(0));
        }
        for (int attempt = 0; attempt < 12; attempt++)
        {
            var state = game.WaitForFrames(0);
            if (Play(state) is { } p0 && (p0.GetProperty("bulletCam").GetBoolean() || p0.GetProperty("outcome").GetString() != "None")) return;
            if (who.StartsWith("passerBy:", StringComparison.Ordinal) && (Person(state, who) is not { } q || q.GetProperty("distance").GetSingle() < TooNear))
                who = Nearest(state, who);
            // near enough that the sway carries the line across the body; the state file says when it does
            if (!Aim(game, who, tolerance: 0.8f, settle: 18)) { who = Nearest(game.WaitForFrames(0), who); continue; }
            var on = standing
                // the key reaches the game a few frames after the file is read: on a slow machine the sway moves
                // the line a body's width in that time, so the shot waits for the line to be slow as well as on
                ? Track(game, who, TimeSpan.FromSeconds(10), (a, before) => a.GetProperty("speed").GetSingle() < 0.2f && Steady(a, before))
                : Track(game, who, TimeSpan.FromSeconds(8), (a, _) => OnMark(a));
            if (on is null) { trace.Mark("never on the mark", game.WaitForFrames(0), who); continue; }
            trace.Mark("fire", on.Value);
            game.Press(display, "space", "Space");
            var after = game.TryWaitForState(s => Play(s) is { } p && (p.GetProperty("bulletCam").GetBoolean() || p.GetProperty("outcome").GetString() != "None" || Person(s, who) is null),
                TimeSpan.FromSeconds(2));
            trace.Mark("after the shot", after ?? game.WaitForFrames(0));
            if (after is { } a && Play(a) is { } p1 && (p1.GetProperty("bulletCam").GetBoolean() || p1.GetProperty("outcome").GetString() != "None")) return;
            // missed: let the shot interval pass and steady again
        }
        Assert.Fail($"never struck the {who}:\n{trace}\n{game.Describe()}");
    }

    /// <summary>
    /// Well inside the body, and barely moving since a frame or two before (so on the mark in both frames).
    /// </summary>
    protected static bool Steady(JsonElement now, JsonElement? before) =>
        before is { } b
        && now.GetProperty("missAcross").GetSingle() < 0.08f && MathF.Abs(now.GetProperty("missUp").GetSingle()) < 0.2f
        && MathF.Abs(now.GetProperty("missAcross").GetSingle() - b.GetProperty("missAcross").GetSingle()) < 0.03f
        && MathF.Abs(now.GetProperty("missUp").GetSingle() - b.GetProperty("missUp").GetSingle()) < 0.05f;

    /// <summary>
    /// A walker drifts off a still line within a second: follows the person with small drags and returns the
    /// state in which <paramref name="ready"/> holds for it (given its previous frame's aim too); null when it
    /// is gone or the time runs out.
    /// </summary>
    protected JsonElement? Track(GameProcess game, string who, TimeSpan time, Func<JsonElement, JsonElement?, bool> ready)
    {
        var until = DateTime.UtcNow + time;
        JsonElement? before = null;
        long frame = -1;
        float boostX = 1f, boostY = 1f, lastX = 0f, lastY = 0f;
        while (DateTime.UtcNow < until)
        {
            // read often: each frame the game writes is one more chance
            var now = game.TryWaitForState(s => s.GetProperty("frame").GetInt64() > frame, TimeSpan.FromSeconds(30))
                ?? throw new TimeoutException($"The game drew no frame for 30 s.\n{game.Describe()}");
            if (Person(now, who) is not { } a) return null;
            // the earlier aim counts only when at most two frames old, with no drag since
            long f = now.GetProperty("frame").GetInt64();
            if (f - frame > 2) before = null;
            frame = f;
            if (ready(a, before)) return now;
            before = a;
            float yaw = a.GetProperty("yaw").GetSingle(), pitch = a.GetProperty("pitch").GetSingle();
            // off by more than a steady shot allows (a few centimetres across far down the street, where a
            // tenth of a degree is more than that), or than a small turn
            bool across = MathF.Abs(yaw) > 0.15f || a.GetProperty("missAcross").GetSingle() > 0.06f;
            bool up = MathF.Abs(pitch) > 0.15f || MathF.Abs(a.GetProperty("missUp").GetSingle()) > 0.15f;
            if (across || up)
            {
                // a walker keeps the error on one side drag after drag: each drag on the same side as the last
                // takes more of the way, until the line catches up (one the other side starts again)
                boostX = across && MathF.Sign(yaw) == lastX ? MathF.Min(boostX * 1.3f, 2.5f) : 1f;
                boostY = up && MathF.Sign(pitch) == lastY ? MathF.Min(boostY * 1.3f, 2.5f) : 1f;
                (lastX, lastY) = (across ? MathF.Sign(yaw) : 0f, up ? MathF.Sign(pitch) : 0f);
                float gain = 0.6f * PixelsPerDegree(now);
                int dx = across ? Math.Clamp((int)MathF.Round(yaw * gain * boostX), -40, 40) : 0, dy = up ? Math.Clamp((int)MathF.Round(pitch * gain * boostY), -40, 40) : 0;
                if (dx == 0 && across) dx = MathF.Sign(yaw);
                if (dy == 0 && up) dy = MathF.Sign(pitch);
                game.Drag(display, now, (900, 300), (900 + dx, 300 + dy));
                before = null;
            }
        }
        return null;
    }

    protected void Shot(GameProcess game, string name) => game.Shot(display, name, size: null, minColours: 300, framesAfter: 5);

    /// <summary>Seconds since the attempt began, the frame and the target's walk at each step.</summary>
    protected sealed class Trace
    {
        readonly System.Text.StringBuilder lines = new();
        readonly System.Diagnostics.Stopwatch clock = new();

        public void Restart(string what)
        {
            clock.Restart();
            lines.Append(what).Append('\n');
        }

        public void Mark(string what, JsonElement state, string? who = null)
        {
            string target = "(none)", play = "";
            // the passer-by followed, when it is not the target
            if (who is not null && Person(state, who) is { } q) what += " " + who + " " + q.GetRawText().Replace("\n", "").Replace(" ", "");
            if (Play(state) is { } p)
            {
                if (p.TryGetProperty("target", out var t)) target = t.GetRawText().Replace("\n", "").Replace(" ", "");
                play = FormattableString.Invariant($" zoom {p.GetProperty("zoom").GetSingle():0.#} bullets {p.GetProperty("bullets").GetInt32()} outcome {p.GetProperty("outcome").GetString()}");
            }
            lines.Append(FormattableString.Invariant($"  {clock.Elapsed.TotalSeconds:0.0} s frame {state.GetProperty("frame").GetInt64()} {what}:{play} target {target}\n"));
        }

        public override string ToString() => lines.ToString();
    }
}

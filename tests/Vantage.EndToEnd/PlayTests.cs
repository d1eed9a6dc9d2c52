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
[Collection(WindowCollection.Name)]
public sealed class PlayTests(VirtualDisplay display)
{
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    static readonly TimeSpan Reaction = TimeSpan.FromSeconds(20);

    // what each attempt at the target did and when, for the message of a test that ran out of attempts
    readonly Trace trace = new();

    [WindowFact]
    public void From_the_menu_the_first_target_is_aimed_at_zoomed_on_and_shot_down_and_the_mission_pays()
    {
        // the steadiest rifle of the catalogue (stability 60: a third of the base sway), so a shot sent on the
        // state file's word lands however slowly the machine draws
        using var game = GameProcess.StartWithStore(display.Display, GaussRifleStore, "--no-ads");
        var state = game.WaitForState(s => Scene(s) == "MainMenu" && Find(s, "PlayButton") is not null, Startup, "the main menu");
        game.WaitForFrames(state.GetProperty("frame").GetInt64() + 40);
        Click(game, "PlayButton", s => Scene(s) == "WeaponScreen" && Find(s, "MissionsButton") is not null, "the arsenal");
        Click(game, "MissionsButton", s => Scene(s) == "MissionScreen" && Find(s, "StartButton") is not null, "the mission screen");
        game.WaitForMoreFrames(40);
        Click(game, "StartButton", s => Scene(s) == "PlayScene" || Find(s, "TierAlertPlay") is not null, "the briefing or the tier alert");
        // the rifle is above the mission's tier: the alert offers to play anyway
        if (Find(game.WaitForFrames(0), "TierAlertPlay") is not null) Click(game, "TierAlertPlay", s => Scene(s) == "PlayScene", "the play scene");
        game.WaitForState(s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null, Startup, "the briefing");
        game.WaitForMoreFrames(30);
        Shot(game, "play-briefing");
        // a slow machine can let the target walk off before the shot lands: then the player tries again
        for (int attempt = 1; ; attempt++)
        {
            Click(game, "PlayButton", s => Play(s) is { } p && p.GetProperty("started").GetBoolean(), "the mission running");
            trace.Restart($"attempt {attempt}");
            game.WaitForState(s => Play(s)?.TryGetProperty("target", out _) == true, Startup, "the target on the street");
            trace.Mark("target on the street", game.WaitForFrames(0));
            Aim(game, "target", tolerance: 1.5f, settle: 0.45);
            trace.Mark("aimed", game.WaitForFrames(0));
            if (attempt == 1) Shot(game, "play-plain-view");

            // three steps of the wheel: zoom 4, the scope view
            display.XDoTool("mousemove 900 300 click 4 sleep 0.1 click 4 sleep 0.1 click 4");
            game.WaitForState(s => Play(s) is { } p && p.GetProperty("scope").GetBoolean(), Reaction, "the scope view");
            trace.Mark("scope", game.WaitForFrames(0));
            if (attempt == 1) Shot(game, "play-scope-view");
            FireWhenOnTarget(game, "target", standing: true);
            var after = game.WaitForState(s => Play(s) is { } p && (p.GetProperty("bulletCam").GetBoolean() || p.GetProperty("outcome").GetString() == "Failed"), Startup, "the bullet camera or a failure");
            trace.Mark("outcome", after);
            File.WriteAllText(Path.Combine(Paths.ArtifactsFolder, "play-target-trace.txt"), trace.ToString());
            if (Play(after)!.Value.GetProperty("bulletCam").GetBoolean()) break;
            Assert.True(attempt < 3, $"the target got away three times:\n{trace}");
            Click(game, "FailRetry", s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null && Play(s)?.GetProperty("outcome").GetString() == "None", "the briefing again");
            game.WaitForMoreFrames(30);
        }
        var flying = game.WaitForState(s => Play(s) is { } p && p.GetProperty("bulletCam").GetBoolean(), Reaction, "the bullet camera");
        Assert.Equal(0f, flying.GetProperty("timeScale").GetSingle());
        // past the 2-second launch at the muzzle: the bullet in flight over the street
        Thread.Sleep(2600);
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

    [WindowFact]
    public void Shooting_a_passer_by_fails_the_mission()
    {
        // the steadiest rifle, which drops a passer-by with one shot
        using var game = GameProcess.StartWithStore(display.Display, GaussRifleStore, "--mission", "0/0/0", "--no-ads");
        game.WaitForState(s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null, Startup, "the briefing");
        game.WaitForMoreFrames(30);
        // a missed shot sends the target running, and it may get away first: then the player tries again
        for (int attempt = 1; ; attempt++)
        {
            Click(game, "PlayButton", s => Play(s) is { } p && p.GetProperty("started").GetBoolean(), "the mission running");
            trace.Restart($"attempt {attempt}");
            // into the scope first: in the plain view a drag also leans the rifle, so its line is no guide
            display.XDoTool("mousemove 900 300 click 4 sleep 0.1 click 4 sleep 0.1 click 4");
            game.WaitForState(s => Play(s) is { } p && p.GetProperty("scope").GetBoolean(), Reaction, "the scope view");
            // the passer-by nearest the middle of the view, followed by its id
            var street = game.WaitForState(s => Play(s)?.GetProperty("passersBy").GetArrayLength() > 0, Startup, "people on the street");
            string who = Nearest(street);
            Aim(game, who, tolerance: 1.5f, settle: 0.3);
            if (attempt == 1) Shot(game, "play-scope-passer-by");
            FireWhenOnTarget(game, who);
            var failed = game.WaitForState(s => Find(s, "FailedPanel") is not null && Find(s, "FailRetry") is not null, Startup, "the failure panel");
            // the passer-by's death, not the target walking off while the test aimed
            if (Text(failed, "FailReasonText") == "A civilian was killed") break;
            Assert.True(attempt < 3, $"the target got away three times: {Text(failed, "FailReasonText")}\n{trace}");
            Click(game, "FailRetry", s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null && Play(s)?.GetProperty("outcome").GetString() == "None", "the briefing again");
            game.WaitForMoreFrames(30);
        }
        game.WaitForMoreFrames(30);
        Shot(game, "play-failure");
        Assert.Equal("Failed", Play(game.WaitForFrames(0))!.Value.GetProperty("outcome").GetString());
        Assert.Equal(0, game.Stop(Reaction));
    }

    // owned as well as selected: a selected weapon never bought reads as the first owned one
    const string GaussRifleStore = """{"Version":"1", "Int":{}, "Float":{}, "String":{"SelectedWeaponName":"Gauss Rifle", "UserUpgrades":"{\"Weapons\":[ {\"Name\":\"Gauss Rifle\", \"Purchased\":\"true\", \"Tier\":\"4\", \"Class\":\"5\"} ]}"}}""";

    /// <summary>The swaying line of fire crosses the body: within its width, between the hips and the head.</summary>
    static bool OnMark(JsonElement a) =>
        a.GetProperty("missAcross").GetSingle() < 0.12f && MathF.Abs(a.GetProperty("missUp").GetSingle()) < 0.3f;

    /// <summary>
    /// The passer-by nearest the middle of the view, by id, preferring one far enough off that it cannot walk
    /// under the vantage (where the view may not look down far enough to follow it), and one standing still.
    /// </summary>
    static string Nearest(JsonElement s, string? not = null) => "passerBy:" + Play(s)!.Value.GetProperty("passersBy").EnumerateArray()
        .OrderBy(q => "passerBy:" + q.GetProperty("id").GetInt64() == not ? 1 : 0)
        .ThenBy(q => q.GetProperty("distance").GetSingle() < FarEnough ? 1 : 0)
        .ThenBy(q => q.GetProperty("speed").GetSingle() > 0.2f ? 1 : 0)
        .ThenBy(q => MathF.Abs(q.GetProperty("yaw").GetSingle()) + MathF.Abs(q.GetProperty("pitch").GetSingle())).First().GetProperty("id").GetInt64();

    /// <summary>Nearer than this a passer-by may be about to leave the view downwards: the test picks another.</summary>
    const float TooNear = 35f, FarEnough = 50f;

    static JsonElement? Play(JsonElement s) => s.TryGetProperty("play", out var p) ? p : null;

    /// <summary>
    /// Drags the view until the rifle points within <paramref name="tolerance"/> degrees of the person, reading
    /// the error after each drag once the view and the weapon's lean have settled.
    /// </summary>
    bool Aim(GameProcess game, string who, float tolerance, double settle) => Aim(game, s => Person(s, who), who, tolerance, settle);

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
    bool Aim(GameProcess game, Func<JsonElement, JsonElement?> find, string who, float tolerance, double settle)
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
            bool scope = Play(now)!.Value.GetProperty("scope").GetBoolean();
            if (MathF.Abs(yaw) < tolerance && MathF.Abs(pitch) < tolerance) return true;
            // about 2 × pixels × frame time degrees per drag in the plain view, 20 / zoom in the scope; take part of it
            float gain = scope ? 5f : 12f;
            int dx = Math.Clamp((int)MathF.Round(yaw * gain), -300, 300), dy = Math.Clamp((int)MathF.Round(pitch * gain), -250, 250);
            if (dx == 0 && dy == 0) dx = MathF.Sign(yaw);
            // held long enough on each side of the move that a slow frame cannot swallow the drag
            display.XDoTool($"mousemove 900 300 mousedown 1 sleep 0.12 mousemove {900 + dx} {300 + dy} sleep 0.12 mouseup 1 sleep {settle.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            game.WaitForFrames(now.GetProperty("frame").GetInt64() + 12);
        }
        if (passerBy) return false;
        Assert.Fail($"could not aim at the {who}:\n{seen}");
        return false;
    }

    /// <summary>In the scope: steadies the aim, then waits for the sway to bring the line of fire onto the chest and presses Space.</summary>
    void FireWhenOnTarget(GameProcess game, string who, bool standing = false)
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
            if (!Aim(game, who, tolerance: 0.8f, settle: 0.3)) { who = Nearest(game.WaitForFrames(0), who); continue; }
            var on = standing
                // the key reaches the game a few frames after the file is read: on a slow machine the sway moves
                // the line a body's width in that time, so the shot waits for the line to be slow as well as on
                ? Track(game, who, TimeSpan.FromSeconds(10), (a, before) => a.GetProperty("speed").GetSingle() < 0.2f && Steady(a, before))
                : Track(game, who, TimeSpan.FromSeconds(8), (a, _) => OnMark(a));
            if (on is null) { trace.Mark("never on the mark", game.WaitForFrames(0)); continue; }
            trace.Mark("fire", on.Value);
            display.XDoTool("keydown space sleep 0.06 keyup space");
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
    static bool Steady(JsonElement now, JsonElement? before) =>
        before is { } b
        && now.GetProperty("missAcross").GetSingle() < 0.08f && MathF.Abs(now.GetProperty("missUp").GetSingle()) < 0.2f
        && MathF.Abs(now.GetProperty("missAcross").GetSingle() - b.GetProperty("missAcross").GetSingle()) < 0.03f
        && MathF.Abs(now.GetProperty("missUp").GetSingle() - b.GetProperty("missUp").GetSingle()) < 0.05f;

    /// <summary>
    /// A walker drifts off a still line within a second: follows the person with small drags and returns the
    /// state in which <paramref name="ready"/> holds for it (given its previous frame's aim too); null when it
    /// is gone or the time runs out.
    /// </summary>
    JsonElement? Track(GameProcess game, string who, TimeSpan time, Func<JsonElement, JsonElement?, bool> ready)
    {
        var until = DateTime.UtcNow + time;
        JsonElement? before = null;
        long frame = -1;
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
            if (MathF.Abs(yaw) > 0.15f || MathF.Abs(pitch) > 0.15f)
            {
                int dx = Math.Clamp((int)MathF.Round(yaw * 5f), -40, 40), dy = Math.Clamp((int)MathF.Round(pitch * 5f), -40, 40);
                if (dx == 0 && MathF.Abs(yaw) > 0.15f) dx = MathF.Sign(yaw);
                if (dy == 0 && MathF.Abs(pitch) > 0.15f) dy = MathF.Sign(pitch);
                display.XDoTool($"mousemove 900 300 mousedown 1 sleep 0.05 mousemove {900 + dx} {300 + dy} sleep 0.05 mouseup 1");
                before = null;
            }
        }
        return null;
    }

    void Click(GameProcess game, string name, Func<JsonElement, bool> then, string what)
    {
        var widget = game.WaitForState(s => Find(s, name) is not null, Startup, name);
        display.Click(Find(widget, name)!.Value);
        game.WaitForState(then, Startup, what);
    }

    void Shot(GameProcess game, string name) => game.Shot(display, name, size: null, minColours: 300, framesAfter: 5);

    /// <summary>Seconds since the attempt began, the frame and the target's walk at each step.</summary>
    sealed class Trace
    {
        readonly System.Text.StringBuilder lines = new();
        readonly System.Diagnostics.Stopwatch clock = new();

        public void Restart(string what)
        {
            clock.Restart();
            lines.Append(what).Append('\n');
        }

        public void Mark(string what, JsonElement state)
        {
            string target = "(none)", play = "";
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

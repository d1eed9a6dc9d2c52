using System.Text.Json;
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>
/// What each shot shows in the real window, fired with real keys in the first mission: a miss marks the
/// street, a hit that does not kill shows the hit marker, an empty clip the reload, the kill is shown without
/// the HUD, the scope is black around its lens at 4:3 and 21:9, and the target's arrow reads at 1x. What a
/// shot did is read from the state file (the hit marker widget, the count of marks misses left, the clip); the
/// screen is large enough for a 2560x1080 window; the pictures are kept.
/// </summary>
public sealed class ShotFeedbackTests(LargeScreen screen) : MissionDriver(screen), IClassFixture<LargeScreen>
{
    static readonly string[] Hud = ["ZoomSlider", "BulletBaseContainer", "InfoButton", "Crosshair", "Reticle"];

    [WindowFact]
    public void At_4_to_3_the_scope_is_black_around_its_lens_and_a_hit_that_does_not_kill_shows_the_marker()
    {
        // the hunting rifle every player starts with: 45 damage leaves a passer-by (100) standing; the street and
        // the rifle's sway at a quarter speed, so the line read on the body is still there when the key arrives on
        // a busy machine, and those who run after a miss are still within reach (the marker's 0.3 s is real time)
        using var game = GameProcess.Start(Display.Display, "--mission", "0/0/0", "--no-ads", "--size", "1024x768", "--game-speed", "0.25");
        StartPlaying(game);
        ZoomIn(game, 3);
        var scope = game.WaitSettled(s => Play(s) is { } p && p.GetProperty("scope").GetBoolean(), Reaction, "the scope at rest");
        AssertBlackAroundTheLens(scope, Shot(game, "scope-4x3-1024x768", (1024, 768)));

        // the first shot of the mission, while the passers-by still walk (a shot sends them running)
        bool hit = false;
        string? who = null;
        for (int attempt = 0; attempt < 14 && !hit; attempt++)
        {
            var now = game.WaitForFrames(0);
            // a miss sent the target running, and it got away: the player tries the mission again
            if (Play(now)!.Value.GetProperty("outcome").GetString() != "None")
            {
                trace.Mark("the mission ended", now);
                game.PressWidget(Display, "FailRetry", s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null && Play(s)?.GetProperty("outcome").GetString() == "None", Startup, "the briefing again");
                StartPlaying(game);
                ZoomIn(game, 3);
                now = game.WaitForFrames(0);
                who = null;
            }
            if (who is null || PasserBy(now, who) is null) who = Nearest(now, who);
            if (attempt == 0) trace.Restart("the hit");
            trace.Mark($"attempt {attempt}", now, who);
            if (!Aim(game, who, tolerance: 0.8f, settle: 18))
            {
                trace.Mark("could not aim", game.WaitForFrames(0), who);
                who = Nearest(game.WaitForFrames(0), who);
                continue;
            }
            trace.Mark("aimed", game.WaitForFrames(0), who);
            // the rifle sways a degree either way: the walker is followed until the line crosses its body
            var on = Track(game, who, TimeSpan.FromSeconds(6), (a, _) => a.GetProperty("missAcross").GetSingle() < 0.15f && MathF.Abs(a.GetProperty("missUp").GetSingle()) < 0.3f);
            if (on is null) { trace.Mark("never on the mark", game.WaitForFrames(0), who); continue; }
            trace.Mark("fire", on.Value, who);
            int impacts = Impacts(on.Value);
            if (!Fire(game)) continue;
            // the marker shows for 0.3 s of real time: the picture is asked for at once, without waiting for rest
            var after = game.TryWaitForState(s => Find(s, "HitMarker") is not null || Impacts(s) > impacts, TimeSpan.FromSeconds(2));
            trace.Mark("after", after ?? game.WaitForFrames(0), who);
            if (after is { } a && Find(a, "HitMarker") is { } marker)
            {
                hit = true;
                Assert.Equal("None", Play(a)!.Value.GetProperty("outcome").GetString());
                // in the scope the marker sits on the reticle's middle, the lens's
                var lens = Center(Lens(a).GetProperty("rect"));
                var at = Center(marker.GetProperty("rect"));
                Assert.True(Math.Abs(at.X - lens.X) <= 2 && Math.Abs(at.Y - lens.Y) <= 2, $"the hit marker at {at}, the lens's middle at {lens}");
                QuickShot(game, "shot-hit-marker");
            }
        }
        File.WriteAllText(Path.Combine(Paths.ArtifactsFolder, "shot-hit-trace.txt"), trace.ToString());
        Assert.True(hit, $"no shot at a passer-by showed the hit marker:\n{trace}");
    }

    [WindowFact]
    public void At_21_to_9_the_scope_is_black_around_its_lens_a_miss_marks_the_street_and_an_empty_clip_reloads()
    {
        // the hunting rifle's four rounds, all into the street
        using var game = GameProcess.Start(Display.Display, "--mission", "0/0/0", "--no-ads", "--size", "2560x1080");
        StartPlaying(game);
        ZoomIn(game, 3);
        var scope = game.WaitSettled(s => Play(s) is { } p && p.GetProperty("scope").GetBoolean(), Reaction, "the scope at rest");
        AssertBlackAroundTheLens(scope, Shot(game, "scope-21x9-2560x1080", (2560, 1080)));

        // the scope first looks down on the quay beside the road: a turn left and down puts the line on the
        // asphalt by the crossing, where the dust of a miss shows (on the pale quay it hardly does)
        float ppd = PixelsPerDegree(scope);
        game.Drag(Display, scope, (1280, 400), (1280 - (int)MathF.Round(5.5f * ppd), 400 + (int)MathF.Round(1.8f * ppd)));
        game.WaitForMoreFrames(18);
        // until the clip is empty (on a slow machine one press held over the shot interval can fire twice)
        for (int shot = 1; !Reloading(game.WaitForFrames(0)) && shot <= 8; shot++)
        {
            var clear = game.WaitForState(Clear, Reaction, "the line of fire clear of everyone");
            int before = Impacts(clear);
            Assert.True(Fire(game), $"shot {shot} into the street was not fired");
            // the first leaves its mark by the crossing; the later ones may go where the recoil left the line
            var after = shot == 1 ? game.WaitForState(s => Impacts(s) > before, Reaction, "the mark of the miss") : game.WaitForMoreFrames(3);
            Assert.Null(Find(after, "HitMarker"));
            Assert.Equal("None", Play(after)!.Value.GetProperty("outcome").GetString());
            // the puff goes within a second and a half: the picture is asked for at once
            if (shot == 1) QuickShot(game, "shot-miss-impact");
        }
        var reloading = game.WaitForState(s => Find(s, "ReloadingLabel") is not null, Reaction, "the reloading label");
        Assert.True(Play(reloading)!.Value.GetProperty("reloading").GetBoolean());
        Shot(game, "shot-reloading", (2560, 1080));
        game.WaitForState(s => Find(s, "ReloadingLabel") is null && Bullets(s) == 4, Reaction, "the clip full again");
    }

    [WindowFact]
    public void The_arrow_reads_at_1x_and_the_kill_is_shown_without_the_HUD()
    {
        // the steadiest rifle, which drops the target with one shot
        using var game = GameProcess.StartWithStore(Display.Display, GaussRifleStore, "--mission", "0/0/0", "--no-ads");
        // a slow machine can let the target walk off before the shot lands: then the player tries again
        for (int attempt = 1; ; attempt++)
        {
            StartPlaying(game);
            trace.Restart($"attempt {attempt}");
            game.WaitForState(s => Play(s)?.TryGetProperty("target", out _) == true, Startup, "the target on the street");
            Aim(game, "target", tolerance: 1.5f, settle: 27);
            if (attempt == 1)
            {
                var plain = game.WaitForFrames(0);
                Assert.Equal(1f, Play(plain)!.Value.GetProperty("zoom").GetSingle());
                Assert.True(HudShows(plain, "Crosshair"), "no crosshair in the plain view");
                Shot(game, "arrow-at-1x", (1280, 720));
            }
            ZoomIn(game, 3);
            // the HUD the kill hides is there until then
            var aiming = game.WaitForFrames(0);
            foreach (var hud in new[] { "ZoomSlider", "Reticle", "BulletBaseContainer" })
                Assert.True(HudShows(aiming, hud), $"{hud} is not on the scope's screen");
            FireWhenOnTarget(game, "target", standing: true);
            var after = game.WaitForState(s => Play(s) is { } p && (p.GetProperty("killShowing").GetBoolean() || p.GetProperty("outcome").GetString() == "Failed"), Startup, "the kill or a failure");
            if (Play(after)!.Value.GetProperty("killShowing").GetBoolean()) break;
            Assert.True(attempt < 3, $"the target got away three times:\n{trace}");
            game.PressWidget(Display, "FailRetry", s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null && Play(s)?.GetProperty("outcome").GetString() == "None", Startup, "the briefing again");
        }

        // every frame read while the kill shows, through the launch, the flight and the fall
        var frames = new HashSet<long>();
        var phases = new HashSet<string>();
        JsonElement Watch(Func<JsonElement, bool> until, string what) => game.WaitForState(s =>
        {
            if (Play(s) is { } p && p.GetProperty("killShowing").GetBoolean())
            {
                foreach (var hud in Hud) Assert.False(HudShows(s, hud), $"{hud} shows during the kill, frame {s.GetProperty("frame")}");
                frames.Add(s.GetProperty("frame").GetInt64());
                phases.Add(p.GetProperty("bulletPhase").GetString()!);
            }
            return until(s);
        }, Startup, what);
        // in order; the state is written less often during the kill, and a slow machine may show a phase in none
        static int Phase(JsonElement s) => Play(s) is { } p && p.GetProperty("killShowing").GetBoolean()
            ? Array.IndexOf(["Idle", "Launch", "Flight", "Done"], p.GetProperty("bulletPhase").GetString()) : -1;
        Watch(s => Phase(s) >= 1, "the kill's launch");
        Shot(game, "kill-launch", (1280, 720));
        Watch(s => Phase(s) >= 2, "the bullet in flight");
        Shot(game, "kill-flight", (1280, 720));
        Watch(s => Phase(s) >= 3, "the bullet arrived");
        Shot(game, "kill-fall", (1280, 720));
        Watch(s => Find(s, "SucceedPanel") is not null, "the success panel");
        Assert.True(frames.Count >= 4, $"only {frames.Count} frames of the kill were read");
        Assert.Contains("Flight", phases);
    }

    void StartPlaying(GameProcess game)
    {
        game.WaitForState(s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null, Startup, "the briefing");
        game.WaitForMoreFrames(30);
        game.PressWidget(Display, "PlayButton", s => Play(s) is { } p && p.GetProperty("started").GetBoolean(), Startup, "the mission running");
    }

    static JsonElement? PasserBy(JsonElement s, string who) =>
        Play(s)!.Value.GetProperty("passersBy").EnumerateArray().Cast<JsonElement?>().FirstOrDefault(q => "passerBy:" + q!.Value.GetProperty("id").GetInt64() == who);

    static bool Reloading(JsonElement s) => Play(s)!.Value.GetProperty("reloading").GetBoolean();

    static int Bullets(JsonElement s) => Play(s)!.Value.GetProperty("bullets").GetInt32();
    static int Impacts(JsonElement s) => Play(s)!.Value.GetProperty("impacts").GetInt32();

    /// <summary>The line of fire passes beside everyone, or so far above them that it has met the ground first.</summary>
    static bool Clear(JsonElement s)
    {
        var play = Play(s)!.Value;
        var people = play.GetProperty("passersBy").EnumerateArray().ToList();
        if (play.TryGetProperty("target", out var t)) people.Add(t);
        return people.All(q => MathF.Abs(q.GetProperty("yaw").GetSingle()) > 1.5f || q.GetProperty("pitch").GetSingle() < -2.5f);
    }

    /// <summary>Presses Space until the clip shows one round fewer (a press inside the shot interval fires nothing).</summary>
    bool Fire(GameProcess game)
    {
        int before = Bullets(game.WaitForFrames(0));
        for (int i = 0; i < 3; i++)
        {
            game.Press(Display, "space", "Space");
            if (game.TryWaitForState(s => Bullets(s) < before || Reloading(s), TimeSpan.FromSeconds(3)) is not null) return true;
        }
        return false;
    }

    /// <summary>A screenshot the moment F12 is seen, for a picture that lasts only a few frames.</summary>
    string QuickShot(GameProcess game, string name)
    {
        int before = game.WaitForFrames(0).GetProperty("screenshots").GetArrayLength();
        game.Press(Display, "F12");
        var shots = game.WaitForState(s => s.GetProperty("screenshots").GetArrayLength() > before, Reaction, $"screenshot '{name}'").GetProperty("screenshots");
        var target = Path.Combine(Paths.ArtifactsFolder, name + ".png");
        File.Copy(shots[shots.GetArrayLength() - 1].GetString()!, target, overwrite: true);
        Assert.True(Png.Read(target).DistinctColours(stopAt: 300) >= 300, $"a blank frame in {target}");
        return target;
    }

    string Shot(GameProcess game, string name, (int, int) size) => game.Shot(Display, name, size, minColours: 300, framesAfter: 5);

    /// <summary>The widget, or any widget below it (a container shows through its icons).</summary>
    static bool HudShows(JsonElement s, string name) => s.GetProperty("widgets").EnumerateArray().Any(w =>
        w.GetProperty("name").GetString() == name || w.GetProperty("path").GetString()!.Contains("/" + name + "/", StringComparison.Ordinal));

    /// <summary>The lens's black picture, the size of the glass.</summary>
    static JsonElement Lens(JsonElement s) => s.GetProperty("widgets").EnumerateArray()
        .First(w => w.GetProperty("path").GetString()!.EndsWith("/Lens/Mask", StringComparison.Ordinal));

    /// <summary>
    /// Every sampled pixel beyond the lens's circle is black, except under the HUD drawn on top of the scope
    /// (slider, rounds, buttons), whose rectangles the state gives.
    /// </summary>
    static void AssertBlackAroundTheLens(JsonElement state, string path)
    {
        var png = Png.Read(path);
        var glass = Lens(state).GetProperty("rect");
        float gx = glass.GetProperty("x").GetSingle(), gy = glass.GetProperty("y").GetSingle(), gw = glass.GetProperty("width").GetSingle(), gh = glass.GetProperty("height").GetSingle();
        float cx = gx + gw / 2, cy = gy + gh / 2, radius = 0.495f * gw;
        var hud = state.GetProperty("widgets").EnumerateArray()
            .Where(w => !w.GetProperty("path").GetString()!.Contains("/Lens", StringComparison.Ordinal))
            .Select(w => w.GetProperty("rect")).Select(r => (X: r.GetProperty("x").GetSingle(), Y: r.GetProperty("y").GetSingle(),
                W: r.GetProperty("width").GetSingle(), H: r.GetProperty("height").GetSingle()))
            .Where(r => r.W * r.H < 0.25f * png.Width * png.Height).ToList();
        int looked = 0;
        var lit = new List<string>();
        for (int y = 2; y < png.Height; y += 8)
            for (int x = 2; x < png.Width; x += 8)
            {
                // a few pixels of the glass's soft edge are left out
                if (MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) < radius + 4) continue;
                if (hud.Any(r => x >= r.X - 2 && x <= r.X + r.W + 2 && y >= r.Y - 2 && y <= r.Y + r.H + 2)) continue;
                looked++;
                var (red, green, blue, _) = png.Pixel(x, y);
                if (Math.Max(red, Math.Max(green, blue)) > 12 && lit.Count < 10) lit.Add($"{x},{y} = {red},{green},{blue}");
            }
        Assert.True(lit.Count == 0, $"the street shows outside the lens of {path}: {string.Join("; ", lit)}");
        // most of the area outside the glass was looked at, not skipped under the HUD
        float outside = png.Width * png.Height - MathF.PI * radius * radius;
        Assert.True(looked * 64 > 0.6f * outside, $"only {looked} points outside the lens were looked at in {path}");
    }
}

using System.Text.Json;
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>
/// What each shot shows in the real window, fired with real keys in the first mission: a miss marks the
/// street, a hit that does not kill shows the hit marker, an empty clip the reload, the kill is shown without
/// the HUD, the scope is black around its lens at 4:3 and 21:9, and the target's arrow reads at 1x. The
/// screen is large enough for a 2560x1080 window; the pictures are kept.
/// </summary>
public sealed class ShotFeedbackTests(LargeScreen screen) : MissionDriver(screen), IClassFixture<LargeScreen>
{
    static readonly string[] Hud = ["ZoomSlider", "BulletBaseContainer", "InfoButton", "Crosshair", "Reticle"];

    [WindowFact]
    public void A_hit_shows_the_marker_a_miss_marks_the_street_an_empty_clip_reloads_and_the_4_to_3_scope_is_black_around_its_lens()
    {
        // the hunting rifle every player starts with: 45 damage leaves a passer-by (100) standing, four rounds;
        // the street at half speed so a walker stays on the line while the key travels (the marker's 0.3 s is real time)
        using var game = GameProcess.Start(Display.Display, "--mission", "0/0/0", "--no-ads", "--size", "1024x768", "--game-speed", "0.5");
        StartPlaying(game);
        ZoomIn(game, 3);
        var scope = game.WaitSettled(s => Play(s) is { } p && p.GetProperty("scope").GetBoolean(), Reaction, "the scope at rest");
        AssertBlackAroundTheLens(scope, Shot(game, "scope-4x3-1024x768", (1024, 768)));

        bool hit = false, missed = false;
        string? who = null;
        for (int attempt = 0; attempt < 6 && !hit; attempt++)
        {
            var now = game.WaitForFrames(0);
            Assert.Equal("None", Play(now)!.Value.GetProperty("outcome").GetString());
            who = Nearest(now, who);
            if (!Aim(game, who, tolerance: 0.8f, settle: 18)) continue;
            var on = Track(game, who, TimeSpan.FromSeconds(8), (a, before) => OnMark(a) && Steady(a, before));
            if (on is null) continue;
            int impacts = Impacts(on.Value);
            if (!Fire(game)) continue;
            // the marker shows for 0.3 s of real time: the picture is asked for at once, without waiting for rest
            var after = game.TryWaitForState(s => Find(s, "HitMarker") is not null || Impacts(s) > impacts, TimeSpan.FromSeconds(2));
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
            else if (after is { } m && !missed)
            {
                // the line went past the passer-by into the street: that is the miss's picture
                missed = true;
                Shot(game, "shot-miss-impact", (1024, 768));
            }
        }
        Assert.True(hit, $"no shot at a passer-by showed the hit marker:\n{trace}");

        // the rest into the street, clear of everyone; the last empties the clip
        while (Bullets(game.WaitForFrames(0)) > 0)
        {
            var clear = TurnIntoTheStreet(game);
            int impacts = Impacts(clear);
            Assert.True(Fire(game), "a shot into the street was not fired");
            if (!missed)
            {
                var marked = game.WaitForState(s => Impacts(s) > impacts, Reaction, "the mark of the miss");
                Assert.Null(Find(marked, "HitMarker"));
                missed = true;
                Shot(game, "shot-miss-impact", (1024, 768));
            }
        }
        var reloading = game.WaitForState(s => Find(s, "ReloadingLabel") is not null, Reaction, "the reloading label");
        Assert.True(Play(reloading)!.Value.GetProperty("reloading").GetBoolean());
        Shot(game, "shot-reloading", (1024, 768));
        Assert.NotNull(Find(game.WaitForFrames(0), "ReloadingLabel"));
        game.WaitForState(s => Find(s, "ReloadingLabel") is null && Bullets(s) == 4, Reaction, "the clip full again");
    }

    [WindowFact]
    public void The_arrow_reads_at_1x_and_the_kill_is_shown_without_the_HUD()
    {
        // the steadiest rifle, which drops the target with one shot
        using var game = GameProcess.StartWithStore(Display.Display, GaussRifleStore, "--mission", "0/0/0", "--no-ads");
        StartPlaying(game);
        game.WaitForState(s => Play(s)?.TryGetProperty("target", out _) == true, Startup, "the target on the street");
        Aim(game, "target", tolerance: 1.5f, settle: 27);
        var plain = game.WaitForFrames(0);
        Assert.Equal(1f, Play(plain)!.Value.GetProperty("zoom").GetSingle());
        Assert.NotNull(Find(plain, "Crosshair"));
        Shot(game, "arrow-at-1x", (1280, 720));

        ZoomIn(game, 3);
        // the HUD the kill hides is there until then
        var aiming = game.WaitForFrames(0);
        foreach (var hud in new[] { "ZoomSlider", "Reticle", "BulletBaseContainer" })
            Assert.True(HudShows(aiming, hud), $"{hud} is not on the scope's screen");
        FireWhenOnTarget(game, "target", standing: true);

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
        static string Phase(JsonElement s) => Play(s) is { } p && p.GetProperty("killShowing").GetBoolean() ? p.GetProperty("bulletPhase").GetString()! : "";
        Watch(s => Phase(s) == "Launch", "the kill's launch");
        Shot(game, "kill-launch", (1280, 720));
        Watch(s => Phase(s) == "Flight", "the bullet in flight");
        game.WaitForMoreFrames(10);
        Shot(game, "kill-flight", (1280, 720));
        Watch(s => Phase(s) == "Done", "the bullet arrived");
        Shot(game, "kill-fall", (1280, 720));
        Watch(s => Find(s, "SucceedPanel") is not null, "the success panel");
        Assert.True(frames.Count >= 6, $"only {frames.Count} frames of the kill were read");
        Assert.Superset(new HashSet<string> { "Launch", "Flight", "Done" }, phases);
    }

    [WindowFact]
    public void At_21_to_9_the_scope_is_black_around_its_lens()
    {
        using var game = GameProcess.Start(Display.Display, "--mission", "0/0/0", "--no-ads", "--size", "2560x1080");
        StartPlaying(game);
        ZoomIn(game, 3);
        var scope = game.WaitSettled(s => Play(s) is { } p && p.GetProperty("scope").GetBoolean(), Reaction, "the scope at rest");
        AssertBlackAroundTheLens(scope, Shot(game, "scope-21x9-2560x1080", (2560, 1080)));
    }

    void StartPlaying(GameProcess game)
    {
        game.WaitForState(s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null, Startup, "the briefing");
        game.WaitForMoreFrames(30);
        game.PressWidget(Display, "PlayButton", s => Play(s) is { } p && p.GetProperty("started").GetBoolean(), Startup, "the mission running");
    }

    static int Bullets(JsonElement s) => Play(s)!.Value.GetProperty("bullets").GetInt32();
    static int Impacts(JsonElement s) => Play(s)!.Value.GetProperty("impacts").GetInt32();

    /// <summary>Presses Space until the clip shows one round fewer (a press inside the shot interval fires nothing).</summary>
    bool Fire(GameProcess game)
    {
        int before = Bullets(game.WaitForFrames(0));
        for (int i = 0; i < 3; i++)
        {
            game.Press(Display, "space", "Space");
            if (game.TryWaitForState(s => Bullets(s) < before, TimeSpan.FromSeconds(1.5)) is not null) return true;
        }
        return false;
    }

    /// <summary>Turns the view down until the line of fire passes well clear of everyone: it meets the street.</summary>
    JsonElement TurnIntoTheStreet(GameProcess game)
    {
        for (int i = 0; i < 8; i++)
        {
            var now = game.WaitForFrames(0);
            var people = Play(now)!.Value.GetProperty("passersBy").EnumerateArray().ToList();
            if (Play(now)!.Value.TryGetProperty("target", out var t)) people.Add(t);
            // beside the line, or so far above it that the line has met the ground before it
            if (people.All(q => MathF.Abs(q.GetProperty("yaw").GetSingle()) > 1.5f || q.GetProperty("pitch").GetSingle() < -2.5f)) return now;
            game.Drag(Display, now, (700, 300), (700, 300 + (int)MathF.Round(2f * PixelsPerDegree(now))));
            game.WaitForMoreFrames(18);
        }
        throw new Xunit.Sdk.XunitException($"the line of fire found no clear street:\n{game.WaitForFrames(0).GetRawText()}");
    }

    /// <summary>A screenshot the moment F12 is seen, for a picture that lasts only a few frames.</summary>
    string QuickShot(GameProcess game, string name)
    {
        int before = game.WaitForFrames(0).GetProperty("screenshots").GetArrayLength();
        game.Press(Display, "F12");
        var shots = game.WaitForState(s => s.GetProperty("screenshots").GetArrayLength() > before, Reaction, $"screenshot '{name}'").GetProperty("screenshots");
        var target = Path.Combine(Paths.ArtifactsFolder, name + ".png");
        File.Copy(shots[shots.GetArrayLength() - 1].GetString()!, target, overwrite: true);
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

using Raylib_cs;
using Vantage.Content.Streets;
using Vantage.Engine;
using Vantage.Game;

namespace Vantage.Desktop;

/// <summary>
/// --opening-views DIR: every mission of the campaign in turn, in this one window, each shown as a player first
/// sees it once the briefing is closed (the plain view, HUD and all). Each picture goes to
/// DIR/mission-C-G-M.png, and all of them, labelled, to one contact sheet DIR/opening-views.png.
/// </summary>
static class OpeningViews
{
    public const string SheetName = "opening-views.png";
    /// <summary>Frames after the play button before the picture: the fade is gone and the crowd is on its way.</summary>
    const int SettleFrames = 20;
    const int Columns = 5, ThumbWidth = 384, LabelHeight = 40, Gap = 8;

    public static string PictureName(int city, int group, int mission) => $"mission-{city}-{group}-{mission}.png";

    public static int Run(GameHost host, Runtime runtime, string folder)
    {
        Directory.CreateDirectory(folder);
        if (!FrameBench.RunUntil(host, runtime, () => runtime.Scenes.ActiveName == SceneNames.MainMenu && LevelsManager.Instance is not null))
        {
            Console.Error.WriteLine("The main menu never opened.");
            return 1;
        }
        var shots = new List<(string Path, string Label)>();
        foreach (var (city, group, mission, name) in Missions(runtime))
        {
            runtime.MakeCurrent();
            LevelsManager.Instance!.SelectMission(city, group, mission);
            runtime.Scenes.Load(SceneNames.PlayScene);
            PlayScreenController? play = null;
            if (!FrameBench.RunUntil(host, runtime, () => runtime.Scenes.ActiveName == SceneNames.PlayScene &&
                    (play = runtime.FindWithTag(Tags.PlayScreenController)?.GetComponent<PlayScreenController>()) is not null))
            {
                Console.Error.WriteLine($"Mission {city}/{group}/{mission} did not open.");
                return 1;
            }
            // the briefing's first frames, then its play button
            host.Measure(0, 2);
            runtime.MakeCurrent();
            play!.StartGame();
            host.Measure(0, SettleFrames);
            var path = Path.Combine(folder, PictureName(city, group, mission));
            host.SaveNextFrame(path);
            host.Measure(0, 1);
            var atmosphere = runtime.FindAll<StreetLayout>() is [var layout, ..] ? $"{layout.Name}, {layout.Atmosphere}" : "no street";
            var (seen, targets) = TargetsInView(runtime);
            string sight = $"{seen} of {targets} target{(targets == 1 ? "" : "s")} in sight";
            shots.Add((path, $"{city}/{group}/{mission} {name}\n{atmosphere}; {sight}"));
            Console.WriteLine($"{path}\t{atmosphere}\t{sight}");
        }
        if (shots.Count == 0)
        {
            Console.Error.WriteLine("The campaign has no missions to show.");
            return 1;
        }
        var sheet = Path.Combine(folder, SheetName);
        if (!ContactSheet(shots, sheet)) return 1;
        Console.WriteLine($"{shots.Count} opening views and the sheet {sheet}");
        return 0;
    }

    /// <summary>Every mission that has a template, in the campaign's order, with its name in the player's language.</summary>
    static List<(int City, int Group, int Mission, string Name)> Missions(Runtime runtime)
    {
        var list = new List<(int, int, int, string)>();
        foreach (var c in LevelsManager.Instance!.Cities)
            foreach (var g in c.MissionGroups)
                foreach (var m in g.Missions)
                    if (runtime.Resources.HasText(GameController.MissionPath(c.Id, g.Id, m.Id))) list.Add((c.Id, g.Id, m.Id, m.Name));
        return list;
    }

    /// <summary>How many of the mission's targets on the street the plain view shows, not behind a wall, of how many there are.</summary>
    static (int Seen, int Total) TargetsInView(Runtime runtime)
    {
        runtime.MakeCurrent();
        if (runtime.FindWithTag(Tags.MainCamera)?.GetComponent<Vantage.Engine.Rendering.Camera>() is not { } camera) return (0, 0);
        int walls = Layers.Mask(LayerNames.Ground), seen = 0, total = 0;
        foreach (var o in runtime.FindAllWithTag(Tags.Target))
        {
            total++;
            var chest = o.Transform.TransformPoint(new System.Numerics.Vector3(0, 1.3f, 0));
            var v = camera.WorldToViewportPoint(chest);
            if (v.Z <= 0 || v.X < 0 || v.X > 1 || v.Y < 0 || v.Y > 1) continue;
            var from = camera.Transform.Position;
            float distance = System.Numerics.Vector3.Distance(from, chest);
            var ray = new Vantage.Engine.Physics.Ray(from, (chest - from) / distance);
            if (!Vantage.Engine.Physics.Rays.Raycast(ray, distance, walls, out _)) seen++;
        }
        return (seen, total);
    }

    /// <summary>The pictures side by side in rows of five, each with its label under it (the built-in font: Latin letters only).</summary>
    static bool ContactSheet(List<(string Path, string Label)> shots, string path)
    {
        var first = Raylib.LoadImage(shots[0].Path);
        if (first.Width <= 0)
        {
            Console.Error.WriteLine($"Could not read {shots[0].Path}.");
            return false;
        }
        int thumbHeight = ThumbWidth * first.Height / first.Width;
        Raylib.UnloadImage(first);
        int rows = (shots.Count + Columns - 1) / Columns;
        int cellW = ThumbWidth + Gap, cellH = thumbHeight + LabelHeight + Gap;
        var sheet = Raylib.GenImageColor(Columns * cellW + Gap, rows * cellH + Gap, new Color(22, 24, 28, 255));
        for (int i = 0; i < shots.Count; i++)
        {
            int x = Gap + i % Columns * cellW, y = Gap + i / Columns * cellH;
            var picture = Raylib.LoadImage(shots[i].Path);
            if (picture.Width <= 0) continue;
            Raylib.ImageResize(ref picture, ThumbWidth, thumbHeight);
            Raylib.ImageDraw(ref sheet, picture, new Rectangle(0, 0, ThumbWidth, thumbHeight), new Rectangle(x, y, ThumbWidth, thumbHeight), Color.White);
            Raylib.UnloadImage(picture);
            var lines = Ascii(shots[i].Label).Split('\n');
            for (int l = 0; l < lines.Length; l++)
                Raylib.ImageDrawText(ref sheet, lines[l], x + 2, y + thumbHeight + 4 + l * 18, 16, l == 0 ? Color.RayWhite : new Color(170, 176, 186, 255));
        }
        bool ok = Raylib.ExportImage(sheet, Path.GetFullPath(path));
        Raylib.UnloadImage(sheet);
        if (!ok) Console.Error.WriteLine($"Could not write {path}.");
        return ok;
    }

    // the built-in font has Latin letters only: anything else would draw as "?"
    static string Ascii(string text) => new([.. text.Select(ch => ch < 128 ? ch : '?')]);
}

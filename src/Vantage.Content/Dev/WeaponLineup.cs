/*
 * Registers two scenes that share one builder and differ only in the upgrade level passed to it.
 * The builder sets up the whole view from nothing: light, a grid of models, camera, title and key
 * shortcut. Tab loads the other scene by name instead of changing the models in place, so both
 * names must be registered first.
 */
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Dev;

/// <summary>
/// Every weapon model side by side, barrels to the right, in catalogue order, with every part at one level: for
/// looking at the models. Tab switches between level 0 and level 5.
/// </summary>
public static class WeaponLineup
{
    public const string SceneName = "WeaponLineup";

    public const string MaxedSceneName = "WeaponLineup5";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(SceneName, r => Build(r, 0));
        runtime.Scenes.Register(MaxedSceneName, r => Build(r, 5));
    }

    public static void Build(Runtime runtime, int level)
    {
        var lighting = runtime.Lighting();
        lighting.SunDirection = new Vector3(0.3f, -0.7f, 0.6f);
        // Fog starts at 100, well behind the models, which stand about 10 units from the camera.
        lighting.FogStart = 100;
        lighting.FogEnd = 200;

        var names = WeaponLooks.Current.Named;
        const int columns = 5;
        const float dx = 1.5f, dy = 0.52f;
        for (int i = 0; i < names.Count; i++)
        {
            int col = i % columns, row = i / columns;
            var record = new Vantage.Game.Weapon { Name = names[i] };
            // The keys are copied to a list because the loop writes to the levels it walks
            // through.
            foreach (var part in record.EnsureUpgradeLevels().Keys.ToList()) record.UpgradeLevels![part] = level;
            var model = WeaponModels.Build(names[i], record);
            // Columns are centred on x = 0 and rows step down from y = 0.78, which centres four
            // rows: index 7 is column 2, row 1, at (0, 0.26).
            model.Transform.LocalPosition = new Vector3((col - (columns - 1) / 2f) * dx, (1.5f - row) * dy, 0);
            // turned so the barrel points right and the right side faces the camera
            model.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2 - 0.35f, 0, 0.12f);
        }

        var eye = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        eye.Transform.LocalPosition = new Vector3(0.1f, 1.7f, -9.6f);
        eye.Transform.LookAt(new Vector3(0.1f, 0.3f, 0));
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 26;
        camera.DrawSky = false;
        camera.ClearColor = Color4.FromHex("#1A222C");

        var canvas = Canvas.Create("LineupCanvas");
        var title = UiBuilder.Text(canvas.Owner, "Title", $"Weapon models, every part at level {level} (Tab: level {(level == 0 ? 5 : 0)})", 34, UiTheme.Default.TextMuted);
        title.Rect.Place(new Vector2(0, 0), new Vector2(40, 20), new Vector2(1200, 50), new Vector2(0, 0));
        // Uses the same level test as the title, so change both together.
        Vantage.Game.KeyShortcut.Add(canvas.Owner, Key.Tab, () => runtime.Scenes.Load(level == 0 ? MaxedSceneName : SceneName));
    }
}

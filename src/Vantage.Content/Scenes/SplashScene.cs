/*
 * Builds the splash screen and, when none exists yet, the root object that carries the managers.
 * Build looks for that root by its tag before it lays out the backdrop, reticle, title, loading
 * word and progress bar. It then adds SplashController and a SplashProgress, which is handed the
 * bar's fill image and sets it on every update. PersistentRoot adds the managers to one object and
 * gives the sound components their audio sources.
 */
using System.Numerics;
using Vantage.Content.Sounds;
using Vantage.Engine;
using Vantage.Engine.Audio;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Scenes;

/// <summary>
/// The first scene: it creates the persistent root with every manager, then shows the title while the
/// splash waits to open the main menu.
/// </summary>
public static class SplashScene
{
    public const string Name = SceneNames.Splash;

    public static void Build(Runtime runtime)
    {
        // The splash is never loaded twice, but a second root would split every manager in two.
        if (SceneObject.FindWithTag(RootTag.MainScripts) == null) PersistentRoot.Build();

        var canvas = MenuKit.ScreenCanvas("SplashCanvas");
        var c = canvas.Owner;
        var still = MenuKit.Backdrop(c, reticle: false);
        var scope = MenuKit.Icon(still, "SplashReticle", ShellArt.Reticle, MenuKit.Theme.Accent.WithAlpha(0.35f), 620);
        // The reticle and the title below share the anchor (0.5, 0.42) with no offset, so they
        // must move together to stay concentric.
        scope.Rect.Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(620, 620), new Vector2(0.5f, 0.5f));
        MenuKit.Title(still, new Vector2(0.5f, 0.42f), Vector2.Zero, 120);

        var loading = MenuKit.Word(c, "SplashLoading", "SplashLoading", MenuKit.Theme.FontSize, MenuKit.Theme.TextMuted, HorizontalAlignment.Center);
        loading.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(600, 44), new Vector2(0.5f, 1));
        var bar = UiBuilder.Bar(c, "SplashProgress", 0f);
        // Bar returns the fill image, so the placement goes to its parent, the track. The track's
        // top edge lies 122 above the bottom of the screen and the loading word ends at 150, a gap
        // of 28.
        UiRect.Of(bar.Owner.Parent!).Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(560, 12), new Vector2(0.5f, 1));
        c.AddComponent<SplashController>();
        c.AddComponent<SplashProgress>().Fill = bar;
    }
}

/// <summary>Fills the splash's bar over the time the splash waits.</summary>
public sealed class SplashProgress : Behaviour
{
    public Image? Fill;

    protected override void OnUpdate()
    {
        // The fill is the share of the wait that has passed: a quarter of Duration gives 0.25.
        // Fill is set only after the component is added, hence the null test.
        if (Fill != null) Fill.FillAmount = GameTime.TimeSinceSceneLoad / SplashController.Duration;
    }
}

/// <summary>The object tagged "MainScripts" with every manager that lives for the whole run.</summary>
public static class PersistentRoot
{
    public static SceneObject Build()
    {
        // SplashScene.Build searches for this tag, so both places must use the same constant or
        // the check would miss an existing root.
        var root = new SceneObject(RootTag.MainScripts) { Tag = RootTag.MainScripts };
        root.AddComponent<MainScriptsController>();
        root.AddComponent<ScreenManager>();
        root.AddComponent<LevelsManager>();
        root.AddComponent<LanguageManager>();
        root.AddComponent<WeaponsManager>();
        root.AddComponent<CoinManager>();
        root.AddComponent<DiamondManager>();
        root.AddComponent<EnergyManager>();
        var sound = root.AddComponent<SoundManager>();
        sound.Theme = Channel(root, "Theme", GameSounds.MenuTheme, loop: true, playOnStart: true);
        sound.City = Channel(root, "City", GameSounds.StreetAmbience, loop: true, playOnStart: false);
        sound.Shoot = Channel(root, "Shoot", GameSounds.RifleShot, loop: false, playOnStart: false);
        // Rain's source goes to RainSound and not to SoundManager. Of the four channels only the
        // theme is set to play on start.
        root.AddComponent<RainSound>().Source = Channel(root, "Rain", GameSounds.Rain, loop: true, playOnStart: false);
        root.AddComponent<SettingsManager>();
        root.AddComponent<GamepadNotices>();
        root.AddComponent<UserDataManager>();
        root.AddComponent<AdmobManager>();
        root.AddComponent<ClaimReward>();
        return root;
    }

    /// <summary>
    /// Each source gets its own child object under the root, so every channel keeps a separate
    /// clip, loop and start setting.
    /// </summary>
    static AudioSource Channel(SceneObject root, string name, AudioClip clip, bool loop, bool playOnStart)
    {
        var source = new SceneObject(name, root).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnStart = playOnStart;
        return source;
    }
}

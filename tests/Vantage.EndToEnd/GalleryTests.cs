using System.Text.Json;
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>
/// The widget gallery in the real window, driven with real pointer and key events. Widgets are found by name
/// in the state file the game writes, and every check waits for the value the game reports.
/// </summary>
public sealed class GalleryTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    static readonly TimeSpan Reaction = TimeSpan.FromSeconds(20);

    [WindowFact]
    public void Gallery_widgets_answer_real_drags_clicks_holds_and_typing()
    {
        // A relative path lands in the game's working folder, where the harness reads the state.
        using var game = GameProcess.Start(display.Display, "--gallery", "--state-file", "state.json");
        var state = game.WaitForState(s => Scene(s) == "Gallery" && Find(s, "MusicSlider") is not null, Startup, "the gallery");
        Assert.Equal((1280, 720), (state.GetProperty("window").GetProperty("width").GetInt32(), state.GetProperty("window").GetProperty("height").GetInt32()));
        foreach (var name in new[] { "LanguageDropdown", "DiamondField", "FireButton", "PlayButton", "LockedButton", "Bullet13", "ScopeView", "StatusLabel" })
            Assert.True(Find(state, name) is not null, $"{name} is not on screen");
        Assert.False(Find(state, "LockedButton")!.Value.GetProperty("interactable").GetBoolean());

        SaveScreenshot(game, "gallery");

        // Drag the music slider's handle to a quarter of its travel, with moves in between.
        var slider = Find(state, "MusicSlider")!.Value;
        var (hx, hy) = Center(slider.GetProperty("handle"));
        var track = slider.GetProperty("rect");
        float handleWidth = slider.GetProperty("handle").GetProperty("width").GetSingle();
        float start = track.GetProperty("x").GetSingle() + handleWidth / 2;
        float travel = track.GetProperty("width").GetSingle() - handleWidth;
        int tx = (int)MathF.Round(start + travel * 0.25f);
        // The drag ends off the slider: it keeps the press until the release.
        game.Drag(display, state, (hx, hy), ((hx + tx) / 2, hy), (tx, hy + 30));
        state = game.WaitForState(s => Find(s, "MusicSlider") is { } m && !m.GetProperty("pressed").GetBoolean() &&
                                       MathF.Abs(m.GetProperty("value").GetSingle() - 0.25f) < 0.02f,
            Reaction, "the music slider released at 0.25");
        Assert.Equal("25%", Find(state, "MusicValue")!.Value.GetProperty("text").GetString());

        // Open the language list and pick the fourth option.
        state = game.PressWidget(display, "LanguageDropdown", s => Find(s, "LanguageDropdown.Option3") is not null, Reaction, "the open language list");
        Assert.True(Find(state, "LanguageDropdown")!.Value.GetProperty("open").GetBoolean());
        state = game.PressWidget(display, "LanguageDropdown.Option3", s => Find(s, "LanguageDropdown") is { } d && d.GetProperty("value").GetInt32() == 3 &&
                                       !d.GetProperty("open").GetBoolean(), Reaction, "Русский picked");
        Assert.Equal("Русский", Find(state, "LanguageDropdown")!.Value.GetProperty("text").GetString());
        Assert.Null(Find(state, "LanguageDropdown.Option0"));
        Assert.Equal("Language: Русский", Find(state, "StatusLabel")!.Value.GetProperty("text").GetString());

        // Type into the digits-only field: letters are dropped.
        game.PressWidget(display, "DiamondField", s => Find(s, "DiamondField")?.GetProperty("focused").GetBoolean() == true, Reaction, "the field focused");
        foreach (var (key, name) in new[] { ("4", "D4"), ("x", "X"), ("2", "D2") }) game.Press(display, key, name);
        state = game.WaitForState(s => Find(s, "DiamondField")?.GetProperty("text").GetString() == "42", Reaction, "42 typed");
        Assert.Equal("= 840 coins", Find(state, "ExchangeResult")!.Value.GetProperty("text").GetString());

        // A held button reports the hold until it is released.
        game.MovePointer(display, state, Center(Find(state, "FireButton")!.Value.GetProperty("rect")));
        display.XDoTool("mousedown 1");
        game.WaitForState(s => Find(s, "FireButton")?.GetProperty("text").GetString() == "Firing", Reaction, "the fire button held");
        display.XDoTool("mouseup 1");
        game.WaitForState(s => Find(s, "FireButton")?.GetProperty("text").GetString() == "Hold to fire", Reaction, "the fire button released");

        SaveScreenshot(game, "gallery-after");
        Assert.Equal(0, game.Stop(Reaction));
    }

    // Panels over a lit street have thousands of colours; a blank or failed frame has a handful.
    void SaveScreenshot(GameProcess game, string name) => game.Shot(display, name, (1280, 720), minColours: 1000);
}

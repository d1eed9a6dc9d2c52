using System.Numerics;
using Vantage.Engine.UI;

namespace Vantage.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>A 436-unit slider whose handle (36 wide) travels 400 pixels, from x 218 to 618, at y 100.</summary>
    static Slider MakeSlider(UiFixture ui, float min, float max, float value, bool whole)
    {
        var s = UiBuilder.Slider(ui.Root, "Slider", min, max, value, whole);
        s.Rect.Place(Vector2.Zero, new Vector2(200, 78), new Vector2(436, 44));
        return s;
    }

    [Fact]
    public void Slider_maps_the_pointer_along_the_handle_track_and_reports_only_real_changes()
    {
        using var ui = new UiFixture();
        var s = MakeSlider(ui, 0, 10, 0, whole: false);
        var seen = new List<float>();
        s.ValueChanged.Subscribe(seen.Add);
        Assert.Equal(218f, s.HandleRect!.ScreenRect.Center.X, 3);

        // A press on the track jumps there; a drag follows the pointer; past the end it stays at the maximum.
        ui.Host.Drag(new Vector2(418, 100), new Vector2(718, 100), steps: 3);
        Assert.Equal([5f, 7.5f, 10f], seen);
        Assert.Equal(618f, s.HandleRect.ScreenRect.Center.X, 3);

        // Grabbing the handle off its centre does not make it jump.
        seen.Clear();
        ui.Host.PointerDown(new Vector2(628, 100)); ui.Host.Step();
        Assert.Empty(seen);
        ui.Host.PointerMove(new Vector2(528, 100)); ui.Host.Step();
        Assert.Equal(7.5f, s.Value, 4);
        ui.Host.PointerUp(); ui.Host.Step();

        // Code that sets the value raises the event too, but not for the same value again or a clamped one.
        seen.Clear();
        s.Value = 7.5f;
        s.Value = 3f;
        s.Value = 99f;
        s.Value = 12f;
        s.SetValueWithoutNotify(1f);
        Assert.Equal([3f, 10f], seen);
        Assert.Equal(1f, s.Value);
        ui.Host.DragSlider(s, 0.5f);
        Assert.Equal(5f, s.Value, 3);
    }

    [Fact]
    public void Whole_number_slider_rounds_and_is_silent_within_one_step()
    {
        using var ui = new UiFixture();
        var s = MakeSlider(ui, 1, 5, 1, whole: true); // 100 pixels per step
        var seen = new List<float>();
        s.ValueChanged.Subscribe(seen.Add);

        ui.Host.PointerDown(new Vector2(218 + 140, 100)); ui.Host.Step();   // 2.4 → 2
        ui.Host.PointerMove(new Vector2(218 + 160, 100)); ui.Host.Step();   // 2.6 → 3
        ui.Host.PointerMove(new Vector2(218 + 190, 100)); ui.Host.Step();   // 2.9 → 3, no event
        ui.Host.PointerMove(new Vector2(0, 100)); ui.Host.Step();           // before the start → 1
        ui.Host.PointerUp(); ui.Host.Step();
        Assert.Equal([2f, 3f, 1f], seen);

        s.MaxValue = 4; s.Value = 3.5f;
        Assert.Equal(4f, s.Value);
        s.MaxValue = 2;                 // lowering the maximum clamps the value and says so
        Assert.Equal([2f, 3f, 1f, 4f, 2f], seen);
    }

    [Fact]
    public void Vertical_slider_grows_upwards()
    {
        using var ui = new UiFixture();
        var s = UiBuilder.Slider(ui.Root, "Zoom", 1, 9, 1);
        s.Direction = SliderDirection.BottomToTop;
        s.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(44, 436));
        // The builder insets the handle area along x; a vertical slider gets its own track: the slider itself.
        s.HandleRect = null; s.FillRect = null;
        ui.Host.Click(new Vector2(122, 100 + 436 * 0.25f));
        Assert.Equal(7f, s.Value, 3);
    }

    [Fact]
    public void Dropdown_opens_on_top_and_raises_once_per_pick()
    {
        using var ui = new UiFixture(1280, 720);
        var d = UiBuilder.Dropdown(ui.Root, "LanguageDropdown", ["English", "Español", "Русский"]);
        d.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(420, 60));
        var cover = ui.Button("Below the list", 0, 160, 1920, 900); // the list opens over this button
        var coverClicks = new Counter();
        cover.Clicked.Subscribe(coverClicks.Hit);
        var picks = new List<int>();
        d.ValueChanged.Subscribe(picks.Add);

        ui.Click(d);
        Assert.True(d.IsOpen);
        var third = d.ListObject!.GetComponentsInChildren<DropdownItem>()[2];
        Assert.Equal("LanguageDropdown.Option2", third.Owner.Name);
        ui.Click(third);
        Assert.False(d.IsOpen);
        Assert.Equal([2], picks);
        Assert.Equal("Русский", d.CaptionLabel!.Text);
        Assert.Equal(0, coverClicks.Count);

        // Picking the selected option again changes nothing; a press elsewhere closes without a change.
        ui.Click(d);
        ui.Click(d.ListObject!.GetComponentsInChildren<DropdownItem>()[2]);
        ui.Click(d);
        ui.Host.Click(new Vector2(1200, 700));
        ui.Host.Step(); // the list is destroyed at the end of the frame
        Assert.False(d.IsOpen);
        Assert.Equal([2], picks);
        Assert.Equal(0, coverClicks.Count);

        // Code that sets the value raises too (so a screen subscribes after showing the current choice).
        d.Value = 0;
        d.Value = 7; // clamped to the last option
        Assert.Equal([2, 0, 2], picks);
    }

    [Fact]
    public void Input_field_takes_filtered_typing_and_backspace_while_focused()
    {
        using var ui = new UiFixture();
        var field = UiBuilder.InputField(ui.Root, "DiamondField", "0");
        field.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(420, 60));
        field.CharacterFilter = InputField.DigitsOnly;
        field.MaxLength = 4;
        const int held = 12;
        var seen = new List<string>();
        // A handler that corrects the text as it changes, as an exchange form does with the amount held.
        field.ValueChanged.Subscribe(t =>
        {
            seen.Add(t);
            if (t.Length > 0 && int.Parse(t) > held) field.Text = held.ToString();
        });

        ui.Host.Type("7");
        Assert.Equal("", field.Text); // not focused yet

        ui.Click(field);
        Assert.True(field.IsFocused);
        ui.Host.Type("1x");
        ui.Host.Type("5");
        Assert.Equal("12", field.Text);
        Assert.Equal(["1", "15", "12"], seen);
        Assert.True(field.Placeholder!.Enabled == false);

        ui.Host.PressKey(Key.Backspace);
        ui.Host.PressKey(Key.Backspace);
        ui.Host.PressKey(Key.Backspace);
        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder.Enabled);
        ui.Host.Type("00001");
        Assert.Equal("0000", field.Text);

        string? ended = null;
        field.EditEnded.Subscribe(t => ended = t);
        ui.Host.Click(new Vector2(1500, 900));
        Assert.False(field.IsFocused);
        Assert.Equal("0000", ended);
        ui.Host.Type("9");
        Assert.Equal("0000", field.Text);
    }

    [Fact]
    public void Snapshot_lists_widgets_by_name_with_their_state()
    {
        using var ui = new UiFixture(1280, 720);
        var s = UiBuilder.Slider(ui.Root, "MusicSlider", 0, 1, 0.25f);
        s.Rect.Place(Vector2.Zero, new Vector2(300, 300), new Vector2(420, 44));
        var b = UiBuilder.Button(ui.Root, "PlayButton", "Play");
        b.Interactable = false;
        UiBuilder.Dropdown(ui.Root, "LanguageDropdown", ["English", "Deutsch"]).Value = 1;

        var widgets = UiSnapshot.Capture(ui.Host.Runtime).GroupBy(w => w.Name).ToDictionary(g => g.Key, g => g.First());
        var slider = widgets["MusicSlider"];
        Assert.Equal(("Slider", 0.25f, 0f, 1f), (slider.Kind, slider.Value, slider.Min, slider.Max));
        Assert.Equal(new PixelRect(200, 200, 280, 44 * 2f / 3f), slider.Rect);
        Assert.Equal(("Button", "Play", false), (widgets["PlayButton"].Kind, widgets["PlayButton"].Text, widgets["PlayButton"].Interactable));
        Assert.Equal(["English", "Deutsch"], widgets["LanguageDropdown"].Options!);
        Assert.Equal("Deutsch", widgets["LanguageDropdown"].Text);
        Assert.Equal("Canvas/MusicSlider/Handle Slide Area/Handle", widgets["Handle"].Path);
    }
}

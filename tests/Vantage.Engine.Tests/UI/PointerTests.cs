/*
 * Drives the pointer through the test host and checks which widget reacts, in which order, and
 * whether the press counts as belonging to the UI. Handlers append to a list, and comparing the
 * whole list also catches events that should not have happened. Pointer changes made by hand are
 * followed by a frame step, which lets the UI handle one state before the next arrives. The last
 * test leaves the pointer aside and checks the recording of immediate labels.
 */
using System.Numerics;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;

namespace Vantage.Engine.Tests.UI;

public class PointerTests
{
    [Fact]
    public void The_topmost_widget_takes_the_press_by_canvas_order_then_sibling_order()
    {
        using var ui = new UiFixture(1280, 720);
        var below = ui.Button("Below", 100, 100, 400, 300);
        var sibling = ui.Button("Sibling", 300, 100, 400, 300); // later sibling, same canvas: on top of Below
        var popup = Canvas.Create("Popup", sortOrder: 10);
        var onTop = ui.Button("OnTop", 600, 100, 400, 300, popup.Owner);
        var earlier = Canvas.Create("Late but low", sortOrder: -1); // made later, sorted below the main canvas
        // It fills its whole canvas, so it lies under all the other buttons and would collect any
        // click that wrongly fell through. It is covered, not inactive.
        var hidden = ui.Button("Hidden", 0, 0, 1920, 1080, earlier.Owner);
        var caption = UiBuilder.Text(sibling.Owner, "Caption", "labels let the pointer through");
        // The caption fills Sibling, so a click meant for the button always meets the text first.
        caption.Rect.Stretch();

        var clicks = new List<string>();
        // The loop variable is new on each pass, so each handler logs its own button's name.
        foreach (var b in new[] { below, sibling, onTop, hidden })
            b.Clicked.Subscribe(() => clicks.Add(b.Owner.Name));

        // Clicks are given in window pixels while buttons are placed in units: unit x 650 becomes
        // pixel 433.3.
        var px = 2f / 3f; // 1920 × 1080 units on a 1280 × 720 window
        ui.Host.Click(new Vector2(150, 150) * px);   // Below alone
        ui.Host.Click(new Vector2(350, 150) * px);   // Below and Sibling, under the caption
        ui.Host.Click(new Vector2(650, 150) * px);   // Sibling and OnTop's canvas
        ui.Host.Click(new Vector2(1500, 900) * px);  // only the low canvas
        Assert.Equal(["Below", "Sibling", "OnTop", "Hidden"], clicks);

        // A non-interactable widget on top swallows the press; an inactive popup lets it through.
        onTop.Interactable = false;
        ui.Host.Click(new Vector2(650, 150) * px);
        popup.Owner.SetActive(false);
        ui.Host.Click(new Vector2(650, 150) * px);
        // Two clicks add just one entry: the first met the disabled OnTop, the second reached
        // Sibling once the popup was inactive.
        Assert.Equal(["Below", "Sibling", "OnTop", "Hidden", "Sibling"], clicks);
    }

    [Fact]
    public void Press_leave_release_does_not_click_but_ends_the_press_on_the_pressed_widget()
    {
        using var ui = new UiFixture();
        var fire = ui.Button("Fire", 100, 100, 200, 200);
        var other = ui.Button("Other", 600, 100, 200, 200);
        var log = new List<string>();
        fire.PointerDown.Subscribe(() => log.Add("down"));
        fire.PointerUp.Subscribe(() => log.Add("up"));
        fire.Clicked.Subscribe(() => log.Add("click"));
        other.PointerUp.Subscribe(() => log.Add("other up"));
        other.Clicked.Subscribe(() => log.Add("other click"));

        // Released over Other, which logs neither an up nor a click: the release belongs to the
        // widget that was pressed.
        ui.Host.Drag(new Vector2(150, 150), new Vector2(700, 150));
        Assert.Equal(["down", "up"], log);
        Assert.False(fire.IsPressed);

        // Held while the pointer is away, then back over it: a click after all.
        log.Clear();
        ui.Host.PointerDown(new Vector2(150, 150)); ui.Host.Step();
        ui.Host.PointerMove(new Vector2(900, 900)); ui.Host.Step();
        // Leaving the button does not end the press; only where the pointer is at release decides
        // about the click.
        Assert.True(fire.IsPressed);
        ui.Host.PointerMove(new Vector2(160, 160)); ui.Host.Step();
        ui.Host.PointerUp(); ui.Host.Step();
        Assert.Equal(["down", "up", "click"], log);

        // A held button that is hidden ends its press at once instead of staying held.
        log.Clear();
        ui.Host.PointerDown(new Vector2(150, 150)); ui.Host.Step();
        fire.Owner.SetActive(false);
        // Checked before any step, so hiding the button must raise the up event within the
        // SetActive call itself.
        Assert.Equal(["down", "up"], log);
        ui.Host.PointerUp(); ui.Host.Step();
        // The later release finds no press left to end, so there is no second up and no click.
        Assert.Equal(["down", "up"], log);
    }

    [Fact]
    public void Pointer_over_ui_covers_panels_and_drags_that_began_on_a_widget()
    {
        using var ui = new UiFixture();
        ui.Box("Panel", 0, 0, 400, 400);
        var overlay = ui.Box("Scope overlay", 0, 0, 1920, 1080);
        // The overlay covers the whole canvas above the panel, so without this setting the pointer
        // would count as over the UI everywhere.
        overlay.BlocksPointer = false;

        ui.Host.PointerMove(new Vector2(1000, 500)); ui.Host.Step();
        Assert.False(UiSystem.IsPointerOverUi);
        ui.Host.PointerMove(new Vector2(100, 100)); ui.Host.Step();
        Assert.True(UiSystem.IsPointerOverUi);

        ui.Host.PointerDown(new Vector2(100, 100)); ui.Host.Step();
        ui.Host.PointerMove(new Vector2(1000, 500)); ui.Host.Step();
        // Only the unblocking overlay is under the pointer now. The answer stays true because the
        // press began on the panel and is still held.
        Assert.True(UiSystem.IsPointerOverUi);
        Assert.True(ui.Ui.IsFingerOnUi(0));
        ui.Host.PointerUp(); ui.Host.Step();
        // The pointer has not moved since; letting go is what changes the answer.
        Assert.False(UiSystem.IsPointerOverUi);

        // A drag that starts on the view stays the game's, even across a panel.
        ui.Host.PointerDown(new Vector2(1000, 500)); ui.Host.Step();
        Assert.False(ui.Ui.IsFingerOnUi(0));
    }

    [Fact]
    public void A_scene_load_ends_a_held_press_and_the_next_scene_takes_the_pointer()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        // Builds one scene's content: a canvas with a button that logs under the scene's name. The
        // button has the same place in both scenes, so the point (200, 150) hits whichever one is
        // loaded.
        Button Screen(string name)
        {
            var b = UiBuilder.Button(Canvas.Create(name + "Canvas").Owner, name, name);
            b.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 100));
            b.PointerUp.Subscribe(() => log.Add(name + " up"));
            b.Clicked.Subscribe(() => log.Add(name + " click"));
            return b;
        }
        ui.Host.Runtime.Scenes.Register("A", _ => Screen("A"));
        ui.Host.Runtime.Scenes.Register("B", _ => Screen("B"));
        ui.Host.LoadScene("A");
        ui.Host.Step();

        ui.Host.PointerDown(new Vector2(200, 150)); ui.Host.Step();
        ui.Host.LoadScene("B");
        // The load itself ends A's press, with an up but no click, before another frame is
        // stepped.
        Assert.Equal(["A up"], log);
        ui.Host.PointerUp(); ui.Host.Step();
        ui.Host.Click(new Vector2(200, 150));
        // Both B entries come from the fresh click. The release before it belonged to the press
        // that A had already ended, so B heard nothing of it.
        Assert.Equal(["A up", "B up", "B click"], log);
        // Scene loads also removed the fixture's own canvas and A's, leaving B's alone.
        Assert.Single(ui.Ui.Canvases);
    }

    /// <summary>
    /// Draws its current number on every GUI pass, so a changed Shown value reveals which pass a
    /// recorded label came from.
    /// </summary>
    sealed class Fps : Behaviour
    {
        public int Shown = 60;
        protected override void OnGui() =>
            ImmediateGui.Label(new PixelRect(300, 300, 30, 30), Shown.ToString(), 24, Color4.White);
    }

    [Fact]
    public void Immediate_labels_are_recorded_per_gui_pass()
    {
        using var ui = new UiFixture();
        var fps = new SceneObject("Fps").AddComponent<Fps>();
        ui.Host.Step();
        var gui = ImmediateGuiCommands.For(ui.Host.Runtime);
        gui.Record(ui.Host.Runtime);
        fps.Shown = 59;
        // The second pass must replace the first: one label reading 59, not a 60 and a 59
        // together.
        gui.Record(ui.Host.Runtime);
        var label = Assert.Single(gui.Labels);
        Assert.Equal(("59", new PixelRect(300, 300, 30, 30)), (label.Text, label.Rect));
    }
}

/*
 * Checks three display components by stepping a test host with fixed frame times: the alpha
 * animator, the held button and the frame counter. Build makes a small object tree with an
 * animator, and Phase describes one of its enable, loop or disable phases. The animator works on
 * the renderers' material copies, made in its first frame, so tests step once and then fetch the
 * materials from the renderers. The expected alphas depend on each frame applying the current time
 * before advancing it.
 */
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.Testing;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests.Shell;

public class DisplayBehaviourTests
{
    const string Tint = "_TintColor";

    /// <summary>A faded object: a parent and a child renderer with different alphas, and one renderer without the colour.</summary>
    sealed class Faded
    {
        public required SceneObject Object;
        public required AlphaAnimator Animator;
        public required Material Parent, Child, Plain, Shared;

        public (float, float) Alphas => (Parent.GetColor(Tint).A, Child.GetColor(Tint).A);
    }

    static Faded Build(Action<AlphaAnimator> configure)
    {
        Faded? made = null;
        new Template(() =>
        {
            var shared = new Material("shared");
            // The child starts at half alpha and the parent at full, which shows whether a fade
            // scales each renderer's own alpha or overwrites it.
            shared.SetColor(Tint, new Color4(1, 0, 0, 0.5f));
            var o = new SceneObject("faded");
            var parent = o.AddComponent<MeshRenderer>();
            parent.Material = new Material("parent");
            parent.Material.SetColor(Tint, new Color4(0.2f, 0.4f, 0.6f, 1f));
            var child = new SceneObject("child", o).AddComponent<MeshRenderer>();
            child.Material = shared;
            var plain = new SceneObject("plain", o).AddComponent<MeshRenderer>();
            plain.Material = new Material("plain", new Color4(1, 1, 1, 0.7f));
            var a = o.AddComponent<AlphaAnimator>();
            a.shaderColorParamName = Tint;
            // The phases are set before the template is instantiated, so they are in place when
            // the animator starts.
            configure(a);
            // These are the materials as they were handed in; once the animator has started, the
            // child's renderer draws with a different one.
            made = new Faded { Object = o, Animator = a, Parent = parent.Material, Child = child.Material, Plain = plain.Material, Shared = shared };
            return o;
        }).Instantiate();
        // The renderers' own copies are made when the animator starts.
        return made!;
    }

    /// <summary>
    /// The curve is a straight line, so the factor at time t is from + (to - from) * t; time moves
    /// by speed times the frame time.
    /// </summary>
    static AlphaAnimator.State Phase(float speed, float from = 0f, float to = 1f) =>
        new() { enable = true, curve = AnimationCurve.Linear(0, 0, 1, 1), speed = speed, alpha1 = from, alpha2 = to };

    [Fact]
    public void Fade_in_reaches_full_alpha_in_half_a_second_at_speed_two_then_loops_backwards_and_wraps()
    {
        using var host = new TestHost();
        var f = Build(a => { a._onEnable = Phase(2f); a._onLoop = Phase(-1f, 0.5f, 1f); });
        host.Step(1, 0.1f);
        var parentMaterial = f.Object.GetComponent<MeshRenderer>()!.Material!;
        var childMaterial = f.Object.Find("child")!.GetComponent<MeshRenderer>()!.Material!;
        Assert.NotSame(f.Shared, childMaterial); // its own copy: the shared one is left alone
        host.Step(2, 0.1f);
        // Each frame adds 2 * 0.1 = 0.2 to the time. Three frames have applied 0, 0.2 and 0.4, so
        // the parent is at 0.4 and the child at 0.5 * 0.4 = 0.2.
        Assert.Equal(0.4f, parentMaterial.GetColor(Tint).A, 3);
        Assert.Equal(0.2f, childMaterial.GetColor(Tint).A, 3); // scaled against its own 0.5
        Assert.Equal(new Color4(0.2f, 0.4f, 0.6f), parentMaterial.GetColor(Tint).WithAlpha(1f));
        host.Step(3, 0.1f);
        // Three more frames apply 0.6, 0.8 and 1. The phase changes only in the frame after that,
        // so full alpha is really shown.
        Assert.Equal(1f, parentMaterial.GetColor(Tint).A, 3);
        Assert.Equal(AlphaAnimator.EnablePhase, f.Animator._currentState);
        host.Step(1, 0.1f); // past 1: into the loop
        Assert.Equal(AlphaAnimator.LoopPhase, f.Animator._currentState);
        Assert.Equal(0f, f.Animator._time);
        host.Step(1, 0.1f);
        Assert.Equal(1f, f.Animator._time); // a negative speed wraps to the end at once
        host.Step(3, 0.1f);
        // From 1 the time falls by 0.1 a frame, to 0.7 after three. The last factor was taken at
        // 0.8: 0.5 + 0.5 * 0.8 = 0.9.
        Assert.Equal(0.7f, f.Animator._time, 3);
        Assert.Equal(0.9f, parentMaterial.GetColor(Tint).A, 3); // the factor is taken before the time moves

        // Frozen time holds the pulse.
        host.Runtime.Time.Scale = 0;
        host.Step(10, 0.1f);
        Assert.Equal(0.7f, f.Animator._time, 3);
        Assert.Equal(0.7f, f.Plain.Color.A, 3); // no tint colour: untouched
        Assert.False(f.Plain.HasColor(Tint));
    }

    // fade-out phase on, destroy rather than hide
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Disable_and_destroy_act_at_once_without_a_fade_out_and_after_it_with_one(bool fadeOut, bool destroy)
    {
        using var host = new TestHost();
        var f = Build(a => { if (fadeOut) a._onDisable = Phase(4f, 1f, 0f); });
        host.Step(2, 0.1f);
        var material = f.Object.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(1f, material.GetColor(Tint).A); // no enable phase: straight to the loop, which is off: full alpha
        // The calls below come from the test and not from within a frame, so the host's runtime is
        // made current first.
        host.Runtime.MakeCurrent();
        if (destroy) f.Animator.Destroy(); else f.Animator.Disable();
        if (fadeOut)
        {
            host.Step(2, 0.1f);
            Assert.True(f.Object.ActiveSelf && !f.Object.IsDestroyed);
            // Time moves 4 * 0.1 = 0.4 a frame and the alpha is 1 - t, so two frames apply 1 and
            // 0.6. The third applies 0.2, and the fourth finds the time past 1 and hides or
            // destroys the object.
            Assert.Equal(0.6f, material.GetColor(Tint).A, 3);
            host.Step(2, 0.1f);
        }
        else host.Step();
        Assert.Equal(destroy, f.Object.IsDestroyed);
        // This checks the hide rows; for the destroy rows it holds whatever the active flag says.
        Assert.False(f.Object.ActiveSelf && !destroy);
        // A hidden object keeps the last fade-out alpha until it is shown again.
        if (fadeOut && !destroy) Assert.Equal(0.2f, material.GetColor(Tint).A, 3);
    }

    [Fact]
    public void A_renderer_destroyed_after_the_start_is_skipped()
    {
        using var host = new TestHost();
        var f = Build(a => a._onLoop = Phase(1f, 0f, 1f));
        host.Step(1, 0.1f);
        // The animator collected this renderer in the frame before, so it has to notice the
        // destruction itself. The parent goes on fading: the fourth frame applies 0.3.
        SceneObject.Destroy(f.Object.Find("child"));
        host.Step(3, 0.1f);
        Assert.Equal(0.3f, f.Object.GetComponent<MeshRenderer>()!.Material!.GetColor(Tint).A, 3);
    }

    [Fact]
    public void Held_button_stays_pressed_when_the_pointer_drags_off_it_until_release()
    {
        using var host = new TestHost();
        var canvas = Canvas.Create();
        var fire = UiBuilder.Image(canvas.Owner, "Fire", Color4.White);
        fire.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        var held = fire.Owner.AddComponent<MyButton>();
        host.Step();
        host.PointerDown(new Vector2(200, 200));
        host.Step();
        Assert.True(held.buttonPressed);
        // The new position is far outside the 100 by 100 image while the pointer is still down;
        // several frames pass, so a state worked out afresh from hovering would have dropped.
        host.PointerMove(new Vector2(900, 700));
        host.Step(3);
        Assert.True(held.buttonPressed);
        host.PointerUp();
        host.Step();
        Assert.False(held.buttonPressed);
    }

    [Fact]
    public void Frame_counter_lifts_the_cap_and_shows_60_a_second_after_the_scene_loads()
    {
        using var host = new TestHost(rt => rt.Scenes.Register("Counted", _ => new SceneObject("fps").AddComponent<FPSDisplayScript>()));
        // Set before the scene loads, so the 600 read afterwards can only come from the counter's
        // start.
        host.Runtime.Time.TargetFrameRate = 60;
        host.LoadScene("Counted");
        Assert.Equal(600, host.Runtime.Time.TargetFrameRate);
        var counter = host.Runtime.FindAll<FPSDisplayScript>()[0];
        host.Step(60);
        Assert.Equal(0, counter.lastFPS);
        host.Step(1);
        Assert.Equal(61, counter.lastFPS); // the first frame past one second closes the window and counts
        var gui = ImmediateGuiCommands.For(host.Runtime);
        // Immediate GUI labels exist only once they are recorded, so the test records them itself
        // before looking at the text and rectangle.
        gui.Record(host.Runtime);
        var label = Assert.Single(gui.Labels);
        Assert.Equal("61", label.Text);
        Assert.Equal(new PixelRect(300, 300, 30, 30), label.Rect);
    }
}

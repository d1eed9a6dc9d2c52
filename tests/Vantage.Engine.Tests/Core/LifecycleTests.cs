/*
 * Pins down the order in which the runtime calls behaviours through scene loads, frames,
 * activation, destruction and quitting. Recorder behaviours append each call to one shared
 * journal, which the tests compare with an exact list. Small helper behaviours wake, spawn, load
 * or destroy from inside a frame, where the timing rules matter most. A test typically registers
 * scenes, loads one, steps frames by hand and clears the journal just before the part it checks.
 */
using Vantage.Engine;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Core;

public class LifecycleTests
{
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so calls on different objects fall into one sequence. xUnit runs the tests of a
        /// class one after another, so two tests don't write to it at once.
        /// </summary>
        public static List<string> Journal = [];
        /// <summary>
        /// A "?" in the journal means that a step ran before the builder had set the Id.
        /// </summary>
        public string Id = "?";
        protected override void OnCreate() => Journal.Add($"create {Id}");
        protected override void OnEnable() => Journal.Add($"enable {Id}");
        protected override void OnStart() => Journal.Add($"start {Id}");
        protected override void OnUpdate() => Journal.Add($"update {Id}");
        protected override void OnDisable() => Journal.Add($"disable {Id}");
        protected override void OnDestroyed() => Journal.Add($"destroy {Id}");
        protected override void OnApplicationQuit() => Journal.Add($"quit {Id}");
    }

    sealed class Waker : Behaviour
    {
        public SceneObject? Sleeper;
        protected override void OnUpdate()
        {
            // Logged before the wake, so the sleeper's create and enable must appear after it.
            // Clearing Sleeper makes the wake happen once, though this runs each frame.
            Recorder.Journal.Add("update waker");
            Sleeper?.SetActive(true);
            Sleeper = null;
        }
    }

    sealed class Spawner : Behaviour
    {
        public Template? ToSpawn;
        /// <summary>
        /// Spawning from OnStart makes the tree appear in the middle of a frame, not during the
        /// scene load.
        /// </summary>
        protected override void OnStart() => ToSpawn!.Instantiate();
    }

    /// <summary>
    /// Replaces the journal before the host exists, so entries of an earlier test can't show. A
    /// test that makes a TestHost directly skips this and must not rely on the journal's contents.
    /// </summary>
    static TestHost Host(Action<Runtime> scenes)
    {
        Recorder.Journal = [];
        return new TestHost(scenes);
    }

    [Fact]
    public void Scene_load_runs_every_creation_before_any_start_and_start_before_first_update()
    {
        using var host = Host(rt =>
        {
            rt.Scenes.Register("A", _ =>
            {
                var a = new SceneObject("a");
                a.AddComponent<Recorder>().Id = "a";
                var b = new SceneObject("b", a);
                b.AddComponent<Recorder>().Id = "b";
            });
        });
        host.LoadScene("A");
        // Loading alone creates and enables, object by object with the parent first; starting
        // waits for a frame.
        Assert.Equal(["create a", "enable a", "create b", "enable b"], Recorder.Journal);
        // The step runs both starts before either update, so a behaviour's first update can count
        // on the others from its scene having started.
        host.Step();
        Assert.Equal(["create a", "enable a", "create b", "enable b", "start a", "start b", "update a", "update b"], Recorder.Journal);
    }

    [Fact]
    public void Quit_runs_every_live_behaviours_quit_step_then_destroys_everything_the_surviving_root_included()
    {
        using var host = Host(rt =>
        {
            rt.Scenes.Register("Splash", _ =>
            {
                var root = new SceneObject("root");
                root.AddComponent<Recorder>().Id = "root";
                root.SurviveSceneLoads();
            });
            rt.Scenes.Register("Menu", _ =>
            {
                var menu = new SceneObject("menu");
                menu.AddComponent<Recorder>().Id = "menu";
                var hidden = new SceneObject("hidden", menu);
                hidden.AddComponent<Recorder>().Id = "hidden";
                hidden.SetActive(false);
            });
        });
        host.LoadScene("Splash");
        host.LoadScene("Menu");
        host.Step();
        Recorder.Journal.Clear();

        // The quit steps all run before the first disable, so a behaviour can still reach the
        // others while quitting. Disable and destroy then go in pairs, object by object.
        host.Runtime.Quit();
        // The behaviour under the inactive object was never created, so it has neither step.
        Assert.Equal(["quit root", "quit menu", "disable root", "destroy root", "disable menu", "destroy menu"], Recorder.Journal);
        Assert.True(host.Runtime.HasQuit);
        Assert.Empty(host.Runtime.Objects);

        Recorder.Journal.Clear();
        host.Runtime.Quit(); // once only
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void Ids_are_set_by_the_builder_before_creation_runs()
    {
        // The builder sets fields after AddComponent; creation must see them.
        using var host = Host(rt => rt.Scenes.Register("A", _ => new SceneObject("x").AddComponent<Recorder>().Id = "set"));
        host.LoadScene("A");
        // The Id is assigned after AddComponent returns, so "create ?" here would mean that
        // creation ran inside AddComponent.
        Assert.Equal("create set", Recorder.Journal[0]);
    }

    [Fact]
    public void Scene_change_destroys_old_objects_except_survivors_with_disable_then_destroy()
    {
        using var host = Host(rt =>
        {
            rt.Scenes.Register("A", _ =>
            {
                var keep = new SceneObject("keep");
                keep.AddComponent<Recorder>().Id = "keep";
                keep.SurviveSceneLoads();
                new SceneObject("old").AddComponent<Recorder>().Id = "old";
            });
            rt.Scenes.Register("B", _ => new SceneObject("new").AddComponent<Recorder>().Id = "new");
        });
        host.LoadScene("A");
        host.Step();
        // Fetched before the load, because the test needs a reference to the object after it has
        // been destroyed.
        var old = host.Runtime.FindByName("old")!;
        Recorder.Journal.Clear();
        // Called between frames, the load is complete when it returns, with no step needed. The
        // old object is gone before the new one is created, and the survivor gets no call at all.
        host.Runtime.Scenes.Load("B");
        Assert.Equal(["disable old", "destroy old", "create new", "enable new"], Recorder.Journal);
        Assert.False(SceneObject.Exists(old));
        Assert.NotNull(host.Runtime.FindByName("keep"));
        Assert.Equal("B", host.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Load_during_a_frame_waits_for_the_end_of_that_frame()
    {
        using var host = Host(rt =>
        {
            rt.Scenes.Register("A", _ => new SceneObject("a").AddComponent<Recorder>().Id = "a");
            rt.Scenes.Register("B", _ => new SceneObject("b").AddComponent<Recorder>().Id = "b");
        });
        host.LoadScene("A");
        host.Step();
        Recorder.Journal.Clear();
        var loader = new SceneObject("loader").AddComponent<LoadOnUpdate>();
        // The load asked for during the updates is carried out before this step returns, after a's
        // update. That is too late for b to start, so the journal ends with its enable.
        host.Step();
        Assert.Equal(["update a", "disable a", "destroy a", "create b", "enable b"], Recorder.Journal);
    }

    sealed class LoadOnUpdate : Behaviour
    {
        protected override void OnUpdate() => Scenes.Load("B");
    }

    [Fact]
    public void Instantiated_tree_creates_after_it_is_built_and_starts_next_frame()
    {
        // The function runs at each Instantiate, here when the spawner starts. Creation waits
        // until the whole tree is returned, which is why the journal has "create t" and "create
        // tc" with their Ids set.
        var template = new Template(() =>
        {
            var root = new SceneObject("t");
            root.AddComponent<Recorder>().Id = "t";
            new SceneObject("child", root).AddComponent<Recorder>().Id = "tc";
            return root;
        });
        using var host = Host(rt => rt.Scenes.Register("A", _ =>
        {
            new SceneObject("s").AddComponent<Spawner>().ToSpawn = template;
        }));
        host.LoadScene("A");
        host.Step();
        Assert.Equal(["create t", "enable t", "create tc", "enable tc"], Recorder.Journal);
        // The tree appeared while the first step was already running its starts, so its own starts
        // and first updates fall in this second step.
        host.Step();
        Assert.Equal(["create t", "enable t", "create tc", "enable tc", "start t", "start tc", "update t", "update tc"], Recorder.Journal);
    }

    [Fact]
    public void Inactive_object_creates_on_first_activation_only()
    {
        using var host = Host(rt => rt.Scenes.Register("A", _ =>
        {
            var o = new SceneObject("sleeper");
            o.AddComponent<Recorder>().Id = "z";
            // Switched off inside the builder, before the load gets to creation, so even three
            // frames leave the journal empty.
            o.SetActive(false);
        }));
        host.LoadScene("A");
        host.Step(3);
        Assert.Empty(Recorder.Journal);
        var sleeper = host.Runtime.Objects.Single(o => o.Name == "sleeper");
        // Outside a frame, activation creates and enables at once. Switching off and on again
        // repeats only disable and enable, and the single start comes with the next step.
        sleeper.SetActive(true);
        Assert.Equal(["create z", "enable z"], Recorder.Journal);
        sleeper.SetActive(false);
        sleeper.SetActive(true);
        host.Step();
        Assert.Equal(["create z", "enable z", "disable z", "enable z", "start z", "update z"], Recorder.Journal);
    }

    [Fact]
    public void Behaviours_step_in_the_order_they_were_added_though_created_late_or_others_destroyed()
    {
        using var host = Host(rt => rt.Scenes.Register("A", _ =>
        {
            var late = new SceneObject("late");
            late.AddComponent<Recorder>().Id = "a";
            // Added first but created last, which sets the two orders apart: the updates below
            // must still begin with "a".
            late.SetActive(false);
            new SceneObject("b").AddComponent<Recorder>().Id = "b";
            new SceneObject("c").AddComponent<Recorder>().Id = "c";
        }));
        host.LoadScene("A");
        host.Step();
        host.Runtime.Objects.Single(o => o.Name == "late").SetActive(true);
        Recorder.Journal.Clear();
        host.Step();
        Assert.Equal(["start a", "update a", "update b", "update c"], Recorder.Journal);

        SceneObject.Destroy(host.Runtime.Objects.Single(o => o.Name == "b"));
        host.Step();
        // Added once b is gone, d must go to the end of the order and not into the place b left.
        new SceneObject("d").AddComponent<Recorder>().Id = "d";
        Recorder.Journal.Clear();
        host.Step();
        Assert.Equal(["start d", "update a", "update c", "update d"], Recorder.Journal);
    }

    [Fact]
    public void A_behaviour_woken_by_an_update_steps_from_the_next_frame_and_the_rest_of_that_update_runs_once_each()
    {
        using var host = Host(rt => rt.Scenes.Register("A", _ =>
        {
            var late = new SceneObject("late");
            late.AddComponent<Recorder>().Id = "a";
            late.SetActive(false);
            new SceneObject("b").AddComponent<Recorder>().Id = "b";
            new SceneObject("w").AddComponent<Waker>();
            new SceneObject("c").AddComponent<Recorder>().Id = "c";
        }));
        host.LoadScene("A");
        host.Step();
        // Set after the first step, so the wake falls within the updates of the second.
        host.Runtime.Objects.Single(o => o.Name == "w").GetComponent<Waker>()!.Sleeper = host.Runtime.Objects.Single(o => o.Name == "late");
        Recorder.Journal.Clear();
        host.Step();
        // The woken behaviour stands ahead of b and the waker in the order. Putting it into the
        // list during the pass would shift the others and could make one run twice; here each runs
        // once and a waits for the next frame.
        Assert.Equal(["update b", "update waker", "create a", "enable a", "update c"], Recorder.Journal);
        Recorder.Journal.Clear();
        host.Step();
        Assert.Equal(["start a", "update a", "update b", "update waker", "update c"], Recorder.Journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var host = Host(rt => rt.Scenes.Register("A", _ => { }));
        host.LoadScene("A");
        var victim = new SceneObject("victim");
        // Attach takes a behaviour whose Id is already set, so the journal reads "create v" even
        // if creation runs as soon as it is attached.
        victim.Attach(new Recorder { Id = "v" });
        var killer = new SceneObject("killer").AddComponent<KillInUpdate>();
        killer.Victim = victim;
        host.Step();
        // Destroyed during the frame, the victim still updated in that frame (it came first) and is gone after.
        Assert.False(SceneObject.Exists(victim));
        Assert.Equal(["create v", "enable v", "start v", "update v", "disable v", "destroy v"], Recorder.Journal);
        Assert.DoesNotContain(victim, host.Runtime.Objects);
    }

    sealed class KillInUpdate : Behaviour
    {
        public SceneObject? Victim;
        protected override void OnUpdate()
        {
            // Destroy only marks the object: it still exists for the rest of the frame, so code
            // running later in the same frame can still meet it.
            SceneObject.Destroy(Victim);
            Assert.True(SceneObject.Exists(Victim));
        }
    }

    [Fact]
    public void Lookups_by_tag_path_and_component()
    {
        using var host = new TestHost();
        var root = new SceneObject("root") { Tag = "Player" };
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", a) { Tag = "Player" };
        var rec = b.AddComponent<Recorder>();
        var hidden = new SceneObject("hidden") { Tag = "Player" };
        hidden.SetActive(false);
        // The path starts below the object it is called on, so "root" is not part of it. A part
        // that can't be found gives null.
        Assert.Same(b, root.Find("a/b"));
        Assert.Null(root.Find("a/x"));
        // The hidden object has the tag too, but inactive objects are left out.
        Assert.Equal([root, b], SceneObject.FindAllWithTag("Player"));
        Assert.Same(rec, root.GetComponentInChildren<Recorder>());
        // Switching off the parent is enough to hide b from both lookups, though b itself was
        // never switched off.
        a.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal([root], SceneObject.FindAllWithTag("Player"));
    }

    sealed class Pauser : Behaviour
    {
        public List<bool> Seen = [];
        protected override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }

    [Fact]
    public void Application_pause_and_resume_reach_behaviours()
    {
        using var host = new TestHost();
        var p = new SceneObject("p").AddComponent<Pauser>();
        // No frame has been stepped yet, so pause and resume reach a behaviour that hasn't
        // started.
        host.Runtime.Pause(true);
        host.Runtime.Pause(false);
        Assert.Equal([true, false], p.Seen);
    }
}

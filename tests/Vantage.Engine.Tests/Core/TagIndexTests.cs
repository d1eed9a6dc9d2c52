/*
 * Checks that finding scene objects by tag gives the same answer, in creation order, as looking
 * through the objects one by one. Two tests script the cases by hand: retagging, deactivating a
 * parent, destroying between and during frames, and loading a scene. The third makes random
 * changes and compares the lookups with a plain filter over the runtime's object list. Objects are
 * built without being handed a runtime, so a TestHost has to exist before the first one is made;
 * its Step calls run the frames.
 */
using Vantage.Engine;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Core;

public class TagIndexTests
{
    /// <summary>
    /// Keeps the sequence as it came, so comparing the result with a list of names checks order as
    /// well as membership.
    /// </summary>
    static string[] Names(IEnumerable<SceneObject> objects) => objects.Select(o => o.Name).ToArray();

    [Fact]
    public void Lookups_keep_creation_order_across_create_destroy_retag_and_activation()
    {
        using var host = new TestHost();
        var early = new SceneObject("early");
        var a = new SceneObject("a") { Tag = "Citizen" };
        var b = new SceneObject("b") { Tag = "Citizen" };
        var group = new SceneObject("group");
        var c = new SceneObject("c", group) { Tag = "Citizen" };
        var into = new List<SceneObject> { early }; // the filling form clears what was there

        // b moves to another tag and back while c, a newer object, stays put. An index that
        // appended on retag would now give a, c, b.
        b.Tag = "Target";
        b.Tag = "Citizen"; // back in its creation place, not at the end
        Assert.Equal(["a", "b", "c"], Names(SceneObject.FindAllWithTag("Citizen")));

        early.Tag = "Citizen"; // an old object retagged goes before the newer ones
        // The return value is the number found: the three from before plus early. The list already
        // held early, so a missing clear would leave five entries.
        Assert.Equal(3 + 1, SceneObject.FindAllWithTag("Citizen", into));
        Assert.Equal(["early", "a", "b", "c"], Names(into));

        host.Step();
        SceneObject.Destroy(early);
        var d = new SceneObject("d") { Tag = "Citizen" };
        Assert.Equal(["a", "b", "c", "d"], Names(SceneObject.FindAllWithTag("Citizen"))); // destroyed between frames: gone at once

        // Only the parent's flag changes; c drops out because the lookup goes by activity in the
        // hierarchy, and it comes back ahead of the newer d when the parent is switched on again.
        group.SetActive(false); // an inactive parent hides its tagged children
        Assert.Equal(["a", "b", "d"], Names(SceneObject.FindAllWithTag("Citizen")));
        group.SetActive(true);
        Assert.Equal(["a", "b", "c", "d"], Names(SceneObject.FindAllWithTag("Citizen")));

        // With a gone from the tag, b is the oldest match left, and the single lookup must return
        // that one.
        a.Tag = "Target";
        Assert.Same(b, SceneObject.FindWithTag("Citizen"));
        Assert.Same(a, SceneObject.FindWithTag("Target"));
        Assert.Null(SceneObject.FindWithTag("Nobody"));
        // The list still holds four objects from the earlier call. A search with no match must
        // empty it as well as return 0.
        Assert.Equal(0, SceneObject.FindAllWithTag("Nobody", into));
        Assert.Empty(into);
        // group was never given a tag, so this shows that untagged objects are indexed too, under
        // the Untagged name.
        Assert.Same(group, SceneObject.FindWithTag(SceneObject.Untagged));
    }

    /// <summary>
    /// Destroys its victim and looks the tag up again inside the same OnUpdate, the moment at which
    /// a removal put off to the end of the frame would still show the victim.
    /// </summary>
    sealed class Destroyer : Behaviour
    {
        public SceneObject? Victim;
        public SceneObject? SeenAfter;
        protected override void OnUpdate()
        {
            // Victim is cleared after the first run, so a further step can't overwrite SeenAfter
            // with a later lookup.
            if (Victim == null) return;
            SceneObject.Destroy(Victim);
            SeenAfter = SceneObject.FindWithTag("Citizen");
            Victim = null;
        }
    }

    [Fact]
    public void An_object_destroyed_during_a_frame_is_not_found_for_the_rest_of_it_and_a_scene_load_clears_the_index()
    {
        using var host = new TestHost();
        // The scene builder does nothing, so objects found after the load could only be left over
        // from before it.
        host.Runtime.Scenes.Register("Empty", _ => { });
        var victim = new SceneObject("victim") { Tag = "Citizen" };
        var other = new SceneObject("other") { Tag = "Citizen" };
        var killer = new SceneObject("killer").AddComponent<Destroyer>();
        killer.Victim = victim;
        host.Step();
        // victim is older than other and would be returned first if it were still indexed, so
        // getting other proves the removal was immediate.
        Assert.Same(other, killer.SeenAfter);
        victim.Tag = "Target"; // retagging a destroyed object puts it nowhere
        Assert.Null(SceneObject.FindWithTag("Target"));

        host.LoadScene("Empty");
        Assert.Null(SceneObject.FindWithTag("Citizen"));
        // The untagged group is checked as well, since the killer's object carried no tag and must
        // have gone with the old scene.
        Assert.Empty(host.Runtime.FindAllWithTag(SceneObject.Untagged));
    }

    /// <summary>
    /// Random creates, retags, toggles, reparents, destroys and steps, with the index compared to a
    /// slow but simple walk as the reference.
    /// </summary>
    [Fact]
    public void Index_agrees_with_a_walk_of_every_object_through_random_changes()
    {
        using var host = new TestHost();
        string[] tags = ["Citizen", "Target", SceneObject.Untagged];
        // The fixed seed repeats the same changes on each run, so a failure can be reproduced.
        var random = new Random(7);
        var live = new List<SceneObject>();
        for (int step = 0; step < 2000; step++)
        {
            int op = random.Next(10);
            // Creates on 0 to 2, and also whenever fewer than five objects are live. The other
            // branch can therefore pick from the list without finding it empty.
            if (op < 3 || live.Count < 5)
            {
                var parent = live.Count > 0 && random.Next(3) == 0 ? live[random.Next(live.Count)] : null;
                live.Add(new SceneObject("o" + step, parent) { Tag = tags[random.Next(tags.Length)] });
            }
            else
            {
                var o = live[random.Next(live.Count)];
                switch (op)
                {
                    case 3: case 4: o.Tag = tags[random.Next(tags.Length)]; break;
                    case 5: o.SetActive(!o.ActiveSelf); break;
                    // The new parent may turn out to be o itself or one of its descendants; an
                    // exception from SetParent would fail the test.
                    case 6: o.Transform.SetParent(random.Next(2) == 0 ? null : live[random.Next(live.Count)].Transform); break;
                    case 7: SceneObject.Destroy(o); break;
                    default: host.Step(); break;
                }
                // Filters on IsDestroyed instead of removing just o, so children destroyed along
                // with a parent leave the list too.
                live.RemoveAll(x => x.IsDestroyed);
            }
            // Compares at steps 0, 10, 20 and so on, 200 times in the run, which lets several
            // changes pile up between checks.
            if (step % 10 != 0) continue;
            foreach (var tag in tags)
            {
                // The expected answer, worked out without the index: same tag, active through its
                // parents, not destroyed, in the order of the runtime's list. Comparing the lists
                // checks that order too.
                var walked = host.Runtime.Objects.Where(x => x.Tag == tag && x.ActiveInHierarchy && !x.IsDestroyed).ToList();
                Assert.Equal(walked, host.Runtime.FindAllWithTag(tag));
                Assert.Same(walked.FirstOrDefault(), host.Runtime.FindWithTag(tag));
            }
        }
    }
}

/*
 * Checks several independent services: the lookup of a runtime's worlds, change events, resource
 * loading, templates and seeded random numbers. The largest part concerns ResourceLibrary and the
 * edge of its folder. Those tests build a real folder and a second one outside it with a secret,
 * lay links between them, and expect text for what is inside, null for what isn't there and
 * ResourcePathException for a way out.
 */
using System.Runtime.InteropServices;
using Vantage.Engine;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Core;

public class ServicesTests
{
    [Fact]
    public void Per_frame_lookups_of_a_runtime_s_worlds_allocate_nothing()
    {
        using var host = new TestHost();
        var runtime = host.Runtime;
        // Called directly and never turned into a delegate, so it adds no allocation of its own to
        // the measurement.
        void All()
        {
            Vantage.Engine.Navigation.NavWorld.Of(runtime);
            Vantage.Engine.UI.UiSystem.For(runtime);
            Vantage.Engine.Audio.SilentAudioPlayer.Of(runtime);
            Vantage.Engine.Physics.PhysicsWorld.Of(runtime);
            Vantage.Engine.Rendering.RenderWorld.Of(runtime);
        }
        All(); // made on first use
        // Counts this thread's allocations alone, so tests running in parallel don't disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) All();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(Vantage.Engine.Navigation.NavWorld.Of(runtime), Vantage.Engine.Navigation.NavWorld.Of(runtime));
    }

    [Fact]
    public void Change_event_raise_is_not_disturbed_by_subscribe_or_unsubscribe_during_it()
    {
        var e = new ChangeEvent<int>();
        var seen = new List<string>();
        Action<int>? second = null;
        void Late(int v) => seen.Add($"late {v}");
        void First(int v)
        {
            seen.Add($"first {v}");
            // Both changes are made while value 1 is being raised: second must still receive it
            // and Late must not. They count from the next raise.
            e.Unsubscribe(second!);
            e.Subscribe(Late);
        }
        second = v => seen.Add($"second {v}");
        e.Raise(0); // no handlers: nothing happens
        e.Subscribe(First);
        e.Subscribe(second);
        e.Raise(1);
        Assert.Equal(["first 1", "second 1"], seen);
        seen.Clear();
        // Second was dropped during the first raise, so with First gone too, Late is the one
        // handler left for value 2.
        e.Unsubscribe(First);
        e.Raise(2);
        Assert.Equal(["late 2"], seen);
    }

    [Fact]
    public void Resource_paths_stay_inside_the_folder()
    {
        var root = Directory.CreateTempSubdirectory("vantage-res").FullName;
        var outside = Directory.CreateTempSubdirectory("vantage-out").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "languages.json"), "{}");
            Directory.CreateDirectory(Path.Combine(root, "Levels"));
            File.WriteAllText(Path.Combine(root, "Levels", "en.json"), "[1]");
            File.WriteAllText(Path.Combine(outside, "secret.json"), "secret");
            File.CreateSymbolicLink(Path.Combine(root, "link.json"), Path.Combine(outside, "secret.json"));
            Directory.CreateSymbolicLink(Path.Combine(root, "dir"), outside);
            var lib = new ResourceLibrary(root);
            // Names are given without their extension; "languages" finds languages.json.
            Assert.Equal("{}", lib.LoadText("languages"));
            Assert.True(lib.HasText("languages"));
            Assert.Equal("[1]", lib.LoadText("Levels/en"));
            Assert.Null(lib.LoadText("missing"));
            // These are a climb, an absolute path, a climb behind a valid folder, a file link and
            // a folder link that lead out, a backslash and an empty name. They throw where
            // "missing" gave null, so a caller can tell a forbidden name from an absent one.
            foreach (var bad in new[] { "../vantage-out/secret", "/etc/passwd", "Levels/../../x", "link", "dir/secret", "a\\b", "" })
            {
                var ex = Assert.Throws<ResourcePathException>(() => lib.LoadText(bad));
                Assert.Contains(bad, ex.Message);
            }
        }
        finally
        {
            Directory.Delete(root, true);
            Directory.Delete(outside, true);
        }
    }

    /// <summary>A resources folder and a folder outside it holding a secret, removed on dispose.</summary>
    sealed class LinkFixture : IDisposable
    {
        public readonly string Root = Directory.CreateTempSubdirectory("vantage-res").FullName;
        public readonly string Outside = Directory.CreateTempSubdirectory("vantage-out").FullName;

        public LinkFixture()
        {
            File.WriteAllText(In("languages.json"), "inside");
            Directory.CreateDirectory(In("Levels"));
            File.WriteAllText(In("Levels/en.json"), "[1]");
            File.WriteAllText(Path.Combine(Outside, "secret.json"), "secret");
        }

        public string In(string rel) => Path.Combine(Root, rel);

        public void Dispose()
        {
            // A recursive delete removes a folder link itself and doesn't enter it, so the outside
            // folder needs its own delete.
            Directory.Delete(Root, true);
            Directory.Delete(Outside, true);
        }
    }

    [Fact]
    public void Links_are_followed_only_to_files_inside_and_broken_links_are_not_found()
    {
        using var f = new LinkFixture();
        Directory.CreateSymbolicLink(f.In("hop"), f.Outside);
        File.CreateSymbolicLink(f.In("chain.json"), f.In("hop/secret.json"));      // through another directory link
        File.CreateSymbolicLink(f.In("relative.json"), "Levels/../hop/secret.json"); // a relative target that climbs
        File.CreateSymbolicLink(f.In("alias.json"), f.In("languages.json"));
        Directory.CreateSymbolicLink(f.In("L"), f.In("Levels"));
        File.CreateSymbolicLink(f.In("dangling.json"), f.In("nowhere.json"));
        File.CreateSymbolicLink(f.In("loop1.json"), f.In("loop2.json"));
        File.CreateSymbolicLink(f.In("loop2.json"), f.In("loop1.json"));
        var lib = new ResourceLibrary(f.Root);

        // Both "chain" and "hop/secret" end at a file that exists, so a check that looked only at
        // the text of the name would let them through. The message must repeat the name asked for.
        foreach (var bad in new[] { "chain", "relative", "hop/secret", "L/../hop/secret", "L/../../x" })
            Assert.Contains(bad, Assert.Throws<ResourcePathException>(() => lib.LoadText(bad)).Message);
        Assert.Equal("inside", lib.LoadText("alias"));
        Assert.Equal("[1]", lib.LoadText("L/en"));
        // One link has no target, two point at each other, and "Levels" is a folder with no
        // Levels.json beside it. All count as absent, not as forbidden.
        foreach (var broken in new[] { "dangling", "loop1", "Levels" })
        {
            Assert.Null(lib.LoadText(broken));
            Assert.False(lib.HasText(broken));
        }
        // Gathering the texts must keep to the same boundary as loading one by name.
        Assert.DoesNotContain("secret", lib.AllTexts());
    }

    /// <summary>
    /// Gives an existing file a second name through the C library. It returns 0 on success, so the
    /// tests assert that before they rely on the link.
    /// </summary>
    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    static extern int HardLink([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [Fact]
    public void A_hard_link_is_read_only_when_every_name_of_its_file_is_inside()
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var f = new LinkFixture();
        // A hard link has no target to follow: hard.json is an ordinary file inside the folder, so
        // resolving its path can't show that its content also has a name outside.
        Assert.Equal(0, HardLink(Path.Combine(f.Outside, "secret.json"), f.In("hard.json")));
        Assert.Equal(0, HardLink(f.In("Levels/en.json"), f.In("twin.json")));
        Directory.CreateSymbolicLink(f.In("L"), f.In("Levels")); // a second way to the same name is no second name
        var lib = new ResourceLibrary(f.Root);

        Assert.Contains("hard", Assert.Throws<ResourcePathException>(() => lib.LoadText("hard")).Message);
        Assert.Equal("[1]", lib.LoadText("twin"));
        Assert.Equal("[1]", lib.LoadText("Levels/en"));
        // The file now has three names, two of them inside. Counting Levels/en.json again by way
        // of L would also make three and let twin through. The same library has just read twin, so
        // an earlier answer must not be reused.
        Assert.Equal(0, HardLink(f.In("Levels/en.json"), Path.Combine(f.Outside, "en-copy.json"))); // now one name is outside
        Assert.Throws<ResourcePathException>(() => lib.LoadText("twin"));
        Assert.DoesNotContain("secret", lib.AllTexts());
    }

    [Fact]
    public async Task A_link_swapped_while_loading_never_reads_outside()
    {
        using var f = new LinkFixture();
        File.CreateSymbolicLink(f.In("swap.json"), f.In("languages.json"));
        var lib = new ResourceLibrary(f.Root);
        using var stop = new CancellationTokenSource();
        var swapper = Task.Run(() =>
        {
            // Each swap is a rename over the link, so the link always exists and points one way or the other.
            for (int n = 0; !stop.IsCancellationRequested; n++)
            {
                var next = f.In("swap.next");
                // Even rounds point the link at the secret and odd rounds back at the inside file,
                // beginning with the secret.
                File.CreateSymbolicLink(next, n % 2 == 0 ? Path.Combine(f.Outside, "secret.json") : f.In("languages.json"));
                File.Move(next, f.In("swap.json"), overwrite: true);
            }
        });
        int inside = 0, refused = 0;
        try
        {
            for (int i = 0; i < 3000; i++)
            {
                try
                {
                    // A try may end in the inside text or in a refusal. The secret or a null fails
                    // the test at once.
                    Assert.Equal("inside", lib.LoadText("swap"));
                    inside++;
                }
                catch (ResourcePathException) { refused++; }
            }
        }
        finally
        {
            // The swapper must have ended before the fixture deletes the folders it writes to.
            // Awaiting it also brings up an exception thrown in its loop.
            await stop.CancelAsync();
            await swapper;
        }
        // How the tries divide depends on timing, so only their sum is asserted and the split is
        // printed.
        Assert.Equal(3000, inside + refused);
        Console.WriteLine($"swap race: {inside} read inside, {refused} refused");
    }

    [Fact]
    public void Templates_by_path_and_by_source()
    {
        using var host = new TestHost();
        var lib = host.Runtime.Resources;
        lib.RegisterTemplate("Citizen/tall", new Template(() => new SceneObject("tall")));
        // The source receives what follows its prefix, here "0/0/1". When it returns null, as for
        // "9/9/9", LoadTemplate gives null as well.
        lib.RegisterTemplateSource("Levels/", rest => rest == "0/0/1" ? new Template(() => new SceneObject("mission 0/0/1")) : null);
        Assert.Equal("tall", lib.LoadTemplate("Citizen/tall")!.Instantiate().Name);
        // Goes through the static Resources, which must find what was registered on this host's
        // library.
        Assert.Equal("mission 0/0/1", Resources.LoadTemplate("Levels/0/0/1")!.Instantiate().Name);
        Assert.Null(lib.LoadTemplate("Levels/9/9/9"));
        Assert.Throws<ResourcePathException>(() => lib.LoadTemplate("../x"));
    }

    [Fact]
    public void Seeded_random_repeats()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (int i = 0; i < 5; i++) Assert.Equal(a.Range(0, 100), b.Range(0, 100));
        // Equal bounds give that number, not an error.
        Assert.Equal(3, a.Range(3, 3));
    }
}

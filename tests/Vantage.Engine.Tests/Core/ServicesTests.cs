using Vantage.Engine;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Core;

public class ServicesTests
{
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
            Assert.Equal("{}", lib.LoadText("languages"));
            Assert.Equal("[1]", lib.LoadText("Levels/en"));
            Assert.Null(lib.LoadText("missing"));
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

    [Fact]
    public void Templates_by_path_and_by_source()
    {
        using var host = new TestHost();
        var lib = host.Runtime.Resources;
        lib.RegisterTemplate("Citizen/tall", new Template(() => new SceneObject("tall")));
        lib.RegisterTemplateSource("Levels/", rest => rest == "0/0/1" ? new Template(() => new SceneObject("mission 0/0/1")) : null);
        Assert.Equal("tall", lib.LoadTemplate("Citizen/tall")!.Instantiate().Name);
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
        Assert.Equal(3, a.Range(3, 3));
    }
}

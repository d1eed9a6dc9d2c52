/*
 * Checks how a JSON document becomes a tree of scene objects: parsing against a registry of
 * component types, instantiating copies, and loading by path through a runtime's resources. Walker
 * and Marker are the components the documents fill in, and Types() registers them afresh for each
 * call. One test walks through a full valid document, a theory feeds in faulty ones that must fail
 * while being parsed, and the last reads a document from disk.
 */
using System.Numerics;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Templates;

public class DataTemplateTests
{
#pragma warning disable CS0649 // the documents set these fields
    /// <summary>
    /// The names and their order appear in the expected fault "one of Stand, Walk, Run", so
    /// changing them breaks that row.
    /// </summary>
    public enum Gait { Stand, Walk, Run }

    /// <summary>
    /// Carries one member for each kind of value a document can set: object references (single,
    /// array, list), numbers, a flag, text, an enum, a vector and an int array.
    /// </summary>
    sealed class Walker : Behaviour
    {
        public SceneObject[] Route = [];
        public List<SceneObject> Stops = [];
        public SceneObject? Home;
        public int Steps;
        public float Pace = 1f;
        public bool Tired;
        public string Label = "";
        public Gait Gait;
        public Vector3 Offset;
        public int[] Marks = [];
        /// <summary>
        /// A property rather than a field, so the valid document shows that both can be set.
        /// </summary>
        public float Speed { get; set; }
        // what the creation step saw: the fields must be in place by then
        public int RouteSeenOnCreate = -1;
        public bool HomeSeenOnCreate;
        /// <summary>
        /// Records the state at creation: Route length stays -1 if this never runs, and would be 0
        /// if the fields were filled in only afterwards.
        /// </summary>
        protected override void OnCreate()
        {
            RouteSeenOnCreate = Route.Length;
            HomeSeenOnCreate = Home != null;
        }
    }

    sealed class Marker : Component { public int Number; }

#pragma warning restore CS0649

    /// <summary>
    /// Walker is registered twice: under its own name without a check, and as "Checked" with one
    /// that returns the field at fault and a message, or null when all is well. Steps is tested
    /// first. A route of three passes as "Walker", as in the valid document, but is refused as
    /// "Checked".
    /// </summary>
    static ComponentTypes Types() => new ComponentTypes().Register<Walker>().Register<Marker>("Mark")
        .Register<Walker>(w => w.Steps < 0 ? new("Steps", "no fewer than 0") : w.Route.Length > 2 ? new("Route", "two steps at most") : null, "Checked");

    /// <summary>
    /// The references name A and B before the document reaches them, so names can be resolved only
    /// once the whole tree is known. A appears twice in Route, and B is inactive with a child of
    /// its own.
    /// </summary>
    const string Good = """
        { "Objects": [
          { "Name": "Walker", "Tag": "Player", "Layer": "UI", "Position": [1, 2, 3], "Rotation": [0, 90, 0],
            "Components": [ { "Component": "Walker", "Route": ["A", "B", "A"], "Stops": ["B"], "Home": "B", "Steps": 3, "Pace": 1.5,
                              "Tired": true, "Label": "x", "Gait": "Run", "Offset": [0, 1, 0], "Marks": [4, 5], "Speed": 2 } ],
            "Children": [
              { "Name": "A", "Position": [0, 0, 1], "Components": [ { "Component": "Mark", "Number": 7 } ] },
              { "Name": "B", "Active": false, "Children": [ { "Name": "Deep" } ] } ] },
          { "Name": "Second" } ] }
        """;

    [Fact]
    public void A_document_builds_its_tree_with_transforms_tags_layers_and_fields_in_place_before_creation()
    {
        using var host = new TestHost();
        var template = DataTemplate.Parse("Levels/t", Good, Types());
        var root = template.Instantiate();
        // The root is an extra object named after the document's path, and the two top-level
        // entries are its children, so the searches below start at "Walker".
        Assert.Equal("Levels/t", root.Name);
        Assert.Equal(2, root.Transform.ChildCount);
        var walker = root.Find("Walker")!;
        Assert.Equal("Player", walker.Tag);
        Assert.Equal(Layers.UI, walker.Layer);
        Assert.Equal(new Vector3(1, 2, 3), walker.Transform.Position);
        // Compared to three decimals, because angles read back from a rotation are rarely exact.
        Assert.Equal(90f, walker.Transform.EulerAngles.Y, 3);
        // A's position in the document is relative to its parent: the offset [0, 0, 1] is turned
        // by Walker's rotation and then added to (1, 2, 3).
        Assert.Equal(new Vector3(1, 2, 3) + Vector3.Transform(Vector3.UnitZ, walker.Transform.Rotation), root.Find("Walker/A")!.Transform.Position);
        Assert.False(root.Find("Walker/B")!.ActiveSelf);
        Assert.NotNull(root.Find("Walker/B/Deep"));

        var w = walker.GetComponent<Walker>()!;
        var (a, b) = (root.Find("Walker/A")!, root.Find("Walker/B")!);
        Assert.Equal([a, b, a], w.Route);
        Assert.Equal([b], w.Stops);
        Assert.Same(b, w.Home);
        Assert.Equal((3, 1.5f, true, "x", Gait.Run, new Vector3(0, 1, 0), 2f), (w.Steps, w.Pace, w.Tired, w.Label, w.Gait, w.Offset, w.Speed));
        Assert.Equal([4, 5], w.Marks);
        Assert.Equal(7, a.GetComponent<Marker>()!.Number);
        Assert.Equal(3, w.RouteSeenOnCreate);
        Assert.True(w.HomeSeenOnCreate);

        // Each copy is its own tree with its own references and arrays.
        var again = template.Instantiate().Find("Walker")!.GetComponent<Walker>()!;
        Assert.NotSame(w.Route[0], again.Route[0]);
        again.Marks[0] = 9;
        Assert.Equal(4, w.Marks[0]);
    }

    /// <summary>
    /// Each row gives a text, the object to be blamed and part of the message; the object is null
    /// when the fault comes before any name is known. The number rows cover different overflows:
    /// 1e39 and -1e308 fit a double but not a float, while 1e400 fits neither. The "Checked" route
    /// names the existing object O three times, so its length is the only fault.
    /// </summary>
    [Theory]
    [InlineData("not json", null, "not valid JSON")]
    [InlineData("""{ "Things": [] }""", null, "\"Objects\" array")]
    [InlineData("""{ "Objects": [ { "Tag": "x" } ] }""", null, "no \"Name\"")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Colour": 1 } ] }""", "O", "unknown key 'Colour'")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Layer": "Nowhere" } ] }""", "O", "unknown layer")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Position": [1, 2] } ] }""", "O", "three numbers")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Position": [1e39, 0, 0] } ] }""", "O", "\"Position\": expected finite numbers")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Rotation": [0, -1e308, 0] } ] }""", "O", "\"Rotation\": expected finite numbers")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Components": [ { "Component": "Walker", "Offset": [0, 1e400, 0] } ] } ] }""", "O", "field 'Walker.Offset': expected finite")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Components": [ { "Component": "Checked", "Steps": -1 } ] } ] }""", "O", "field 'Checked.Steps': no fewer than 0")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Components": [ { "Component": "Checked", "Route": ["O", "O", "O"] } ] } ] }""", "O", "field 'Checked.Route': two steps at most")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Components": [ { "Component": "Flyer" } ] } ] }""", "O", "unknown component 'Flyer'")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Components": [ { "Steps": 1 } ] } ] }""", "O", "\"Component\" names its kind")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Components": [ { "Component": "Walker", "Legs": 2 } ] } ] }""", "O", "no field 'Legs'")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Components": [ { "Component": "Walker", "Steps": 1.5 } ] } ] }""", "O", "whole number")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Components": [ { "Component": "Walker", "Steps": "3" } ] } ] }""", "O", "whole number")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Components": [ { "Component": "Walker", "Tired": 1 } ] } ] }""", "O", "true or false")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Components": [ { "Component": "Walker", "Gait": "Fly" } ] } ] }""", "O", "one of Stand, Walk, Run")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Components": [ { "Component": "Walker", "Route": ["Nobody"] } ] } ] }""", "O", "names 'Nobody'")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Components": [ { "Component": "Walker", "Home": "D" } ] }, { "Name": "D" }, { "Name": "D" } ] }""", "O", "more than one object")]
    [InlineData("""{ "Objects": [ { "Name": "O", "Components": [ { "Component": "Walker", "RouteSeenOnCreate": "x" } ] } ] }""", "O", "whole number")]
    public void A_bad_document_is_refused_when_read_naming_the_document_the_object_and_the_fault(string text, string? obj, string fault)
    {
        using var host = new TestHost();
        // Parsing alone must throw, with nothing instantiated, so unresolved names and failed
        // checks have to surface at this point too.
        var e = Assert.Throws<DataTemplateException>(() => DataTemplate.Parse("Levels/9", text, Types()));
        Assert.StartsWith("Levels/9", e.Message);
        Assert.Equal(obj, e.ObjectName);
        if (obj != null) Assert.Contains($"object '{obj}'", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void Documents_load_by_path_through_a_template_source_and_the_registry_is_per_runtime()
    {
        // The random name keeps parallel runs out of each other's folders.
        var folder = Path.Combine(Path.GetTempPath(), "vantage-docs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Levels"));
        File.WriteAllText(Path.Combine(folder, "Levels", "1.json"), """{ "Objects": [ { "Name": "Only", "Components": [ { "Component": "Mark", "Number": 2 } ] } ] }""");
        // Both hosts are declared inside the try, so they are disposed before the finally block
        // deletes the folder they read from.
        try
        {
            using var host = new TestHost(resourcesRoot: folder);
            var rt = host.Runtime;
            // Must come before the load, since a document that uses an unregistered component is
            // refused.
            ComponentTypes.Of(rt).Register<Marker>("Mark");
            // The source receives the path without its prefix, "1" for "Levels/1", so the prefix
            // is put back to name the document.
            rt.Resources.RegisterTemplateSource("Levels/", rest => DataTemplate.Load(rt, "Levels/" + rest));
            var made = rt.Resources.LoadTemplate("Levels/1")!.Instantiate();
            Assert.Equal(2, made.Find("Only")!.GetComponent<Marker>()!.Number);
            // A document that does not exist gives null rather than an exception.
            Assert.Null(rt.Resources.LoadTemplate("Levels/2"));
            using var other = new TestHost(resourcesRoot: folder);
            // The second runtime shares the folder but has registered nothing, so finding "Mark"
            // here would mean the registry is shared between runtimes.
            Assert.False(ComponentTypes.Of(other.Runtime).TryGet("Mark", out _, out _));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}

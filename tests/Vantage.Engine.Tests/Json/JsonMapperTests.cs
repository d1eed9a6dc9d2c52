/*
 * Checks how JSON is mapped onto plain C# objects: which members are written, which conversions
 * are accepted, and what stays when a value is missing or doesn't fit. FromJson starts from text,
 * while Fill starts from a parsed node and writes into a given or a new object. The record types
 * at the top carry non-zero defaults on purpose, because the main rule under test is that a value
 * which can't be used leaves the member as it was. One test goes through JsonWriter first, whose
 * output has scalars as strings, so quoted numbers, booleans and enums must read like bare ones.
 */
namespace Vantage.Engine.Tests.Json;

public class JsonMapperTests
{
    public enum Part { Muzzle = 0, Ammo = 1, Body = 2, Grip = 3, Scope = 4, Clip = 5 }
    /// <summary>
    /// Backed by a byte, so 200 is a valid number for it while the 300 used below is out of range.
    /// </summary>
    public enum Small : byte { A = 1, B = 200 }

    public class Reward
    {
        public int Coin;
        /// <summary>
        /// Not zero, so a test can tell a Reward that kept its defaults from one that was blanked.
        /// </summary>
        public int Energy = 7;
    }

    /// <summary>
    /// Holds the inherited members: tests fill them through Record, which shows that the mapper
    /// reaches fields of a base class.
    /// </summary>
    public class BaseRecord
    {
        public string Name = "unset";
        public int Price;
        public Part PriceType;
        public float BaseReloadTime;
        public bool Purchased;
    }

    public class Record : BaseRecord
    {
        public long Big;
        public double Ratio;
        public short Short;
        public Small Tiny;
        public int? Maybe = 3;
        public Reward Reward = new();
        public Reward? NoReward;
        public List<Reward> Rewards = [];
        public List<int> Numbers = [9];
        public string[] Words = [];
        public IReadOnlyList<Part> Parts = [];
        public Dictionary<string, int> Map = new() { ["k"] = 1 };
        /// <summary>
        /// Receives the JSON subtree as a node instead of having it converted to a type.
        /// </summary>
        public JsonNode? Raw;
        public int Property { get; set; }
        /// <summary>
        /// From here on come members the mapper must leave alone: a property without a setter, a
        /// readonly field, a static and a private field. Property above, with its setter, is
        /// written.
        /// </summary>
        public int ReadOnlyProperty { get; } = 4;
        public readonly int ReadOnlyField = 5;
        public static int Static = 6;
        int hidden = 8;
        /// <summary>
        /// The only view of the private field, so a test can see whether the key "hidden" reached
        /// it.
        /// </summary>
        public int Hidden => hidden;
    }

    public struct Point { public int X; public int Y; }

    /// <summary>
    /// Covers a value-type member: changing a copy of the struct isn't enough, it has to be stored
    /// back into P.
    /// </summary>
    public class WithStruct
    {
        public Point P = new() { X = 1, Y = 2 };
    }

    [Fact]
    public void Numbers_booleans_and_enums_read_bare_or_quoted()
    {
        var bare = JsonMapper.FromJson<Record>(
            """{"Name":"Hunting Rifle", "Price":250, "PriceType":1, "BaseReloadTime":1.25, "Purchased":true, "Big":9000000000, "Ratio":0.5, "Short":-3, "Tiny":200}""");
        // The same values in quotes, with "True" capitalised. Both records go through the same
        // assertions, so the two forms can't drift apart.
        var quoted = JsonMapper.FromJson<Record>(
            """{"Name":"Hunting Rifle", "Price":"250", "PriceType":"1", "BaseReloadTime":"1.25", "Purchased":"True", "Big":"9000000000", "Ratio":"0.5", "Short":"-3", "Tiny":"200"}""");
        foreach (var r in new[] { bare, quoted })
        {
            Assert.Equal("Hunting Rifle", r.Name);
            Assert.Equal(250, r.Price);
            Assert.Equal(Part.Ammo, r.PriceType);
            Assert.Equal(1.25f, r.BaseReloadTime);
            Assert.True(r.Purchased);
            // Nine thousand million is beyond the int range, so going through an int on the way
            // would fail here.
            Assert.Equal(9000000000L, r.Big);
            Assert.Equal(0.5, r.Ratio);
            Assert.Equal((short)-3, r.Short);
            Assert.Equal(Small.B, r.Tiny);
        }
    }

    [Fact]
    public void Enums_read_by_name_and_numbers_read_into_strings()
    {
        // Parts mixes a name, a bare number and a quoted number in one list: "Clip", 0 and "2"
        // give Clip, Muzzle and Body.
        var r = JsonMapper.FromJson<Record>("""{"PriceType":"Scope", "Tiny":"a", "Name":12, "Parts":["Clip", 0, "2"]}""");
        Assert.Equal(Part.Scope, r.PriceType);
        Assert.Equal(Small.A, r.Tiny); // name, ignoring case when no exact match
        Assert.Equal("12", r.Name);
        Assert.Equal([Part.Clip, Part.Muzzle, Part.Body], r.Parts);
    }

    [Fact]
    public void Missing_keys_leave_fields_and_unknown_keys_are_ignored()
    {
        // Keys match by exact case, so "name" doesn't reach Name, although enum value names do
        // fall back to ignoring case.
        var r = JsonMapper.FromJson<Record>("""{"Price":"3", "Unknown":"x", "name":"lowercase is another key", "Hidden":1, "hidden":1, "Static":1, "ReadOnlyField":1, "ReadOnlyProperty":1}""");
        Assert.Equal(3, r.Price);
        Assert.Equal("unset", r.Name);
        Assert.Equal(3, r.Maybe);
        Assert.Equal(7, r.Reward.Energy);
        Assert.Equal([9], r.Numbers);
        Assert.Equal(8, r.Hidden);
        Assert.Equal(6, Record.Static);
        Assert.Equal(5, r.ReadOnlyField);
        Assert.Equal(4, r.ReadOnlyProperty);
    }

    [Fact]
    public void Values_that_do_not_convert_leave_fields_as_they_are()
    {
        // Starting values differ from what a new Record or a zeroed field would hold, so a reset
        // on failure would be noticed.
        var r = new Record { Price = 11, Purchased = true, BaseReloadTime = 2f, PriceType = Part.Grip, Tiny = Small.A, Short = 1 };
        // Each value fails in its own way: text that isn't a number, an unknown enum name, 300 for
        // a byte, 70000 for a short (at most 32767), or an object or array where another shape is
        // needed.
        JsonMapper.Fill(r, JsonNode.Parse(
            """{"Price":"eleven", "Purchased":"yes", "BaseReloadTime":{}, "PriceType":"Barrel", "Tiny":"300", "Short":"70000", "Name":null, "Numbers":[1, "x"], "Reward":[1], "Rewards":{}, "Maybe":"?", "Map":{"k":2}}"""));
        Assert.Equal(11, r.Price);
        Assert.True(r.Purchased);
        Assert.Equal(2f, r.BaseReloadTime);
        Assert.Equal(Part.Grip, r.PriceType);
        Assert.Equal(Small.A, r.Tiny);
        Assert.Equal((short)1, r.Short);
        // A null leaves a string field as it is, whereas a nullable number is set to null by it,
        // as the test of nested values shows.
        Assert.Equal("unset", r.Name);
        Assert.Equal([9], r.Numbers); // one bad element refuses the whole list
        Assert.Equal(7, r.Reward.Energy);
        Assert.Empty(r.Rewards);
        Assert.Equal(3, r.Maybe);
        Assert.Equal(1, r.Map["k"]); // dictionaries are not mapped
    }

    [Fact]
    public void Nested_records_lists_arrays_nullables_and_raw_nodes()
    {
        var r = JsonMapper.FromJson<Record>("""
            {"Reward":{"Coin":"50"}, "NoReward":{"Coin":5, "Energy":"1"},
             "Rewards":[{"Coin":1}, {"Coin":"2", "Energy":3}], "Numbers":["4", 5], "Words":["a", 1, true],
             "Maybe":null, "Raw":{"any":[1]}, "Property":"12"}
            """);
        Assert.Equal(50, r.Reward.Coin);
        Assert.Equal(7, r.Reward.Energy); // the nested record already there is filled in place
        // NoReward starts as null, so the mapper has to create the object before filling it.
        Assert.Equal((5, 1), (r.NoReward!.Coin, r.NoReward.Energy));
        // List elements are new Reward objects that keep their own defaults: the first gives no
        // Energy and ends with 7.
        Assert.Equal([(1, 7), (2, 3)], r.Rewards.Select(x => (x.Coin, x.Energy)));
        Assert.Equal([4, 5], r.Numbers);
        Assert.Equal(["a", "1", "true"], r.Words);
        Assert.Null(r.Maybe);
        Assert.Equal("1", r.Raw!["any"]![0]!.Text);
        Assert.Equal(12, r.Property);

        var s = JsonMapper.FromJson<WithStruct>("""{"P":{"Y":"9"}}""");
        // Only Y is in the text; X keeps its 1, so the struct is filled from its present value and
        // not from a blank one.
        Assert.Equal((1, 9), (s.P.X, s.P.Y));
    }

    [Fact]
    public void Written_record_reads_back_through_the_writer()
    {
        // How the weapons file is read: element -> JsonWriter text (all strings) -> mapper.
        var element = JsonNode.Parse("""{"Name":"M4", "Price":1200, "PriceType":1, "BaseReloadTime":-0.1, "Purchased":false, "Upgrades":[{"Type":2}]}""");
        var text = JsonWriter.Write(element);
        // Makes sure the number really is in quotes by now, otherwise the test would prove nothing
        // about reading the writer's form.
        Assert.Contains("\"Price\":\"1200\"", text);
        var r = JsonMapper.FromJson<Record>(text);
        // "Upgrades" has no member in Record and is passed over without disturbing the others.
        Assert.Equal(("M4", 1200, Part.Ammo, -0.1f, false), (r.Name, r.Price, r.PriceType, r.BaseReloadTime, r.Purchased));
    }

    [Fact]
    public void Non_objects_fill_nothing_and_malformed_text_throws()
    {
        // An array has no keys to map, so the result is a new record with its defaults. Broken
        // text is different: it throws instead of giving a default record.
        var r = JsonMapper.Fill<Record>(JsonNode.Parse("[1, 2]"));
        Assert.Equal("unset", r.Name);
        Assert.Throws<JsonParseException>(() => JsonMapper.FromJson<Record>("{\"Name\":"));
    }

    [Fact]
    public void First_of_duplicate_keys_wins()
    {
        Assert.Equal(1, JsonMapper.FromJson<Record>("""{"Price":1, "Price":2}""").Price);
    }

    /// <summary>
    /// A coarse guard: 5000 ms for 2000 mappings is 2.5 ms each, loose enough for a slow machine
    /// yet enough to catch a gross slowdown.
    /// </summary>
    [Fact]
    public void Mapping_twenty_weapons_is_fast()
    {
        var one = """{"Name":"W", "Price":"100", "PriceType":"0", "BaseReloadTime":"1.5", "Purchased":"true", "Big":"1", "Ratio":"2", "Rewards":[{"Coin":"1"}]}""";
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 2000; i++) JsonMapper.FromJson<Record>(one);
        Assert.True(sw.ElapsedMilliseconds < 5000, $"2000 mappings took {sw.ElapsedMilliseconds} ms");
    }
}

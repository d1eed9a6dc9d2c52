/*
 * Pins down the exact text JsonWriter produces, down to the blanks, and shows that it reads back
 * to the same content. Scalars are written as quoted strings, items are separated by a comma and a
 * blank, a colon has no blank after it, and arrays have a blank inside each bracket. Trees are
 * built with the JsonNode builders or parsed from text, written, and compared as whole strings.
 * Since quoting turns numbers, booleans and null into strings, the round trip keeps structure and
 * text but not the scalar kinds.
 */
namespace Vantage.Engine.Tests.Json;

public class JsonWriterTests
{
    /// <summary>
    /// Lets a test write an array inside an expression; items keep the order in which they are
    /// passed.
    /// </summary>
    static JsonNode Arr(params JsonNode[] items)
    {
        var a = JsonNode.NewArray();
        foreach (var i in items) a.Add(i);
        return a;
    }

    [Fact]
    public void Stored_progress_example_of_part_1_1()
    {
        var missions = JsonNode.NewObject().Add("Missions", Arr(JsonNode.Bool(true), JsonNode.Bool(false)));
        var city = JsonNode.NewObject().Add("MissionGroups", Arr(missions));
        var root = JsonNode.NewObject().Add("Cities", Arr(city));
        // Inner arrays follow the same spacing as outer ones, and the booleans come out in quotes.
        Assert.Equal("""{"Cities":[ {"MissionGroups":[ {"Missions":[ "true", "false" ]} ]} ]}""", JsonWriter.Write(root));
    }

    [Fact]
    public void Empty_arrays_have_two_blanks_and_empty_objects_none()
    {
        // The two blanks are the one after the opening bracket and the one before the closing
        // bracket, with nothing in between. Objects have no inner padding, so an empty one is just
        // the braces.
        Assert.Equal("""{"Cities":[  ]}""", JsonWriter.Write(JsonNode.NewObject().Add("Cities", JsonNode.NewArray())));
        Assert.Equal("""{"Weapons":[  ]}""", JsonWriter.Write(JsonNode.NewObject().Add("Weapons", JsonNode.NewArray())));
        Assert.Equal("{}", JsonWriter.Write(JsonNode.NewObject()));
        Assert.Equal("[  ]", JsonWriter.Write(JsonNode.NewArray()));
    }

    [Fact]
    public void Owned_weapon_entry_of_part_5_1_has_its_keys_in_order_and_every_scalar_quoted()
    {
        // The keys are not in alphabetical order (Tier comes before Class), so a writer that
        // sorted them would fail here.
        var weapon = JsonNode.NewObject()
            .Add("Name", JsonNode.String("Hunting Rifle"))
            .Add("Ammo", JsonNode.Number(2))
            .Add("Body", JsonNode.Number(0))
            .Add("Clip", JsonNode.Number(1))
            .Add("Grip", JsonNode.Number(0))
            .Add("Muzzle", JsonNode.Number(5))
            .Add("Scope", JsonNode.Number(3))
            .Add("Purchased", JsonNode.Bool(true))
            .Add("Tier", JsonNode.Number(1))
            .Add("Class", JsonNode.Number(0));
        // The second entry is there to show the separator between two objects in an array.
        var root = JsonNode.NewObject().Add("Weapons", Arr(weapon, JsonNode.NewObject().Add("Name", JsonNode.String("M4"))));
        Assert.Equal(
            """{"Weapons":[ {"Name":"Hunting Rifle", "Ammo":"2", "Body":"0", "Clip":"1", "Grip":"0", "Muzzle":"5", "Scope":"3", "Purchased":"true", "Tier":"1", "Class":"0"}, {"Name":"M4"} ]}""",
            JsonWriter.Write(root));
    }

    [Fact]
    public void Every_scalar_is_written_as_a_string()
    {
        // Numbers are written with the text they were read with, so -1.50e3 isn't turned into
        // -1500, and null becomes the string "null".
        var root = JsonNode.Parse("""{"i":5, "f":-1.50e3, "t":true, "n":null, "s":"x"}""");
        Assert.Equal("""{"i":"5", "f":"-1.50e3", "t":"true", "n":"null", "s":"x"}""", JsonWriter.Write(root));
        // The rule also holds when the scalar is the root and has no container around it.
        Assert.Equal("\"7\"", JsonWriter.Write(JsonNode.Number(7)));
    }

    [Theory]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("back\\slash", "\"back\\\\slash\"")]
    [InlineData("a\nb\r\tc\b\f", "\"a\\nb\\r\\tc\\b\\f\"")]
    [InlineData("\u0001\u001f", "\"\\u0001\\u001f\"")]
    [InlineData("Привет, ¿qué tal? 日本", "\"Привет, ¿qué tal? 日本\"")]
    [InlineData("/ and \u007f stay", "\"/ and \u007f stay\"")]
    public void Strings_are_escaped_and_non_ascii_is_written_as_is(string value, string expected)
    {
        Assert.Equal(expected, JsonWriter.Write(JsonNode.String(value)));
        // Reads the expected text itself, not the writer's output, so the table is also checked to
        // be valid JSON for the same value.
        Assert.Equal(value, JsonNode.Parse(expected).Text);
    }

    [Fact]
    public void Keys_are_escaped_too()
    {
        // An unescaped quote in a key would end the key early and make the text unreadable, so the
        // second assertion looks the key up after parsing.
        var root = JsonNode.NewObject().Add("a\"b", JsonNode.String("c"));
        Assert.Equal("{\"a\\\"b\":\"c\"}", JsonWriter.Write(root));
        Assert.Equal("c", JsonNode.Parse(JsonWriter.Write(root))["a\"b"]!.Text);
    }

    [Fact]
    public void Parse_write_parse_round_trip_keeps_structure_and_texts()
    {
        // Mixes the awkward cases: duplicate keys, empty containers, nested arrays, an escaped
        // quote and a newline inside a string. Its own line breaks and spacing are lost on
        // writing, which is why the trees are compared and not the texts.
        const string source = """
            { "Cities": [ { "Name": "Paris \u00e9\"q\"", "Id": 0, "MissionGroups": [
                { "Name": "G", "Id": 3, "Completed": false, "ShowTarget": "true",
                  "Missions": [ { "Name": "M\n1", "Health": 120, "Rewards": { "First": { "Coin": "50" } } } ] } ] } ],
              "Empty": [], "EmptyObj": {}, "Dup": 1, "Dup": 2, "f": 0.1, "nested": [[1, [2]], {}] }
            """;
        var first = JsonNode.Parse(source);
        var written = JsonWriter.Write(first);
        var second = JsonNode.Parse(written);
        AssertSameTree(first, second);
        Assert.Equal(written, JsonWriter.Write(second)); // writing is a fixed point
    }

    /// <summary>
    /// Walks both trees together. Scalars are compared by text alone because writing has made
    /// strings of them; containers must agree in kind, count and order.
    /// </summary>
    static void AssertSameTree(JsonNode a, JsonNode b)
    {
        if (a.IsScalar)
        {
            Assert.True(b.IsScalar);
            Assert.Equal(a.Text, b.Text);
            return;
        }
        Assert.Equal(a.Kind, b.Kind);
        Assert.Equal(a.Count, b.Count);
        // Goes by index and not by key: a lookup by key would give the first "Dup" both times and
        // miss a change in the second.
        for (int i = 0; i < a.Members.Count; i++)
        {
            Assert.Equal(a.Members[i].Key, b.Members[i].Key);
            AssertSameTree(a.Members[i].Value, b.Members[i].Value);
        }
        for (int i = 0; i < a.Elements.Count; i++) AssertSameTree(a.Elements[i], b.Elements[i]);
    }

    [Fact]
    public void Float_numbers_round_trip_exactly()
    {
        // Edge values for formatting: fractions with no exact binary form, the largest and the
        // smallest positive float, and negative zero.
        foreach (var f in new[] { 0.1f, 1f / 3f, float.MaxValue, float.Epsilon, -0.0f, 123456.789f })
        {
            var back = JsonNode.Parse(JsonWriter.Write(JsonNode.Number(f))).AsFloat();
            // Compares the bits because -0.0f equals 0.0f as a number, so a lost sign would slip
            // through an ordinary comparison.
            Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(back));
        }
    }
}

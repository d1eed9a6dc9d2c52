/*
 * Checks the JSON tree itself: what a parsed node stores, how its typed readers convert, how
 * lookups behave on the wrong kind, and how a tree is built by hand. A scalar keeps its text, and
 * the As methods convert that text on request, returning a fallback when it doesn't fit. Reading
 * is therefore forgiving, with null or a fallback for a miss, while adding to a node of the wrong
 * kind throws.
 */
namespace Vantage.Engine.Tests.Json;

public class JsonNodeTests
{
    [Fact]
    public void Scalars_keep_their_text()
    {
        var root = JsonNode.Parse("""{"s":"a\u00e9\\n", "n":1.50E+3, "t":true, "f":false, "z":null}""");
        Assert.Equal(JsonKind.Object, root.Kind);
        Assert.Equal(5, root.Count);
        Assert.Equal((JsonKind.String, "aé\\n"), (root["s"]!.Kind, root["s"]!.Text));
        // The number keeps its spelling, trailing zero and exponent included; the 1500 below is
        // worked out from that text on request.
        Assert.Equal((JsonKind.Number, "1.50E+3"), (root["n"]!.Kind, root["n"]!.Text));
        Assert.Equal((JsonKind.Bool, "true"), (root["t"]!.Kind, root["t"]!.Text));
        Assert.Equal((JsonKind.Bool, "false"), (root["f"]!.Kind, root["f"]!.Text));
        Assert.Equal((JsonKind.Null, "null"), (root["z"]!.Kind, root["z"]!.Text));
        Assert.Equal(1500.0, root["n"]!.AsDouble());
    }

    [Theory]
    [InlineData("5")]
    [InlineData("\"5\"")]
    public void Bare_and_quoted_integers_read_the_same(string literal)
    {
        var n = JsonNode.Parse(literal);
        Assert.Equal(5, n.AsInt());
        Assert.Equal(5L, n.AsLong());
        Assert.Equal(5f, n.AsFloat());
        Assert.Equal(5.0, n.AsDouble());
        Assert.Equal("5", n.AsString());
        // Without an argument the fallback is false, so this line alone couldn't tell a fallback
        // from a conversion; the next one, with true, does.
        Assert.False(n.AsBool());
        Assert.True(n.AsBool(true)); // not a boolean: the fallback
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("\"true\"", true)]
    [InlineData("\"TRUE\"", true)]
    [InlineData("\"False\"", false)]
    [InlineData("false", false)]
    public void Bare_and_quoted_booleans_read_the_same(string literal, bool expected)
    {
        // The fallback is the opposite of the expected value, so a node that failed to convert
        // can't pass by luck.
        Assert.Equal(expected, JsonNode.Parse(literal).AsBool(!expected));
    }

    [Theory]
    [InlineData("\"-2.5\"", -2.5f)]
    [InlineData("-2.5", -2.5f)]
    [InlineData("\"1e-3\"", 0.001f)]
    public void Floats_use_the_invariant_culture(string literal, float expected)
    {
        // The culture belongs to the thread, which other tests may use later, so it is put back
        // even when an assertion throws.
        var previous = Thread.CurrentThread.CurrentCulture;
        try
        {
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE"); // decimal comma
            Assert.Equal(expected, JsonNode.Parse(literal).AsFloat());
            // The writing direction matters too: formatted with the German culture, this would be
            // "0,5" and no longer a JSON number.
            Assert.Equal("0.5", JsonNode.Number(0.5f).Text);
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Readers_give_the_fallback_for_text_that_does_not_convert()
    {
        var root = JsonNode.Parse("""{"a":"abc", "b":"3.5", "c":"99999999999", "o":{}, "l":[], "z":null, "e":""}""");
        Assert.Equal(-1, root["a"]!.AsInt(-1));
        Assert.Equal(-1, root["b"]!.AsInt(-1)); // not integral
        Assert.Equal(-1, root["c"]!.AsInt(-1)); // out of range
        // 99999999999 is too big for an int, whose limit is 2147483647, but fits a long, so the
        // same node converts with one reader and not with the other.
        Assert.Equal(99999999999L, root["c"]!.AsLong());
        Assert.Equal(-1, root["o"]!.AsInt(-1));
        Assert.Equal(-1, root["z"]!.AsInt(-1));
        // Containers and null have no string value to give, so AsString returns the fallback for
        // them too.
        Assert.Equal("fb", root["o"]!.AsString("fb"));
        Assert.Equal("fb", root["l"]!.AsString("fb"));
        Assert.Equal("fb", root["z"]!.AsString("fb"));
        Assert.Equal("", root["e"]!.AsString("fb"));
        // What counts is the value, not the spelling: 3.0 and 1e2 are whole numbers and convert,
        // while 3.5 above does not.
        Assert.Equal(3, JsonNode.Parse("\"3.0\"").AsInt());
        Assert.Equal(100, JsonNode.Parse("1e2").AsInt());
    }

    [Fact]
    public void Indexers_return_null_when_absent_or_of_the_wrong_kind()
    {
        var root = JsonNode.Parse("""{"a":[10, 20], "dup":1, "dup":2}""");
        Assert.Null(root["missing"]);
        // A number as index works on arrays and a key on objects. The wrong one gives null, as an
        // index out of range does, so a caller can probe a tree without checking kinds first.
        Assert.Null(root[0]);
        var a = root["a"]!;
        Assert.Equal("20", a[1]!.Text);
        Assert.Null(a[2]);
        Assert.Null(a[-1]);
        Assert.Null(a["x"]);
        Assert.Null(a[0]!["x"]);
        Assert.Null(a[0]![0]);
        Assert.Equal("1", root["dup"]!.Text); // the first of duplicate keys
        // Both duplicates stay in the member list in their original order; just the lookup by key
        // settles on the first.
        Assert.Equal(["a", "dup", "dup"], root.Members.Select(m => m.Key));
        // A scalar answers with zero and empty lists, so loops over its children do nothing
        // instead of failing.
        Assert.Equal(0, a[0]!.Count);
        Assert.Empty(a[0]!.Members);
        Assert.Empty(a[0]!.Elements);
    }

    [Fact]
    public void Builders_add_and_set()
    {
        // Add returns the node it was called on, which is what lets the calls be chained.
        var o = JsonNode.NewObject().Add("a", JsonNode.Number(1)).Add("b", JsonNode.String("x"));
        // Set replaces the value of an existing key where it stands and appends a new one: a stays
        // first and c comes last.
        o.Set("a", JsonNode.Bool(true)).Set("c", JsonNode.Number(2.5f));
        Assert.Equal("""{"a":"true", "b":"x", "c":"2.5"}""", JsonWriter.Write(o));
        Assert.True(o.Remove("b"));
        // The result tells whether the key was there, so a second removal gives false and doesn't
        // throw.
        Assert.False(o.Remove("b"));
        Assert.Equal(["a", "c"], o.Members.Select(m => m.Key));

        // 1L << 40 is 1099511627776, beyond an int, and so shows that the long is kept whole. The
        // number given as text stays "1.0" and isn't shortened to 1.
        var arr = JsonNode.NewArray().Add(JsonNode.Number(1L << 40)).Add(JsonNode.Null()).Add(JsonNode.Number("1.0"));
        Assert.Equal(3, arr.Count);
        Assert.Equal("1099511627776", arr[0]!.Text);
        Assert.Equal(JsonKind.Null, arr[1]!.Kind);
        Assert.Equal("1.0", arr[2]!.Text);

        // Changing a node needs the right kind: a key needs an object, a plain item an array, and
        // a scalar accepts neither.
        Assert.Throws<InvalidOperationException>(() => arr.Add("k", JsonNode.Null()));
        Assert.Throws<InvalidOperationException>(() => o.Add(JsonNode.Null()));
        Assert.Throws<InvalidOperationException>(() => JsonNode.String("s").Set("k", JsonNode.Null()));
    }
}

/*
 * Checks which texts the JSON parser accepts and that it refuses others with a JsonParseException
 * pointing at the right place. A table of broken texts pins down line and column, and further
 * tests cover non-ASCII text, nesting depth, truncation, random damage, byte order marks, comments
 * and escapes. Positions are zero-based indexes into the given string, while lines and columns
 * start at 1.
 */
namespace Vantage.Engine.Tests.Json;

public class JsonParseTests
{
    /// <summary>
    /// The stop can lie one past the last character: the unterminated string has 9 characters and
    /// is reported at column 10. A wrong word is reported at its first character, but "tru" on the
    /// third line, a correct start of true, at the column after it. An unclosed comment is reported
    /// where it opens.
    /// </summary>
    public static TheoryData<string, string, int, int> Malformed => new()
    {
        // name, text, expected line, expected column (1-based; where the reader stops)
        { "unterminated string", "{\"a\":\"abc", 1, 10 },
        { "missing closing brace", "{\"a\":1", 1, 7 },
        { "missing closing bracket", "[1, 2", 1, 6 },
        { "garbage", "hello", 1, 1 },
        { "trailing junk", "{\"a\":1} x", 1, 9 },
        { "two root values", "{} {}", 1, 4 },
        { "trailing comma", "[1, 2,]", 1, 7 },
        { "missing colon", "{\"a\" 1}", 1, 6 },
        { "single quotes", "{'a':1}", 1, 2 },
        { "bad escape", "\"\\q\"", 1, 3 },
        { "raw newline in string", "\"a\nb\"", 1, 3 },
        { "mismatched close", "[1}", 1, 3 },
        { "error on a later line", "{\n  \"a\": 1,\n  \"b\": tru\n}", 3, 11 },
        { "empty text", "", 1, 1 },
        { "only blanks", "   \n ", 2, 2 },
        { "only a comment", "// nothing", 1, 11 },
        { "unclosed comment", "[1 /* ", 1, 4 },
        { "leading zero", "01", 1, 2 },
        { "bare word", "{\"a\":yes}", 1, 6 },
        { "missing comma in array", "[1 2]", 1, 4 },
        { "missing comma in object", "{\"a\":1 \"b\":2}", 1, 8 },
        { "key without quotes", "{a:1}", 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_text_throws_with_a_position(string name, string text, int line, int column)
    {
        var e = Assert.Throws<JsonParseException>(() => JsonNode.Parse(text));
        // Position may equal the text's length, because input that ends too soon fails just after
        // its last character. The name is passed as the message to show which row failed.
        Assert.True(e.Line >= 1 && e.Column >= 1 && e.Position >= 0 && e.Position <= text.Length, name);
        Assert.Equal(line, e.Line);
        Assert.Equal(column, e.Column);
        // The message must carry the same numbers as the properties, since a log may show only the
        // message.
        Assert.Contains($"line {e.Line}, column {e.Column}", e.Message);
        Assert.Contains($"position {e.Position}", e.Message);
        // This is the wording System.Text.Json uses for its byte offsets, which would disagree
        // with the character counts given here.
        Assert.DoesNotContain("BytePositionInLine", e.Message);
    }

    [Fact]
    public void Position_counts_characters_not_utf8_bytes()
    {
        // The x is at index 8: bracket, quote, three letters, quote, comma, blank. In UTF-8 each é
        // takes two bytes, so a byte count would give 11.
        var e = Assert.Throws<JsonParseException>(() => JsonNode.Parse("[\"ééé\", x]"));
        Assert.Equal(8, e.Position);
        Assert.Equal(9, e.Column);
    }

    [Fact]
    public void Deep_nesting_is_refused_quickly_and_does_not_overflow_the_stack()
    {
        var text = new string('[', 100_000) + new string(']', 100_000);
        var e = Assert.Throws<JsonParseException>(() => JsonNode.Parse(text));
        Assert.Contains("depth", e.Message);
        // The index of the first bracket too many: with a limit of 3, the fourth bracket, at index
        // 3, would be the one refused. So the parser stops there and doesn't read the other
        // brackets.
        Assert.Equal(JsonParser.MaxDepth, e.Position);

        // Exactly the limit must still parse, which fixes the boundary from the other side.
        var ok = new string('[', JsonParser.MaxDepth) + new string(']', JsonParser.MaxDepth);
        Assert.Equal(JsonKind.Array, JsonNode.Parse(ok).Kind);
    }

    [Fact]
    public void Random_truncations_and_corruptions_throw_or_parse_but_never_hang()
    {
        const string good = """{"Cities":[ {"Name":"Paris", "Id":"0", "MissionGroups":[ {"Missions":[ "true", "false" ]} ]} ], "x":-1.5e3}""";
        var rng = new Random(1234);
        // The closing brace of the root is the last character, so any shorter prefix is incomplete
        // and must throw.
        for (int i = 0; i < good.Length; i++)
            Assert.Throws<JsonParseException>(() => JsonNode.Parse(good[..i]));
        // One character is replaced at random per round, with a fixed seed so that failures
        // repeat. The result may still be valid JSON, so both outcomes pass; an exception of
        // another type fails the test.
        for (int round = 0; round < 2000; round++)
        {
            var chars = good.ToCharArray();
            const string noise = "{}[]\",: ax1\\\u00e9";
            chars[rng.Next(chars.Length)] = noise[rng.Next(noise.Length)];
            try { JsonNode.Parse(new string(chars)); }
            catch (JsonParseException) { }
        }
    }

    [Fact]
    public void A_byte_order_mark_and_comments_are_accepted()
    {
        // The mark is the first character of the string, as can happen when a file's bytes are
        // decoded without removing it.
        var root = JsonNode.Parse("\uFEFF{ // a comment\n \"a\": /* inline */ 1 }");
        Assert.Equal(1, root["a"]!.AsInt());
        var e = Assert.Throws<JsonParseException>(() => JsonNode.Parse("\uFEFF[x]"));
        Assert.Equal(2, e.Position); // counted in the text as given, BOM included
    }

    [Fact]
    public void Escaped_lone_surrogate_is_a_parse_error()
    {
        // The backslash is doubled, so the parser receives the escape as text. D800 is half of a
        // surrogate pair and stands for no character alone, and the failure must come out as the
        // parser's own exception type.
        Assert.Throws<JsonParseException>(() => JsonNode.Parse("\"\\uD800\""));
    }

    [Fact]
    public void Scalar_roots_and_escapes_parse()
    {
        Assert.Equal("a\"b\\c/\u00e9\u263a", JsonNode.Parse("\"a\\\"b\\\\c\\/\\u00e9\\u263A\"").Text);
        Assert.Equal(JsonKind.Null, JsonNode.Parse(" null ").Kind);
        Assert.Equal("-0.5e-7", JsonNode.Parse("-0.5e-7").Text);
        // Two escapes that form a valid pair join into one character outside the 16-bit range, the
        // counterpart of the lone half refused above.
        Assert.Equal("\U0001F600", JsonNode.Parse("\"\\ud83d\\ude00\"").Text);
    }
}

using System.Text;
using System.Text.Json;

namespace Vantage.Engine;

/// <summary>
/// Builds a <see cref="JsonNode"/> tree from text, tokenised by System.Text.Json's Utf8JsonReader.
/// Accepted beyond strict JSON: a leading byte-order mark, and // and /* */ comments (skipped). Not accepted:
/// trailing commas, more than one root value, nesting deeper than <see cref="MaxDepth"/>.
/// The tree is built without recursion.
/// </summary>
static class JsonParser
{
    public const int MaxDepth = 256;

    static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = MaxDepth,
    };

    public static JsonNode Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int skipped = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        byte[] bytes = Encoding.UTF8.GetBytes(text, skipped, text.Length - skipped);
        var reader = new Utf8JsonReader(bytes, Options);

        JsonNode? root = null;
        var stack = new Stack<JsonNode>();
        string? key = null;
        try
        {
            while (reader.Read())
            {
                JsonNode node;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        key = GetString(ref reader, text, bytes, skipped);
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.Pop();
                        continue;
                    case JsonTokenType.StartObject: node = JsonNode.NewObject(); break;
                    case JsonTokenType.StartArray: node = JsonNode.NewArray(); break;
                    case JsonTokenType.String:
                        node = JsonNode.Scalar(JsonKind.String, GetString(ref reader, text, bytes, skipped));
                        break;
                    case JsonTokenType.Number:
                        node = JsonNode.Scalar(JsonKind.Number, Encoding.UTF8.GetString(reader.ValueSpan));
                        break;
                    case JsonTokenType.True: node = JsonNode.Scalar(JsonKind.Bool, "true"); break;
                    case JsonTokenType.False: node = JsonNode.Scalar(JsonKind.Bool, "false"); break;
                    case JsonTokenType.Null: node = JsonNode.Scalar(JsonKind.Null, "null"); break;
                    default: continue; // comments are skipped by the options; nothing else arrives here
                }

                if (stack.Count > 0) stack.Peek().AddParsed(key, node);
                else root = node;
                key = null;
                if (node.Kind is JsonKind.Object or JsonKind.Array) stack.Push(node);
            }
        }
        catch (JsonException e)
        {
            long offset = ByteOffset(bytes, e.LineNumber ?? 0, e.BytePositionInLine ?? 0);
            throw Fail(Reason(e.Message), text, bytes, skipped, offset, e);
        }

        // Utf8JsonReader with a final block reports incomplete input itself; these are a safety net.
        if (root == null) throw Fail("the text holds no JSON value", text, bytes, skipped, bytes.Length, null);
        if (stack.Count > 0) throw Fail("unexpected end of text inside an object or array", text, bytes, skipped, bytes.Length, null);
        return root;
    }

    static string GetString(ref Utf8JsonReader reader, string text, byte[] bytes, int skipped)
    {
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException e) // e.g. an escaped lone surrogate "\uD800"
        {
            throw Fail("invalid string: " + e.Message, text, bytes, skipped, reader.TokenStartIndex, e);
        }
    }

    static string Reason(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).Trim();
    }

    /// <summary>Absolute byte offset from the reader's 0-based line (counted by '\n') and byte in that line.</summary>
    static long ByteOffset(byte[] bytes, long line, long inLine)
    {
        long start = 0;
        for (long l = 0; l < line && start < bytes.Length; l++)
        {
            int nl = Array.IndexOf(bytes, (byte)'\n', (int)start);
            if (nl < 0) { start = bytes.Length; break; }
            start = nl + 1;
        }
        return Math.Min(bytes.Length, start + inLine);
    }

    static JsonParseException Fail(string reason, string text, byte[] bytes, int skipped, long byteOffset, Exception? inner)
    {
        int b = (int)Math.Clamp(byteOffset, 0, bytes.Length);
        while (b > 0 && b < bytes.Length && (bytes[b] & 0xC0) == 0x80) b--; // not inside a UTF-8 sequence
        int position = Math.Min(text.Length, skipped + Encoding.UTF8.GetCharCount(bytes, 0, b));
        int line = 1, lineStart = 0;
        for (int i = 0; i < position; i++)
        {
            if (text[i] == '\n') { line++; lineStart = i + 1; }
        }
        return new JsonParseException(reason, line, position - lineStart + 1, position, inner);
    }
}

using System.Text;

namespace Vantage.Engine;

/// <summary>
/// Writes a tree with the punctuation the stored player state depends on:
/// an object is "{" + <c>"key":value</c> pairs joined by ", " + "}" (empty: "{}");
/// an array is "[ " + elements joined by ", " + " ]" (empty: "[  ]");
/// every scalar — string, number, boolean, null — is written as a JSON string, so
/// <c>{"a":5}</c> comes out as <c>{"a":"5"}</c>. Non-ASCII characters are written as they are.
/// </summary>
public static class JsonWriter
{
    public static string Write(JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var sb = new StringBuilder();
        WriteNode(sb, node);
        return sb.ToString();
    }

    static void WriteNode(StringBuilder sb, JsonNode node)
    {
        switch (node.Kind)
        {
            case JsonKind.Object:
                sb.Append('{');
                var members = node.Members;
                for (int i = 0; i < members.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    WriteString(sb, members[i].Key);
                    sb.Append(':');
                    WriteNode(sb, members[i].Value);
                }
                sb.Append('}');
                break;
            case JsonKind.Array:
                sb.Append("[ ");
                var elements = node.Elements;
                for (int i = 0; i < elements.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    WriteNode(sb, elements[i]);
                }
                sb.Append(" ]");
                break;
            default:
                WriteString(sb, node.Text);
                break;
        }
    }

    static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        int run = 0; // start of the pending run of characters that need no escape
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c >= 0x20 && c != '"' && c != '\\') continue;
            sb.Append(s, run, i - run);
            run = i + 1;
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        sb.Append(s, run, s.Length - run);
        sb.Append('"');
    }
}

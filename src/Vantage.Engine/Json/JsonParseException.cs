namespace Vantage.Engine;

/// <summary>
/// Malformed JSON text. <see cref="Line"/> and <see cref="Column"/> count from 1; <see cref="Position"/> is the
/// 0-based character offset into the text given to <see cref="JsonNode.Parse"/>. The message names all three.
/// </summary>
public sealed class JsonParseException : FormatException
{
    public JsonParseException(string reason, int line, int column, int position, Exception? inner = null)
        : base($"Malformed JSON at line {line}, column {column} (position {position}): {reason}", inner)
    {
        Reason = reason;
        Line = line;
        Column = column;
        Position = position;
    }

    /// <summary>What is wrong, without the position.</summary>
    public string Reason { get; }
    public int Line { get; }
    public int Column { get; }
    public int Position { get; }
}

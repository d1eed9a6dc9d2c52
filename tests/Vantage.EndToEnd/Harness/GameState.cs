using System.Text.Json;

namespace Vantage.EndToEnd.Harness;

/// <summary>Reads the state file the game writes: the scene, and widgets found by name.</summary>
public static class GameState
{
    public static string? Scene(JsonElement s) => s.TryGetProperty("scene", out var v) ? v.GetString() : null;

    public static JsonElement? Find(JsonElement state, string name)
    {
        if (!state.TryGetProperty("widgets", out var widgets)) return null;
        foreach (var w in widgets.EnumerateArray())
            if (w.GetProperty("name").GetString() == name) return w;
        return null;
    }

    public static string? Text(JsonElement s, string name) =>
        Find(s, name) is { } w && w.TryGetProperty("text", out var t) ? t.GetString() : null;

    /// <summary>The centre of a widget's rectangle, in window pixels.</summary>
    public static (int X, int Y) Center(JsonElement rect) =>
        ((int)MathF.Round(rect.GetProperty("x").GetSingle() + rect.GetProperty("width").GetSingle() / 2),
         (int)MathF.Round(rect.GetProperty("y").GetSingle() + rect.GetProperty("height").GetSingle() / 2));
}

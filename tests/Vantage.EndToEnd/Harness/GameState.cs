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

    /// <summary>Where the window's top-left corner is on the screen (0,0 from a game that does not say).</summary>
    public static (int X, int Y) WindowPlace(JsonElement s) =>
        s.TryGetProperty("window", out var w) && w.TryGetProperty("x", out var x) && w.TryGetProperty("y", out var y)
            ? (x.GetInt32(), y.GetInt32()) : (0, 0);

    /// <summary>The name of the widget with the keyboard focus, or null.</summary>
    public static string? KeyboardFocus(JsonElement s) =>
        s.TryGetProperty("keyboardFocus", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() : null;

    /// <summary>The centre of a widget's rectangle, in window pixels.</summary>
    public static (int X, int Y) Center(JsonElement rect) =>
        ((int)MathF.Round(rect.GetProperty("x").GetSingle() + rect.GetProperty("width").GetSingle() / 2),
         (int)MathF.Round(rect.GetProperty("y").GetSingle() + rect.GetProperty("height").GetSingle() / 2));
}

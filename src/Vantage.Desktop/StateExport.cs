using System.Text.Json;
using Raylib_cs;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;

namespace Vantage.Desktop;

/// <summary>
/// What the state file for end-to-end tests says about the running game (the host adds only its own facts:
/// frame, fps, window flags, audio, uploads): the scene, time scale, input, cameras and bodies, the window size
/// in pixels with its place on the screen, the monitor size, the widget with the keyboard focus, and every visible widget by object name with its window rectangle in pixels and its state, so tests
/// find widgets by name and wait for values instead of reading pixels.
/// </summary>
public sealed class StateExport(Runtime runtime) : IStateReporter
{
    public void Report(Utf8JsonWriter json)
    {
        runtime.MakeCurrent();
        var input = runtime.Input;
        json.WriteString("scene", runtime.Scenes.ActiveName);
        json.WriteNumber("timeScale", runtime.Time.Scale);
        json.WriteStartObject("input");
        json.WriteStartArray("pointer");
        json.WriteNumberValue(input.PointerPosition.X);
        json.WriteNumberValue(input.PointerPosition.Y);
        json.WriteEndArray();
        json.WriteNumber("touches", input.TouchCount);
        json.WriteStartArray("keys");
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && input.GetKey(key)) json.WriteStringValue(key.ToString());
        json.WriteEndArray();
        json.WriteEndObject();
        var world = RenderWorld.Of(runtime);
        json.WriteNumber("cameras", world.ActiveCameras().Count);
        json.WriteNumber("bodies", world.SkinnedBodies.Count);

        // x, y: the window's place on the screen, so a test can turn window pixels into pointer positions
        var place = Raylib.GetWindowPosition();
        int monitor = Raylib.GetCurrentMonitor();
        json.WriteStartObject("window");
        json.WriteNumber("x", (int)place.X);
        json.WriteNumber("y", (int)place.Y);
        json.WriteNumber("width", runtime.Input.ScreenSize.X);
        json.WriteNumber("height", runtime.Input.ScreenSize.Y);
        json.WriteEndObject();
        json.WriteStartObject("monitor");
        json.WriteNumber("width", Raylib.GetMonitorWidth(monitor));
        json.WriteNumber("height", Raylib.GetMonitorHeight(monitor));
        json.WriteEndObject();
        var ui = UiSystem.For(runtime);
        json.WriteBoolean("pointerOverUi", ui.PointerOverUi);
        if (ui.KeyboardFocus is { Owner: { } focus }) json.WriteString("keyboardFocus", focus.Name);
        else json.WriteNull("keyboardFocus");
        json.WriteStartArray("widgets");
        foreach (var w in UiSnapshot.Capture(runtime)) Write(json, w);
        json.WriteEndArray();
    }

    static void Rect(Utf8JsonWriter json, string name, PixelRect r)
    {
        json.WriteStartObject(name);
        json.WriteNumber("x", MathF.Round(r.X, 1));
        json.WriteNumber("y", MathF.Round(r.Y, 1));
        json.WriteNumber("width", MathF.Round(r.Width, 1));
        json.WriteNumber("height", MathF.Round(r.Height, 1));
        json.WriteEndObject();
    }

    static void Write(Utf8JsonWriter json, WidgetState w)
    {
        json.WriteStartObject();
        json.WriteString("name", w.Name);
        json.WriteString("path", w.Path);
        json.WriteString("kind", w.Kind);
        Rect(json, "rect", w.Rect);
        if (w.Handle is { } handle) Rect(json, "handle", handle);
        json.WriteBoolean("interactable", w.Interactable);
        if (w.Pressed is { } pressed) json.WriteBoolean("pressed", pressed);
        if (w.Text is { } text) json.WriteString("text", text);
        if (w.Value is { } value) json.WriteNumber("value", value);
        if (w.Min is { } min) json.WriteNumber("min", min);
        if (w.Max is { } max) json.WriteNumber("max", max);
        if (w.Options is { } options)
        {
            json.WriteStartArray("options");
            foreach (var o in options) json.WriteStringValue(o);
            json.WriteEndArray();
        }
        if (w.Open is { } open) json.WriteBoolean("open", open);
        if (w.Focused is { } focused) json.WriteBoolean("focused", focused);
        json.WriteEndObject();
    }
}

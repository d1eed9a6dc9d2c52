using System.Numerics;
using System.Text.Json;
using Vantage.Engine;
using Vantage.Game;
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
    /// <summary>
    /// While a mission runs the aim fields go stale within a frame (the rifle sways, people walk), and a test
    /// that fires on a file ten frames old misses.
    /// </summary>
    public bool WantsEveryFrame
    {
        get
        {
            runtime.MakeCurrent();
            return runtime.FindWithTag(Tags.PlayScreenController)?.GetComponent<PlayScreenController>() is { IsGameStarted: true, BulletCamActive: false };
        }
    }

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
        var place = Raylib_cs.Raylib.GetWindowPosition();
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        json.WriteStartObject("window");
        json.WriteNumber("x", (int)place.X);
        json.WriteNumber("y", (int)place.Y);
        json.WriteNumber("width", runtime.Input.ScreenSize.X);
        json.WriteNumber("height", runtime.Input.ScreenSize.Y);
        json.WriteEndObject();
        json.WriteStartObject("monitor");
        json.WriteNumber("width", Raylib_cs.Raylib.GetMonitorWidth(monitor));
        json.WriteNumber("height", Raylib_cs.Raylib.GetMonitorHeight(monitor));
        json.WriteEndObject();
        var ui = UiSystem.For(runtime);
        json.WriteBoolean("pointerOverUi", ui.PointerOverUi);
        if (ui.KeyboardFocus is { Owner: { } focus }) json.WriteString("keyboardFocus", focus.Name);
        else json.WriteNull("keyboardFocus");
        json.WriteStartArray("widgets");
        foreach (var w in UiSnapshot.Capture(runtime)) Write(json, w);
        json.WriteEndArray();
        WritePlay(json);
    }

    /// <summary>
    /// In a mission: the play screen's state and where the rifle points relative to the nearest live target
    /// and to every passer-by within reach, so a test can aim by data and fire when on target.
    /// </summary>
    void WritePlay(Utf8JsonWriter json)
    {
        var play = runtime.FindWithTag(Tags.PlayScreenController)?.GetComponent<PlayScreenController>();
        var rifle = runtime.FindWithTag(Tags.WeaponBarrel)?.GetComponent<PlayerShooting>();
        if (play == null || rifle == null) return;
        json.WriteStartObject("play");
        json.WriteBoolean("started", play.IsGameStarted);
        json.WriteNumber("zoom", play.CurrentZoom);
        json.WriteNumber("fov", play.ViewFieldOfView);
        json.WriteBoolean("killShowing", play.KillShowing);
        json.WriteBoolean("scope", play.ZoomCam is { Enabled: true });
        json.WriteBoolean("bulletCam", play.BulletCamActive);
        json.WriteString("outcome", play.Outcome.ToString());
        json.WriteNumber("bullets", rifle.BulletCount);
        json.WriteBoolean("reloading", play.IsReloading);
        if (runtime.FindAll<WeaponStability>() is [var sway, ..])
        {
            json.WriteString("breath", sway.Breath.Phase.ToString());
            json.WriteNumber("breathLevel", sway.Breath.Level);
        }
        int phase = runtime.FindWithTag(Tags.BulletScript)?.GetComponent<CreateBullet>()?.State ?? CreateBullet.Idle;
        json.WriteString("bulletPhase", phase switch { CreateBullet.Launch => "Launch", CreateBullet.Flight => "Flight", CreateBullet.Done => "Done", _ => "Idle" });
        var barrel = rifle.Transform;
        Citizen? target = null;
        float targetDistance = float.MaxValue;
        int impacts = 0;
        json.WriteStartArray("passersBy");
        foreach (var o in runtime.Objects)
        {
            // the marks misses leave, so a test knows a shot struck the street (or a car) and its picture shows one
            if (o.ActiveInHierarchy && o.Name == PlayerShooting.ImpactResource && (o.Transform.Parent is not { } on || on.Owner.GetComponent<ShotStop>() != null)) impacts++;
            if (!o.ActiveInHierarchy || o.GetComponent<Citizen>() is not { IsDead: false } person) continue;
            var to = Chest(person) - barrel.Position;
            if (o.CompareTag(Tags.Target) && to.Length() < targetDistance) (target, targetDistance) = (person, to.Length());
            // passers-by within a clean shot's reach, each with an id that holds while it lives
            else if (o.CompareTag(Tags.Citizen) && to.Length() < PasserByReach)
            {
                json.WriteStartObject();
                json.WriteNumber("id", System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o));
                WriteAimFields(json, barrel, Chest(person));
                json.WriteNumber("speed", Speed(person));
                json.WriteEndObject();
            }
        }
        json.WriteEndArray();
        json.WriteNumber("impacts", impacts);
        if (target != null)
        {
            json.WriteStartObject("target");
            WriteAimFields(json, barrel, Chest(target));
            json.WriteNumber("speed", Speed(target));
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    const float PasserByReach = 90f;

    /// <summary>
    /// How far ahead of its walk a person is aimed at: about the time from this file being written to a key
    /// press reaching the game, two or three frames, however fast the machine draws.
    /// </summary>
    float Lead => Math.Clamp(2.5f * runtime.Time.UnscaledDelta, 0.05f, 0.3f);

    static Vector3 Walk(Citizen person) =>
        person.Owner.GetComponent<Vantage.Engine.Navigation.NavAgent>() is { Enabled: true } agent ? agent.Velocity : Vector3.Zero;

    static float Speed(Citizen person) => Walk(person).Length();

    Vector3 Chest(Citizen person) => person.Transform.TransformPoint(new Vector3(0f, 1.3f, 0f)) + Walk(person) * Lead;

    /// <summary>
    /// Degrees to turn the line of fire onto the point, and where it passes the point: across (horizontal,
    /// metres) and above (+) or below, with the distance.
    /// </summary>
    static void WriteAimFields(Utf8JsonWriter json, Transform barrel, Vector3 point)
    {
        // measured along the rifle itself: the view and the barrel are not quite parallel in every pose
        var to = point - barrel.Position;
        var want = Vector3.Normalize(to);
        var fire = barrel.Forward;
        json.WriteNumber("yaw", Angles.WrapSigned((MathF.Atan2(want.X, want.Z) - MathF.Atan2(fire.X, fire.Z)) * Angles.Rad2Deg));
        json.WriteNumber("pitch", (MathF.Asin(Math.Clamp(-want.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(-fire.Y, -1f, 1f))) * Angles.Rad2Deg);
        float along = Vector3.Dot(to, fire);
        var off = along > 0f ? point - (barrel.Position + fire * along) : to;
        json.WriteNumber("distance", to.Length());
        json.WriteNumber("missAcross", new Vector2(off.X, off.Z).Length());
        json.WriteNumber("missUp", off.Y);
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

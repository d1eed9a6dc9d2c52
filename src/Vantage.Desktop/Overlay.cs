using Raylib_cs;

namespace Vantage.Desktop;

/// <summary>What an overlay drawer gets each frame: the font, the window size in pixels, this frame's number.</summary>
public sealed class OverlayContext
{
    public required HostFont Font { get; init; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public long Frame { get; internal set; }

    /// <summary>Render texture of a camera that draws into a render target, to show it in a widget.</summary>
    public Func<object, Texture2D?> TargetTexture { get; internal set; } = _ => null;

    /// <summary>The picture the overlay draws into, when not the window (a drawer that binds its own targets comes back to it).</summary>
    public RenderTexture2D? Target { get; internal set; }
}

/// <summary>Draws 2D on top of the 3D views (the UI canvas, debug text). Add one with <see cref="GameHost.AddOverlay"/>.</summary>
public interface IOverlayDrawer
{
    void DrawOverlay(OverlayContext context);

    /// <summary>
    /// Adds what this drawer's picture depends on, before the frame is drawn: a frame whose fingerprint has not
    /// changed is not drawn again. A drawer that cannot tell adds the frame number, and every frame is drawn.
    /// </summary>
    void AddFingerprint(OverlayContext context, ref HashCode hash) => hash.Add(context.Frame);
}

/// <summary>Adds to the state file the game writes for end-to-end tests.</summary>
public interface IStateReporter
{
    void Report(System.Text.Json.Utf8JsonWriter json);

    /// <summary>True while what it reports changes every frame and a test acts on it (aiming through a swaying scope).</summary>
    bool WantsEveryFrame => false;
}

using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Game;

/// <summary>
/// Scales its object so it covers at least <see cref="Pixels"/> pixels of the view that shows it, whatever its
/// distance and the zoom: a marker over a target far down the street, a tracer's streak, the bullet's glint.
/// <see cref="Axes"/> says which of its local axes grow (a streak keeps its length, a marker grows whole).
/// </summary>
public sealed class KeepScreenSize : Behaviour
{
    /// <summary>Pixels <see cref="Size"/> should cover on a 720-pixel-high view; more on a taller one.</summary>
    public float Pixels = 24f;
    /// <summary>The object's size as built, in metres, across the axes that grow.</summary>
    public float Size = 1f;
    /// <summary>Never smaller than it was built.</summary>
    public bool OnlyGrow = true;
    public Vector3 Axes = Vector3.One;
    /// <summary>A point of the object's own (unscaled) shape that stays where it is as the object grows.</summary>
    public Vector3 Pivot;

    Vector3 built, shift, placed = new(float.NaN);
    Camera? main, zoom, bullet;

    protected override void OnStart() => built = Transform.LocalScale;

    protected override void OnLateUpdate()
    {
        if (View() is not { } cam) return;
        float distance = MathF.Max(0.1f, Vector3.Dot(Transform.Position - cam.Transform.Position, cam.Transform.Forward));
        // world metres one pixel covers there, on the view's height
        float height = MathF.Max(1f, Owner.Runtime.Input.ScreenSize.Y);
        float perPixel = 2f * distance * MathF.Tan(cam.FieldOfView * MathF.PI / 360f) / height;
        float want = Pixels * height / 720f * perPixel / MathF.Max(1e-4f, Size);
        float k = OnlyGrow ? MathF.Max(1f, want) : want;
        var scale = new Vector3(
            Axes.X > 0 ? built.X * k : built.X, Axes.Y > 0 ? built.Y * k : built.Y, Axes.Z > 0 ? built.Z * k : built.Z);
        Transform.LocalScale = scale;
        if (Pivot != Vector3.Zero)
        {
            // moved back by what the growth carried the pivot away; last frame's move is taken back first,
            // unless something else (a bob) has placed the object afresh since
            var now = Vector3.Transform(Pivot * (built - scale), Transform.LocalRotation);
            var at = Transform.LocalPosition;
            var unshifted = at == placed ? at - shift : at;
            Transform.LocalPosition = placed = unshifted + now;
            shift = now;
        }
    }

    // the bullet camera while it flies, else the scope, else the plain view
    Camera? View()
    {
        if (!SceneObject.Exists(main)) main = SceneObject.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
        if (!SceneObject.Exists(zoom)) zoom = SceneObject.FindWithTag(Tags.ZoomCam)?.GetComponent<Camera>();
        if (!SceneObject.Exists(bullet)) bullet = SceneObject.FindWithTag(Tags.BulletCam)?.GetComponent<Camera>();
        if (bullet is { Enabled: true }) return bullet;
        if (zoom is { Enabled: true }) return zoom;
        return main is { Enabled: true } ? main : null;
    }
}

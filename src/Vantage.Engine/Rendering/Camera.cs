using System.Numerics;

namespace Vantage.Engine.Rendering;

/// <summary>
/// A view of the scene from its object's transform, looking along +z. Cameras draw in order of
/// <see cref="Depth"/>: into the whole window, a rectangle of it (picture-in-picture), or a render target.
/// </summary>
public sealed class Camera : Component
{
    float fieldOfView = 60f;

    public bool Enabled { get; set; } = true;

    /// <summary>Vertical field of view in degrees (kept within 0.1..179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 0.1f, 179f);
    }

    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 1000f;

    /// <summary>Lower depths draw first; a later camera draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>Where in the window to draw; null for all of it.</summary>
    public ViewRect? TargetRect { get; set; }

    /// <summary>
    /// The part of the camera's rectangle the player can see, as a share of it (x and y from the top left), when
    /// the UI covers the rest with something opaque (a scope's black surround): the host need draw only there.
    /// Null for all of it.
    /// </summary>
    public ViewRect? ShownRect { get; set; }

    /// <summary>Draw into this picture instead of the window.</summary>
    public RenderTarget? Target { get; set; }

    /// <summary>Fill the background with the sky gradient (true) or <see cref="ClearColor"/>.</summary>
    public bool DrawSky { get; set; } = true;

    public Color4 ClearColor { get; set; } = Color4.Black;

    /// <summary>Draw brighter by the lighting's <see cref="SceneLighting.LensExposure"/> (a scope gathering light at night).</summary>
    public bool UsesLensExposure { get; set; }

    /// <summary>
    /// The camera turns and zooms but stays where it is (the player's eye at a vantage): the host may then draw still
    /// meshes without the triangles that face away from it, the same picture for less work.
    /// </summary>
    public bool StaysPut { get; set; }

    /// <summary>Layers this camera sees, one bit per layer (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>
    /// Redraws a second enough for this camera's picture while the only change in it is a few things moving slowly
    /// in part of it (a model on a turntable); 0 redraws every frame. A drag or a change of the view redraws at once.
    /// </summary>
    public int SlowMotionRate { get; set; }

    /// <summary>Width over height of what the camera draws into; the host keeps it current.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    public bool IsDrawing => Enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>The first drawing camera tagged <see cref="MainCameraTag"/> in the current runtime.</summary>
    public static Camera? Main
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime is null) return null;
            foreach (var c in RenderWorld.Of(runtime).Cameras)
                if (c.IsDrawing && c.Owner.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>
    /// The ray through a point of the view, in fractions from the bottom-left (0,0) to the top-right (1,1);
    /// (0.5, 0.5) is straight ahead.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport)
    {
        float tanY = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3((viewport.X * 2 - 1) * tanY * Aspect, (viewport.Y * 2 - 1) * tanY, 1);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return (Transform.Position + dir * Near, dir);
    }

    /// <summary>
    /// Where a world point shows in the view, in fractions from the bottom-left, with z its distance along
    /// the view axis (negative behind the camera).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Transform.InverseTransformDirection(world - Transform.Position);
        float tanY = MathF.Tan(FieldOfView * MathF.PI / 360f);
        if (MathF.Abs(p.Z) < 1e-6f) return new Vector3(0.5f, 0.5f, p.Z);
        return new Vector3(0.5f + p.X / (p.Z * tanY * Aspect) * 0.5f, 0.5f + p.Y / (p.Z * tanY) * 0.5f, p.Z);
    }

    protected override void OnAttached() => RenderWorld.Of(Owner.Runtime).Add(this);

    protected override void OnRemoved() => RenderWorld.Of(Owner.Runtime).Remove(this);
}

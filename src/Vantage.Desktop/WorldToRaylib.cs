using System.Numerics;
using Raylib_cs;
using Vantage.Engine.Rendering;

namespace Vantage.Desktop;

/// <summary>
/// The one place where the world's left-handed frame (x right, y up, z forward) meets Raylib's
/// right-handed one: z is mirrored, and with it the winding of every triangle.
/// </summary>
public static class WorldToRaylib
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Position(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>
    /// A world matrix (row vectors, System.Numerics) as the model matrix Raylib's draw calls take:
    /// mirrored on both sides and transposed into Raylib's layout.
    /// </summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 world) => Matrix4x4.Transpose(Mirror * world * Mirror);

    /// <summary>A camera at a world pose, looking along its forward axis.</summary>
    public static Camera3D Camera(Vector3 position, Quaternion rotation, float fieldOfViewY)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var eye = Position(position);
        return new Camera3D(eye, eye + Direction(forward), Direction(up), fieldOfViewY, CameraProjection.Perspective);
    }

    public static Color Color(Color4 c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    /// <summary>Triangle corners in the order Raylib sees as front-facing once z is mirrored.</summary>
    public static (int A, int B, int C) Winding(int a, int b, int c) => (a, c, b);
}

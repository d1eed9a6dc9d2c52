using System.Numerics;

namespace Vantage.Engine.Rendering;

/// <summary>One sun, soft ambient light, linear distance fog and a two-colour sky, shared by every camera.</summary>
public sealed class SceneLighting
{
    Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));

    /// <summary>The way sunlight travels (from the sun towards the ground), unit length.</summary>
    public Vector3 SunDirection
    {
        get => sunDirection;
        set => sunDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : sunDirection;
    }

    public Color4 SunColor { get; set; } = new(1.0f, 0.95f, 0.85f);
    public Color4 Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);
    public Color4 FogColor { get; set; } = new(0.72f, 0.78f, 0.85f);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 260f;
    public Color4 SkyTop { get; set; } = new(0.30f, 0.50f, 0.80f);
    public Color4 SkyHorizon { get; set; } = new(0.75f, 0.82f, 0.90f);

    /// <summary>How hard it rains, 0 (dry) to 1: the host draws streaks over the views that see the street.</summary>
    public float Rain { get; set; }

    /// <summary>
    /// How much brighter a camera that asks for it (<see cref="Camera.UsesLensExposure"/>, the scope) draws the
    /// scene: at night the scope gathers light, so the target still reads.
    /// </summary>
    public float LensExposure { get; set; } = 1f;

    /// <summary>Copies every value of another lighting into this one.</summary>
    public void CopyFrom(SceneLighting o)
    {
        (SunDirection, SunColor, Ambient, FogColor) = (o.SunDirection, o.SunColor, o.Ambient, o.FogColor);
        (FogStart, FogEnd, SkyTop, SkyHorizon) = (o.FogStart, o.FogEnd, o.SkyTop, o.SkyHorizon);
        (Rain, LensExposure) = (o.Rain, o.LensExposure);
    }

    /// <summary>How much of the fog colour a point at <paramref name="distance"/> takes (0 near, 1 far).</summary>
    public float FogAmount(float distance) =>
        FogEnd <= FogStart ? (distance >= FogEnd ? 1f : 0f) : Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);

    /// <summary>How far the fog per vertex may stray from the exact fog, as a share of full fog.</summary>
    public const float FogPerVertexTolerance = 0.04f;

    /// <summary>
    /// Whether fog worked out at a thing's corners and spread over its triangles stays within
    /// <see cref="FogPerVertexTolerance"/> of the fog at each pixel, for triangles no longer than
    /// <paramref name="longestEdge"/> between <paramref name="nearest"/> and <paramref name="farthest"/> from the camera.
    /// Wholly before the fog starts or past its end the fog is the same at every point. Otherwise two things stray:
    /// the distance itself, which is shorter inside a triangle than its corners' distances spread over it say (by at
    /// most edge² / (8 × the triangle's distance); a triangle reaching into the fog is no nearer than the fog's start
    /// less its edge), and the fog's bend where it starts and ends, which an edge across it cuts short (by at most
    /// edge / 4 of the fog's depth).
    /// </summary>
    public static bool FogPerVertexHolds(float longestEdge, float nearest, float farthest, float fogStart, float fogEnd)
    {
        if (farthest <= fogStart || nearest >= fogEnd) return true;
        float depth = MathF.Max(fogEnd - fogStart, 1e-3f);
        bool crossesBend = nearest < fogStart || farthest > fogEnd;
        if (crossesBend && longestEdge / 4f > FogPerVertexTolerance * depth) return false;
        float closest = MathF.Max(0.5f, MathF.Max(nearest, fogStart - longestEdge));
        return longestEdge * longestEdge / (8f * closest) <= FogPerVertexTolerance * depth;
    }
}


/// <summary>The lighting of each runtime.</summary>
public static class SceneLightingExtensions
{
    /// <summary>The runtime's lighting, made with the defaults on first use.</summary>
    public static SceneLighting Lighting(this Runtime runtime) => runtime.GetOrAddService(() => new SceneLighting());
}

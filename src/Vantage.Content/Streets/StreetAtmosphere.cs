using System.Numerics;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Streets;

public enum TimeOfDay { Dawn, Day, Dusk, Night }

public enum Weather { Clear, Overcast, Rain, Fog }

/// <summary>
/// The hour and the weather a mission plays in, as its document names them ("dusk", "rain"), and the light
/// that follows from them: the sun's way and colour, the sky, the fog and the ambient light.
/// </summary>
public readonly record struct StreetAtmosphere(TimeOfDay Hour, Weather Weather)
{
    public static readonly StreetAtmosphere Default = new(TimeOfDay.Day, Weather.Clear);

    /// <summary>The names a document may use, in lower case.</summary>
    public static readonly IReadOnlyList<string> HourNames = [.. Enum.GetNames<TimeOfDay>().Select(n => n.ToLowerInvariant())];
    public static readonly IReadOnlyList<string> WeatherNames = [.. Enum.GetNames<Weather>().Select(n => n.ToLowerInvariant())];

    public static bool TryParseHour(string? name, out TimeOfDay hour)
    {
        int i = name is null ? -1 : IndexOf(HourNames, name);
        hour = i < 0 ? TimeOfDay.Day : (TimeOfDay)i;
        return i >= 0;
    }

    public static bool TryParseWeather(string? name, out Weather weather)
    {
        int i = name is null ? -1 : IndexOf(WeatherNames, name);
        weather = i < 0 ? Weather.Clear : (Weather)i;
        return i >= 0;
    }

    static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public bool IsNight => Hour == TimeOfDay.Night;

    public override string ToString() => $"{HourNames[(int)Hour]} {WeatherNames[(int)Weather]}";

    /// <summary>Sets every value of the lighting for this hour and weather; the street's fog distances are the clear-day ones.</summary>
    public void ApplyTo(SceneLighting l, float fogStart, float fogEnd)
    {
        var hour = Hours[(int)Hour];
        var sun = hour.Sun;
        var ambient = hour.Ambient;
        var top = hour.SkyTop;
        var horizon = hour.SkyHorizon;
        var fog = hour.Fog;
        float near = fogStart * hour.FogScale, far = fogEnd * hour.FogScale;
        float rain = 0f;
        switch (Weather)
        {
            case Weather.Overcast:
                // a grey lid: little direct sun, a flatter and brighter shade, a paler sky
                sun *= 0.4f;
                ambient *= 1.3f;
                (top, horizon, fog) = (Greyed(top, 0.75f), Greyed(horizon, 0.7f), Greyed(fog, 0.7f));
                (near, far) = (near * 0.8f, far * 0.8f);
                break;
            case Weather.Rain:
                sun *= 0.25f;
                ambient *= 1.4f;
                (top, horizon, fog) = (Greyed(top, 0.85f) * 0.8f, Greyed(horizon, 0.85f) * 0.85f, Greyed(fog, 0.85f) * 0.85f);
                (near, far) = (near * 0.45f, far * 0.6f);
                rain = 1f;
                break;
            case Weather.Fog:
                // near things keep their colours, so a target at the usual range still reads through the scope
                sun *= 0.45f;
                ambient *= 1.2f;
                fog = Greyed(fog, 0.8f) * 1.02f;
                (top, horizon) = (Color4.Lerp(Greyed(top, 0.9f), fog, 0.6f), fog);
                (near, far) = (near * 0.25f, far * 0.55f);
                break;
        }
        l.SunDirection = hour.SunDirection;
        l.SunColor = sun;
        l.Ambient = ambient;
        l.SkyTop = top;
        l.SkyHorizon = horizon;
        l.FogColor = fog;
        l.FogStart = near;
        l.FogEnd = MathF.Max(far, near + 1f);
        l.Rain = rain;
        // the scope gathers a little more of a grey, wet light too
        l.LensExposure = hour.LensExposure * (Weather is Weather.Rain or Weather.Fog ? 1.15f : 1f);
    }

    /// <summary>The way sunlight (or moonlight) travels at an hour, whatever the weather.</summary>
    public static Vector3 SunDirectionAt(TimeOfDay hour) => Hours[(int)hour].SunDirection;

    static Color4 Greyed(Color4 c, float amount)
    {
        float luma = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return Color4.Lerp(c, new Color4(luma, luma, luma, c.A), amount);
    }

    readonly record struct HourLight(
        Vector3 SunDirection, Color4 Sun, Color4 Ambient, Color4 SkyTop, Color4 SkyHorizon, Color4 Fog, float FogScale, float LensExposure);

    // The streets run along z with their fronts facing the road, so a low sun from +x (dawn) or -x (dusk)
    // rakes across the façades; at night a faint blue moonlight from high up.
    static readonly HourLight[] Hours =
    [
        new(Vector3.Normalize(new(-0.8f, -0.38f, 0.3f)), new(1.0f, 0.74f, 0.52f), new(0.40f, 0.40f, 0.50f),
            new(0.36f, 0.47f, 0.72f), new(0.98f, 0.76f, 0.58f), new(0.84f, 0.74f, 0.68f), 1f, 1f),
        new(Vector3.Normalize(new(-0.4f, -0.8f, 0.45f)), new(1.0f, 0.95f, 0.85f), new(0.42f, 0.45f, 0.52f),
            new(0.30f, 0.50f, 0.80f), new(0.75f, 0.82f, 0.90f), new(0.72f, 0.78f, 0.85f), 1f, 1f),
        new(Vector3.Normalize(new(0.8f, -0.32f, -0.35f)), new(1.0f, 0.58f, 0.34f), new(0.36f, 0.31f, 0.40f),
            new(0.20f, 0.22f, 0.46f), new(0.96f, 0.58f, 0.40f), new(0.62f, 0.46f, 0.46f), 0.9f, 1.15f),
        new(Vector3.Normalize(new(-0.3f, -0.85f, -0.4f)), new(0.22f, 0.26f, 0.38f), new(0.17f, 0.19f, 0.28f),
            new(0.02f, 0.03f, 0.08f), new(0.09f, 0.11f, 0.19f), new(0.06f, 0.08f, 0.13f), 0.8f, 2.1f),
    ];
}

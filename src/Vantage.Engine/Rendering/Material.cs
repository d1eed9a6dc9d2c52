namespace Vantage.Engine.Rendering;

/// <summary>
/// How a surface is drawn: named colour properties ("_Color" is the main one, multiplied with the
/// mesh's vertex colours), an optional generated texture, and whether light and fog apply.
/// A material whose main colour is not fully opaque is drawn after the opaque ones, back to front.
/// </summary>
public sealed class Material
{
    public const string MainColor = "_Color";

    readonly Dictionary<string, Color4> colors = new(StringComparer.Ordinal);

    public Material(string name = "Material") : this(name, Color4.White) { }

    public Material(string name, Color4 color)
    {
        Name = name;
        colors[MainColor] = color;
    }

    public string Name { get; set; }

    /// <summary>The main colour.</summary>
    public Color4 Color
    {
        get => colors[MainColor];
        set => colors[MainColor] = value;
    }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Reads a colour property; one never set reads as white, like an untinted surface.</summary>
    public Color4 GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color4.White;

    public void SetColor(string name, Color4 color) => colors[name] = color;

    public bool HasColor(string name) => colors.ContainsKey(name);

    public IEnumerable<string> ColorNames => colors.Keys;

    /// <summary>Forces the transparent pass even at full alpha (glass, fading effects).</summary>
    public bool Transparent { get; set; }

    public bool IsTransparent => Transparent || Color.A < 0.999f;

    /// <summary>Drawn in its own colours, without sun, shade or fog (sky props, glowing signs).</summary>
    public bool Unlit { get; set; }

    /// <summary>Drawn without back-face removal (thin leaves, flat signs seen from both sides).</summary>
    public bool DoubleSided { get; set; }

    public MaterialTexture? Texture { get; set; }

    /// <summary>A copy with its own colour table, so changing one figure's colour leaves the others alone.</summary>
    public Material Clone(string? name = null)
    {
        var copy = new Material(name ?? Name) { Transparent = Transparent, Unlit = Unlit, DoubleSided = DoubleSided, Texture = Texture };
        foreach (var (key, value) in colors) copy.colors[key] = value;
        return copy;
    }

    public override string ToString() => $"Material \"{Name}\"";
}

/// <summary>An RGBA8 image made in code (window grids, road markings); it repeats across texture coordinates.</summary>
public sealed class MaterialTexture
{
    public MaterialTexture(int width, int height, byte[] rgba, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Texture \"{name}\" needs a positive size.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture \"{name}\": {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}.");
        Width = width;
        Height = height;
        Pixels = rgba;
        Name = name;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows from the top, four bytes a pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Smooth between pixels (true) or sharp pixel edges (false).</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color4 c)
    {
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public Color4 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color4.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public static MaterialTexture Filled(int width, int height, Color4 color, string name = "Texture")
    {
        var t = new MaterialTexture(width, height, new byte[width * height * 4], name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, y, color);
        return t;
    }
}

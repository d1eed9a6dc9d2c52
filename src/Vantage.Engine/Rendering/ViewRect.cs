namespace Vantage.Engine.Rendering;

/// <summary>A part of the window in fractions of its size, measured from the top-left corner.</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewRect Full = new(0, 0, 1, 1);
}

/// <summary>An offscreen picture a camera draws into, shown by a widget or the host.</summary>
public sealed class RenderTarget(int width, int height, string name = "RenderTarget")
{
    public string Name { get; } = name;
    public int Width { get; set; } = Math.Max(1, width);
    public int Height { get; set; } = Math.Max(1, height);
}

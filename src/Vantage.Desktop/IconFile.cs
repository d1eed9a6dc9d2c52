using Raylib_cs;
using Vantage.Content.Kit;
using Vantage.Engine;

namespace Vantage.Desktop;

/// <summary>Writes the game's icon as a PNG; the image functions need no window.</summary>
public static class IconFile
{
    public static unsafe bool Write(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var rgba = GameIcon.Rgba();
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = GameIcon.Size, Height = GameIcon.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.ExportImage(image, full)) return true;
        }
        Log.Error($"Could not write the icon {full}");
        return false;
    }
}

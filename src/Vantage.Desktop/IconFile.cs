using Raylib_cs;
using Vantage.Content.Kit;
using Vantage.Engine;

namespace Vantage.Desktop;

/// <summary>Writes the game's icon as a PNG, or as a Windows .ico holding that PNG; the image functions need no window.</summary>
public static class IconFile
{
    public static bool Write(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool ico = full.EndsWith(".ico", StringComparison.OrdinalIgnoreCase);
        var png = ico ? full + ".png" : full;
        if (!WritePng(png))
        {
            Log.Error($"Could not write the icon {full}");
            return false;
        }
        if (!ico) return true;
        var bytes = File.ReadAllBytes(png);
        File.Delete(png);
        using var file = new BinaryWriter(File.Create(full));
        // one entry; a size byte of 0 means 256, and since Vista the picture may be a whole PNG file
        file.Write((ushort)0); file.Write((ushort)1); file.Write((ushort)1);
        file.Write((byte)0); file.Write((byte)0); file.Write((byte)0); file.Write((byte)0);
        file.Write((ushort)1); file.Write((ushort)32); file.Write(bytes.Length); file.Write(6 + 16);
        file.Write(bytes);
        return true;
    }

    static unsafe bool WritePng(string path)
    {
        var rgba = GameIcon.Rgba();
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = GameIcon.Size, Height = GameIcon.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            return Raylib.ExportImage(image, path);
        }
    }
}

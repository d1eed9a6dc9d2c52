using Raylib_cs;
using Vantage.Engine;

namespace Vantage.Desktop;

/// <summary>Saves what is on screen as PNG. Call after the frame is drawn and before it is shown.</summary>
public static class Screenshots
{
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive(); // flush pending 2D before reading pixels back
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) Log.Error($"Could not write the screenshot {full}");
        return ok;
    }

    /// <summary>A fresh file name in the data folder's screenshots/, or ./screenshots/ when that cannot be made.</summary>
    public static string NextPath(string dataFolder)
    {
        var name = $"vantage-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
        foreach (var root in new[] { dataFolder, Directory.GetCurrentDirectory() })
        {
            try
            {
                var dir = Path.Combine(root, "screenshots");
                Directory.CreateDirectory(dir);
                return Path.Combine(dir, name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cannot use {root} for screenshots: {e.Message}");
            }
        }
        return name;
    }
}

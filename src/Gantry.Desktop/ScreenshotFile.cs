using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;

namespace Gantry.Desktop;

/// <summary>Saves what the window has drawn so far this frame as a PNG file, creating its folder.</summary>
internal static class ScreenshotFile
{
    /// <summary>False, with the cause logged, when the file cannot be written.</summary>
    public static bool Save(RaylibBackend backend, int width, int height, string path)
    {
        var screen = new Texture(width, height, "Screenshot");
        backend.ReadPixels(null, screen);
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, screen.EncodeToPng());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The screenshot could not be saved to {path}: {e.Message}");
            return false;
        }
    }
}

using Gantry.Engine.Assets.Textures;

namespace Gantry.Desktop;

/// <summary>Saves what the window has drawn so far this frame as a PNG file, creating its folder.</summary>
internal static class ScreenshotFile
{
    public static void Save(RaylibBackend backend, int width, int height, string path)
    {
        var screen = new Texture(width, height, "Screenshot");
        backend.ReadPixels(null, screen);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, screen.EncodeToPng());
    }
}

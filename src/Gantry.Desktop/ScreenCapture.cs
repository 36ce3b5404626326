/*
 * Copies the window's current framebuffer into memory through raylib and writes it out as a PNG,
 * creating the target folder first.
 */
using Raylib_cs;
using StbImageWriteSharp;

namespace Gantry.Desktop;

/// <summary>Saves what the window has drawn so far this frame as a PNG file.</summary>
internal static unsafe class ScreenCapture
{
    public static void SavePng(string path)
    {
        // raylib queues draws in a batch, so without this flush the latest ones would be missing
        // from the image.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            using var file = File.Create(path);
            new ImageWriter().WritePng(pixels, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, file);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

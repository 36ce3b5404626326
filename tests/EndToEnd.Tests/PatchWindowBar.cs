using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>The patch window's progress bar in a 1280x720 window (from the top-left corner) and how much of it a grab shows filled.</summary>
internal static class PatchWindowBar
{
    public const int Left = 110;
    public const int Right = 1170;
    public const int Y = 627;
    public static readonly (int R, int G, int B) Fill = (60, 200, 110);

    public static bool IsFilledAt(ImageResult image, int x)
    {
        var (r, g, b) = Screenshots.PixelAt(image, x, Y);
        return Math.Abs(r - Fill.R) <= 12 && Math.Abs(g - Fill.G) <= 12 && Math.Abs(b - Fill.B) <= 12;
    }

    /// <summary>The filled pixels from the bar's left end; 0 for an empty bar.</summary>
    public static int FilledWidth(ImageResult image)
    {
        var width = 0;
        while (Left + width <= Right && IsFilledAt(image, Left + width)) width++;
        return width;
    }

    public static bool IsFull(ImageResult image) => IsFilledAt(image, Right);
}

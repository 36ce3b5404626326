using System.Numerics;

namespace Gantry.Engine.UI.Canvases;

/// <summary>The scale factor that maps a design size onto a screen size.</summary>
public static class CanvasScaleRule
{
    public static float ScaleFactor(Vector2 screen, Vector2 design, ScreenMatchMode mode, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || design.X <= 0 || design.Y <= 0) return 1f;
        float widthRatio = screen.X / design.X, heightRatio = screen.Y / design.Y;
        return mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(widthRatio, heightRatio),
            ScreenMatchMode.Shrink => MathF.Max(widthRatio, heightRatio),
            // Blending logarithms keeps the factor the same whether the screen is wider or taller by the same proportion.
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(widthRatio), MathF.Log2(heightRatio), Math.Clamp(match, 0f, 1f))),
        };
    }
}

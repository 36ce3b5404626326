using Gantry.Engine.Assets.Textures;

namespace Gantry.Engine.Rendering;

/// <summary>Reads back what the window shows. Call it at the end of a frame (after a wait for the end of frame), once the frame is drawn.</summary>
public static class ScreenCapture
{
    /// <summary>A new readable texture of the screen's size holding the drawn frame.</summary>
    public static Texture CaptureAsTexture()
    {
        var rendering = RenderingSystem.Current;
        var texture = new Texture(rendering.ScreenWidth, rendering.ScreenHeight, "Screen");
        rendering.Backend.ReadPixels(null, texture);
        texture.MarkChanged();
        return texture;
    }
}

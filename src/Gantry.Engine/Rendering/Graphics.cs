using Gantry.Engine.Assets;

namespace Gantry.Engine.Rendering;

/// <summary>Drawing done at once, outside the frame's draw work.</summary>
public static class Graphics
{
    /// <summary>Draws <paramref name="source"/> stretched over the whole of <paramref name="target"/>, replacing what it held.</summary>
    public static void Blit(Texture source, RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        RenderingSystem.Current.Backend.Blit(source, target);
    }
}

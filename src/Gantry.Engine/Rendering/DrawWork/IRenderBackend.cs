using Gantry.Engine.Assets.Textures;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>Executes a frame's draw work and the immediate work on render textures: the desktop window, or a recorder in tests and headless runs.</summary>
public interface IRenderBackend
{
    void Execute(FrameDrawWork frame);

    /// <summary>Makes the buffers of a render texture and sets <see cref="RenderTexture.IsCreated"/>.</summary>
    void CreateTarget(RenderTexture target);

    /// <summary>Frees the buffers of a render texture and clears <see cref="RenderTexture.IsCreated"/>.</summary>
    void ReleaseTarget(RenderTexture target);

    void Blit(Texture source, RenderTexture target);

    /// <summary>Copies a render texture, or the screen when <paramref name="source"/> is null, into a texture of the same size (rows top first).</summary>
    void ReadPixels(RenderTexture? source, Texture destination);
}

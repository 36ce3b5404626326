using Gantry.Engine.Rendering.Cameras;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>The draw work of one camera, or of the screen overlay (no camera), in execution order, into the screen or <see cref="Target"/>.</summary>
public sealed record RenderPass(string Name, Camera? Camera, PixelRect Viewport, IReadOnlyList<DrawCommand> Commands, RenderTexture? Target = null)
{
    /// <summary>Front and back faces swap roles: the pass looks through a mirrored matrix.</summary>
    public bool InvertCulling { get; init; }
}

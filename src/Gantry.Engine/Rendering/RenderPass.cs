namespace Gantry.Engine.Rendering;

/// <summary>The draw work of one camera (or of the screen overlay) in execution order.</summary>
public sealed record RenderPass(string Name, PixelRect Viewport, IReadOnlyList<DrawCommand> Commands);

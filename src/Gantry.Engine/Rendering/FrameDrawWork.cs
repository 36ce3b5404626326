namespace Gantry.Engine.Rendering;

/// <summary>Everything one frame draws: the screen size and the passes in the order they run.</summary>
public sealed record FrameDrawWork(int ScreenWidth, int ScreenHeight, IReadOnlyList<RenderPass> Passes)
{
    public IEnumerable<DrawCommand> Commands => Passes.SelectMany(pass => pass.Commands);

    public IEnumerable<DrawMeshCommand> Meshes => Commands.OfType<DrawMeshCommand>();
}

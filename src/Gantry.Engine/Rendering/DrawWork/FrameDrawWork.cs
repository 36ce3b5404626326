namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>
/// Everything one frame draws: the screen size and the passes in the order they run. Work that is
/// not a <see cref="WholeFrame"/> (one camera rendered on request) draws over what is there.
/// </summary>
public sealed record FrameDrawWork(int ScreenWidth, int ScreenHeight, IReadOnlyList<RenderPass> Passes, bool WholeFrame = true)
{
    /// <summary>The uniform through which shaders read <see cref="SceneTime"/>; it is no material property, so time moving changes no material.</summary>
    public const string SceneTimeUniform = "_SceneTime";

    /// <summary>The uniform through which shaders read the size in pixels of the window, to place a screen texture by the fragment's position.</summary>
    public const string ScreenSizeUniform = "_ScreenSize";

    /// <summary>Seconds since the scene loaded when the work was built, for time-driven shaders.</summary>
    public float SceneTime { get; init; }

    public IEnumerable<DrawCommand> Commands => Passes.SelectMany(pass => pass.Commands);

    public IEnumerable<DrawMeshCommand> Meshes => Commands.OfType<DrawMeshCommand>();
}

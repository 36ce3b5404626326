namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>Where passes send their command lists: the work of the camera being drawn.</summary>
public sealed class RenderContext
{
    internal RenderContext(CameraWork work) => Work = work;

    internal CameraWork Work { get; }

    public void ExecuteCommandList(CommandList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.ExecuteOn(Work);
    }
}

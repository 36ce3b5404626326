/*
 * Draws a filtered set of the camera's renderers again through one pass, which is made once,
 * enqueued for each camera and reads the feature's current filter when it executes.
 */
namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>Draws the camera's renderers that its <see cref="Filter"/> takes, once more, at its event.</summary>
public sealed class RenderObjectsFeature : ScriptableRendererFeature
{
    private Pass? pass;

    /// <summary>
    /// A mask of -1 has all layer bits set, so by default only the queue range 0 to 5000 limits the
    /// draw.
    /// </summary>
    public RenderObjectsFilter Filter { get; set; } = new(-1, 0, RenderObjectsFilter.AllQueuesMax);

    public int Event { get; set; } = RenderPassEvent.AfterRenderingTransparents;

    public override void Create() => pass = new Pass(this);

    public override void AddRenderPasses(ScriptableRenderer renderer, RenderingData renderingData)
    {
        if (pass is null) return;
        // Copied at each enqueue, so a changed Event applies from the next camera; the setter
        // clamps it, so 700 runs at 600.
        pass.RenderPassEvent = Event;
        renderer.EnqueuePass(pass);
    }

    private sealed class Pass(RenderObjectsFeature feature) : ScriptableRenderPass
    {
        public override string Name => feature.Name.Length > 0 ? feature.Name : nameof(RenderObjectsFeature);

        public override void Execute(RenderContext context, RenderingData renderingData)
        {
            var commands = CommandList.Get(Name);
            commands.DrawRenderers(feature.Filter);
            context.ExecuteCommandList(commands);
            CommandList.Release(commands);
        }
    }
}

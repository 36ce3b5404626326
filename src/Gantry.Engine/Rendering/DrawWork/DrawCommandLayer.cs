namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>The scene layer a draw command belongs to, for the commands that have one.</summary>
public static class DrawCommandLayer
{
    /// <summary>The command's layer; null for work of no layer (clears, copies, scissors), which every camera takes.</summary>
    public static int? Of(DrawCommand command) => command switch
    {
        DrawMeshCommand mesh => mesh.Layer,
        DrawRendererCommand draw => draw.Layer,
        DrawInstancedCommand draw => draw.Layer,
        HitRegionCommand hit => hit.Layer,
        _ => null,
    };
}

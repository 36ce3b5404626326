using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.UI;

namespace Gantry.Tests.UI;

/// <summary>What the recording backend saw of a graphic in the last frame.</summary>
internal static class LastDraw
{
    /// <summary>The material snapshot the graphic's one mesh was drawn with.</summary>
    public static MaterialSnapshot MaterialOf(HeadlessHost host, Graphic graphic) =>
        RenderingSystem.For(host.Loop).LastFrame!.Passes.SelectMany(pass => pass.Commands).OfType<DrawMeshCommand>()
            .Single(mesh => mesh.Source == graphic).Material;
}

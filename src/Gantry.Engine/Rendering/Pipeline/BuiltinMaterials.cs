using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Rendering.Materials;

namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>Materials the pipeline itself draws with, shared by every engine.</summary>
internal static class BuiltinMaterials
{
    private static readonly Lazy<Material> blit = new(() => new Material(BuiltinShaders.Blit, "Blit") { IsSharedDefault = true });

    public static Material Blit => blit.Value;
}

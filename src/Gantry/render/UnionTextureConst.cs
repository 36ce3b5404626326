using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Lua;

namespace Gantry.Render;

/// <summary>The screen textures the render features make for triggers, with the feature, target name and event of each kind.</summary>
public static class UnionTextureConst
{
    /// <summary>The screen textures the render features can make for a trigger.</summary>
    [LuaExport]
    public enum TextureType
    {
        Opaque = 0,
        OpaqueBlur = 1,
        UI = 2,
        UIBlur = 3,
        ReflectBlur = 4,
    }

    /// <summary>Where a pass reads or writes.</summary>
    [LuaExport]
    public enum RenderTargetType
    {
        /// <summary>Nothing is resolved; the handle keeps what it held.</summary>
        UnDefined = 0,
        CameraColorTarget = 1,
        /// <summary>The colour target current when the pass is configured, which earlier passes may have switched.</summary>
        CurrentActive = 2,
        /// <summary>A texture the setting names.</summary>
        Name = 3,
    }

    public static readonly IReadOnlyDictionary<TextureType, string[]> textureNameDict = new Dictionary<TextureType, string[]>
    {
        [TextureType.Opaque] = [],
        [TextureType.OpaqueBlur] = [],
        [TextureType.UI] = ["_UnionTextureUI"],
        [TextureType.UIBlur] = ["_UnionTextureUIBlur"],
        [TextureType.ReflectBlur] = ["_PlaneReflection_ColorRT"],
    };

    public static readonly IReadOnlyDictionary<TextureType, Type> featureTypeDict = new Dictionary<TextureType, Type>
    {
        [TextureType.Opaque] = typeof(VurnBlitFeature),
        [TextureType.OpaqueBlur] = typeof(VurnBlurFeature),
        [TextureType.UI] = typeof(VurnBlitFeature),
        [TextureType.UIBlur] = typeof(VurnBlurFeature),
        [TextureType.ReflectBlur] = typeof(ReflectionBlurFeature),
    };

    /// <summary>The event of each kind that has one; <see cref="TextureType.OpaqueBlur"/> keeps its setting's own.</summary>
    public static readonly IReadOnlyDictionary<TextureType, int> passEventDict = new Dictionary<TextureType, int>
    {
        [TextureType.Opaque] = RenderPassEvent.AfterRenderingSkybox,
        [TextureType.UI] = 470,
        [TextureType.UIBlur] = 471,
        [TextureType.ReflectBlur] = 520,
    };

    public static class ShaderConstants
    {
        public static readonly int sourceTex = ShaderPropertyIds.Of("_SourceTex");
        public static readonly int shaderParams = ShaderPropertyIds.Of("_Params");
        public static readonly int sourceTexLowMip = ShaderPropertyIds.Of("_SourceTexLowMip");
    }
}

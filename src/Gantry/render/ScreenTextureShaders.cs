using Gantry.Formats;
using Gantry.Engine.Assets.Shaders;

namespace Gantry.Render;

/// <summary>UI shaders that show the pipeline's screen textures, found by name like the built-in ones.</summary>
[ShaderSet]
public static class ScreenTextureShaders
{
    /// <summary>Shows the window-background blur texture over its graphic's rect; with <see cref="ScreenPlacedKeyword"/>, the part of it under the graphic.</summary>
    public const string UIBlurName = "Gantry/UI/UnionTextureUIBlur";

    public const string ScreenPlacedKeyword = "SCREEN_PLACED";

    private static readonly Lazy<Shader> uiBlur = new(() => BuiltinShaders.AddUIShader(UIBlurName,
        [new ShaderProperty(UnionTextureConst.textureNameDict[UnionTextureConst.TextureType.UIBlur][0], ShaderPropertyType.Texture)],
        FrameworkShaderSource.Read("union-texture-ui-blur.frag"), [ScreenPlacedKeyword]));

    public static Shader UIBlur => uiBlur.Value;

    /// <summary>Makes the shaders findable by name; start-up does it before anything loads.</summary>
    public static void Register() => _ = UIBlur;
}

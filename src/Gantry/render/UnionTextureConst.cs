namespace Gantry.Render;

public static class UnionTextureConst
{
    /// <summary>The screen textures the render features can make for a trigger.</summary>
    public enum TextureType
    {
        Opaque = 0,
        OpaqueBlur = 1,
        UI = 2,
        UIBlur = 3,
        ReflectBlur = 4,
    }
}

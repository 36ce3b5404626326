namespace Gantry.Engine.Assets.Shaders;

/// <summary>Which side of its triangles a pass leaves out; the numbers are the ones stored in "_Cull".</summary>
public enum CullMode
{
    Off = 0,
    Front = 1,
    Back = 2,
}

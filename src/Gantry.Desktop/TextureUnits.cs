using Raylib_cs;
using EngineCubemap = Gantry.Engine.Assets.Textures.Cubemap;
using EngineTexture = Gantry.Engine.Assets.Textures.Texture;
using RaylibShader = Raylib_cs.Shader;

namespace Gantry.Desktop;

/// <summary>
/// Gets a draw's textures to its program. Work drawn through raylib's batch hands 2D textures to
/// the batch, which binds them when it draws (unit 0 for the main texture, a few units after it
/// for the others). Work drawn straight from vertex arrays binds each texture to a unit of its own
/// here, the main one at unit 0, and frees the units after the draw. Cube textures are always
/// bound here (the batch binds only 2D ones), past the batch's units when drawn through it.
/// </summary>
internal sealed class TextureUnits(GpuTextureCache textures)
{
    // The batch binds unit 0 and the four after it.
    private const int FirstUnitPastBatch = 8;

    private readonly List<(int Unit, bool Cube)> bound = [];
    private bool batched = true;

    /// <summary>Starts the textures of one material: through the batch, or bound here.</summary>
    public void Begin(bool throughBatch)
    {
        Release();
        batched = throughBatch;
    }

    public void Bind(RaylibShader program, int location, EngineTexture texture)
    {
        if (batched) Raylib.SetShaderValueTexture(program, location, textures.Get(texture));
        else BindUnit(location, bound.Count + 1, textures.Get(texture).Id, cube: false);
    }

    public void Bind(int location, EngineCubemap cube) => BindUnit(location, bound.Count + (batched ? FirstUnitPastBatch : 1), textures.Get(cube), cube: true);

    /// <summary>The main texture of a draw from vertex arrays, at unit 0 as raylib's shaders expect of "texture0".</summary>
    public void BindMain(int location, EngineTexture texture) => BindUnit(location, 0, textures.Get(texture).Id, cube: false);

    /// <summary>Unbinds what this draw bound, leaving unit 0 active as raylib expects.</summary>
    public void Release()
    {
        foreach (var (unit, cube) in bound)
        {
            Rlgl.ActiveTextureSlot(unit);
            if (cube) Rlgl.DisableTextureCubemap();
            else Rlgl.DisableTexture();
        }
        bound.Clear();
        Rlgl.ActiveTextureSlot(0);
    }

    private unsafe void BindUnit(int location, int unit, uint texture, bool cube)
    {
        Rlgl.ActiveTextureSlot(unit);
        if (cube) Rlgl.EnableTextureCubemap(texture);
        else Rlgl.EnableTexture(texture);
        if (location >= 0) Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Int, 1);
        bound.Add((unit, cube));
        Rlgl.ActiveTextureSlot(0);
    }
}

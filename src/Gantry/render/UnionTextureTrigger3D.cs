/*
 * Feeds the base trigger's enable and disable cycle with one kind, one copy setting and at most
 * one camera, so the registry holds a single entry per trigger.
 */
using Gantry.Cameras;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using EngineCamera = Gantry.Engine.Rendering.Cameras.Camera;

namespace Gantry.Render;

/// <summary>Asks for the main camera's opaque colour copy (a refraction material's), while enabled.</summary>
[LuaExport]
[StoredType("UnionTextureTrigger3D")]
public sealed class UnionTextureTrigger3D : UnionTextureTrigger
{
    private static readonly UnionTextureConst.TextureType[] kinds = [UnionTextureConst.TextureType.Opaque];

    private readonly VurnBlitSetting _setting = new();

    [LuaHide]
    public override IReadOnlyList<UnionTextureConst.TextureType> _textureTypeDropdown => kinds;

    public override VurnRenderPassSetting GetSetting() => _setting;

    protected override void GetSourceCameras(List<EngineCamera?> cameras)
    {
        // With no live main camera the list stays empty, so DoRegister registers nothing yet still
        // marks the trigger registered.
        if (BaseCameraManager.Instance?.mainCamera is { } main && IsAlive(main)) cameras.Add(main);
    }
}

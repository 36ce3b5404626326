/*
 * Narrows the blur trigger to the OpaqueBlur kind on a chosen camera and replaces the pass event
 * each time the setting is refreshed before registration.
 */
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.Render;

/// <summary>A blur of a whole camera's picture at its own event (before post-processing by default).</summary>
[LuaExport]
[StoredType("UnionTextureTriggerBlurCamera")]
public sealed class UnionTextureTriggerBlurCamera : UnionTextureTriggerBlur
{
    private static readonly UnionTextureConst.TextureType[] kinds = [UnionTextureConst.TextureType.OpaqueBlur];

    [Stored] public int passEvent = RenderPassEvent.BeforeRenderingPostProcessing;
    [Stored] public int passEventOffset;
    [Stored] public bool sourceIsUI;

    public override bool _uiCamera => sourceIsUI;

    [LuaHide]
    public override IReadOnlyList<UnionTextureConst.TextureType> _textureTypeDropdown => kinds;

    public override void UpdateSetting()
    {
        base.UpdateSetting();
        // Must follow the base call, which writes the kind's own event when passEventDict has one
        // and would otherwise overwrite this sum.
        _blurSetting.passEvent = passEvent + passEventOffset;
    }
}

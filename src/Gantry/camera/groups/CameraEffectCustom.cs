using Gantry.Engine.VirtualCameras;
using Gantry.Lua;

namespace Gantry.Cameras.Groups;

/// <summary>An effect that only makes its camera; scripts drive it through <see cref="CameraEffectBase.appliedCamera"/>.</summary>
[LuaExport]
public sealed class CameraEffectCustom : CameraEffectBase
{
    protected override void DoApply(VirtualCamera camera) { }
}

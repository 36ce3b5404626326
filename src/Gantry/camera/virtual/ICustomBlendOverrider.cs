using Gantry.Engine.VirtualCameras;

namespace Gantry.Cameras.Virtual;

/// <summary>One link of the blend-override chain: the highest priority for a pair of cameras is asked first, and the first answer wins.</summary>
public interface ICustomBlendOverrider
{
    bool TryOverrideBlend(VirtualCameraBase fromVcam, VirtualCameraBase toVcam, BlendDefinition defaultBlend, VirtualCameraBrain owner, out BlendDefinition result);

    int GetBlendPriorityByCameras(VirtualCameraBase fromVcam, VirtualCameraBase toVcam);
}

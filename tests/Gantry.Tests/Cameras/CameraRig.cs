using Gantry.Cameras;
using Gantry.Cameras.Groups;
using Gantry.Engine.Hosting;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Tests.Cameras;

/// <summary>A headless game with the base cameras, for camera groups and effects.</summary>
public sealed class CameraRig : IDisposable
{
    public CameraRig(float frameDelta = 0.1f)
    {
        Host = new HeadlessHost(frameDelta);
        BaseCameraManager.Instance!.Init();
    }

    public HeadlessHost Host { get; }

    public VirtualCameraBrain Brain => BaseCameraManager.Instance!.mainCameraBrain!;

    public CameraGroupManager Groups => CameraGroupManager.Instance!;

    /// <summary>An active group whose base camera is live in the main brain.</summary>
    public CameraGroup LiveGroup(string name)
    {
        var group = Groups.CreateGroup(name)!;
        Groups.ActiveGroup(group);
        Host.Step();
        return group;
    }

    public void Dispose() => Host.Dispose();
}

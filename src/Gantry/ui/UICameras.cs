using Gantry.Cameras;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;

namespace Gantry.UI;

/// <summary>
/// Finds the two cameras the UI draws with by the names the camera manager gives them: the
/// orthographic UI camera "_UICamera" and the main 3D camera "_MainCamera". They are looked up
/// among the active objects rather than asked of the manager, so reading them never creates it.
/// </summary>
internal static class UICameras
{
    public const string UICameraName = BaseCameraManager.UICameraName;
    public const string MainCameraName = BaseCameraManager.MainCameraName;

    public static Camera? UI2D => Find(UICameraName);

    public static Camera? Main => Find(MainCameraName);

    private static Camera? Find(string name) => SceneWorld.Current?.FindObject(name)?.GetComponent<Camera>();
}

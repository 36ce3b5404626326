using Gantry.Cameras;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Runtime;

namespace Gantry.UI.Services;

/// <summary>
/// The cameras the UI draws with. <see cref="UI2D"/> and <see cref="Main"/> find them by the names the
/// camera manager gives them (the orthographic UI camera "_UICamera", the main 3D camera
/// "_MainCamera") among the active objects rather than asking the manager, so reading them never
/// creates it; <see cref="Window2D"/> is the one the window manager set its canvases up with.
/// </summary>
public static class UICameras
{
    /// <summary>The plane distance of every canvas the window manager sets up.</summary>
    public const float CanvasPlaneDistance = 0.4f;

    public const string UICameraName = BaseCameraManager.UICameraName;
    public const string MainCameraName = BaseCameraManager.MainCameraName;

    public static Camera? UI2D => Find(UICameraName);

    public static Camera? Main => Find(MainCameraName);

    /// <summary>The camera of the window manager's canvases in this engine; null while no window manager has set one.</summary>
    public static Camera? Window2D
    {
        get => window2D.Value;
        set => window2D.Value = value;
    }

    /// <summary>The 3D camera the window manager places world-camera windows with; null while no window manager has set one.</summary>
    public static Camera? WindowMain
    {
        get => windowMain.Value;
        set => windowMain.Value = value;
    }

    private static readonly EngineSlot<Camera?> window2D = new(() => null);
    private static readonly EngineSlot<Camera?> windowMain = new(() => null);

    private static Camera? Find(string name) => SceneWorld.Current?.FindObject(name)?.GetComponent<Camera>();
}

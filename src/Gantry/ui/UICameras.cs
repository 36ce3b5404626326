using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;

namespace Gantry.UI;

/// <summary>
/// Finds the two cameras the UI draws with by the names start-up gives them: the orthographic UI
/// camera "_UICamera" and the main 3D camera "_MainCamera". The camera manager will hand them out
/// directly once it exists; until then they are looked up among the active objects.
/// </summary>
internal static class UICameras
{
    public const string UICameraName = "_UICamera";
    public const string MainCameraName = "_MainCamera";

    public static Camera? UI2D => Find(UICameraName);

    public static Camera? Main => Find(MainCameraName);

    private static Camera? Find(string name) => SceneWorld.Current?.FindObject(name)?.GetComponent<Camera>();
}

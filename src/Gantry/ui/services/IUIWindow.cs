using Gantry.Engine.Scene;

namespace Gantry.UI.Services;

/// <summary>The controller of a window or child UI as parts below the window manager see it: its window id and its object.</summary>
public interface IUIWindow
{
    int WindowId { get; }

    SceneObject SceneObject { get; }
}

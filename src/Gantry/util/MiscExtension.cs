using Gantry.Engine.Scene;

namespace Gantry.Util;

/// <summary>Helpers on other engine types.</summary>
public static class MiscExtension
{
    /// <summary>The object's rect transform, or null when it has a plain transform.</summary>
    public static RectTransform? GetRectTransform(this SceneObject gameObject) => gameObject.RectTransform;
}

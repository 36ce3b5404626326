using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;

namespace Gantry.UI.Widgets.Bars;

/// <summary>
/// Where the transition components write: the own material of the image on the object, else of its
/// raw image. It is the graphic's material itself, so every graphic sharing it sees the writes. A
/// graphic that draws with the default material gives none: writing there would reach every graphic.
/// </summary>
internal static class TransitionMaterial
{
    public static Material? Of(SceneObject sceneObject) =>
        sceneObject.GetComponent<Image>() is { } image ? image.Material : sceneObject.GetComponent<RawImage>()?.Material;

    public static bool HasGraphic(SceneObject sceneObject) =>
        sceneObject.GetComponent<Image>() is not null || sceneObject.GetComponent<RawImage>() is not null;
}

using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Util.Tools;

/// <summary>Facts about a model's meshes, and its skinned meshes' shadow switches.</summary>
public static class MeshUtils
{
    /// <summary>Renderers whose box is smaller than this (squared size length) are left out of the overall box.</summary>
    private const float TinySizeSquared = 0.01f;

    /// <summary>The box around the mesh and skinned-mesh renderers of the object and its children, always holding the object's own position.</summary>
    public static Bounds GetOverallBounds(SceneObject gameObject)
    {
        var position = gameObject.Transform.Position;
        var corners = new List<Vector3> { position };
        foreach (var renderer in gameObject.GetComponentsInChildren<Renderer>().Where(r => r is MeshRenderer or SkinnedMeshRenderer))
        {
            var box = renderer.Bounds;
            if (box.Size.LengthSquared() > TinySizeSquared) corners.AddRange([box.Min, box.Max]);
        }
        return Bounds.Enclosing(corners);
    }

    public static void SetSkinnedMeshRendererCastShadow(SceneObject? gameObject, bool castShadow)
    {
        foreach (var renderer in SkinnedRenderers(gameObject)) renderer.ShadowCastingMode = castShadow ? ShadowCastingMode.On : ShadowCastingMode.Off;
    }

    public static void SetSkinnedMeshRendererReceiveShadow(SceneObject? gameObject, bool receiveShadow)
    {
        foreach (var renderer in SkinnedRenderers(gameObject)) renderer.ReceiveShadows = receiveShadow;
    }

    private static List<SkinnedMeshRenderer> SkinnedRenderers(SceneObject? gameObject) =>
        gameObject is null || gameObject.IsDestroyed ? [] : gameObject.GetComponentsInChildren<SkinnedMeshRenderer>();
}

using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Util.Tools;

/// <summary>Facts about a model's meshes.</summary>
public static class MeshUtils
{
    /// <summary>Renderers whose box is smaller than this (squared size length) are left out of the overall box.</summary>
    private const float TinySizeSquared = 0.01f;

    /// <summary>The box around the mesh renderers of the object and its children, always holding the object's own position.</summary>
    public static Bounds GetOverallBounds(SceneObject gameObject)
    {
        var position = gameObject.Transform.Position;
        var corners = new List<Vector3> { position };
        foreach (var renderer in gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            var box = renderer.Bounds;
            if (box.Size.LengthSquared() > TinySizeSquared) corners.AddRange([box.Min, box.Max]);
        }
        return Bounds.Enclosing(corners);
    }
}

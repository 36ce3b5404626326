using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Canvases;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies every graphic below, and switching off
/// interactable or blocks-raycasts switches them off for everything below. A group that ignores
/// parent groups stops the walk up the hierarchy.
/// </summary>
[StoredType("CanvasGroup")]
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    [Stored("alpha")]
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    [Stored("interactable")]
    public bool Interactable { get; set; } = true;

    [Stored("blocksRaycasts")]
    public bool BlocksRaycasts { get; set; } = true;

    [Stored("ignoreParentGroups")]
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups at and above an object.</summary>
    public static float AlphaAt(SceneObject sceneObject) => Fold(sceneObject, 1f, (value, group) => value * group.Alpha);

    public static bool InteractableAt(SceneObject sceneObject) => Fold(sceneObject, true, (value, group) => value && group.Interactable);

    public static bool BlocksRaycastsAt(SceneObject sceneObject) => Fold(sceneObject, true, (value, group) => value && group.BlocksRaycasts);

    private static T Fold<T>(SceneObject sceneObject, T seed, Func<T, CanvasGroup, T> combine)
    {
        var value = seed;
        for (var node = sceneObject.Transform; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<CanvasGroup>() is not { Enabled: true } group) continue;
            value = combine(value, group);
            if (group.IgnoreParentGroups) break;
        }
        return value;
    }
}

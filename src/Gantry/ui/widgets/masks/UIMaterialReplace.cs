using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;

namespace Gantry.UI.Widgets.Masks;

/// <summary>Forces one material on every active graphic of its subtree when enabled; disabling changes nothing back.</summary>
[StoredType("UIMaterialReplace")]
public sealed class UIMaterialReplace : Behaviour
{
    [Stored]
    public Material? replaceMaterial;

    public void ReplaceAll()
    {
        if (replaceMaterial is null || !IsAlive(replaceMaterial)) return;
        foreach (var graphic in SceneObject.GetComponentsInChildren<Graphic>(includeInactive: false))
        {
            if (graphic.Material != replaceMaterial) graphic.Material = replaceMaterial;
        }
    }

    protected override void OnEnable() => ReplaceAll();
}

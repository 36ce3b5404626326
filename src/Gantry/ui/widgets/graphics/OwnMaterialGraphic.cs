using Gantry.Effect;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.UI;
using Gantry.Util;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>
/// A UI graphic drawn by a shader fed from its fields: it draws its rectangle as one quad with a
/// material of its own, made from <see cref="ShaderName"/> when enabled and destroyed when disabled.
/// </summary>
public abstract class OwnMaterialGraphic : Graphic
{
    /// <summary>The graphic's own material while it is enabled.</summary>
    public Material? OwnMaterial { get; private set; }

    protected abstract string ShaderName { get; }

    protected override void OnEnable()
    {
        OwnMaterial = MaterialUtils.CreateMaterial(ShaderName);
        Material = OwnMaterial;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        GantryUtils.Destroy(OwnMaterial);
        OwnMaterial = null;
        Material = null;
        base.OnDisable();
    }
}

using Gantry.Engine.Rendering.Materials;

namespace Gantry.Engine.UI;

/// <summary>
/// A component that changes the material a graphic on its object draws with. A graphic passes
/// its base material through every enabled modifier on its object, in component order.
/// </summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}

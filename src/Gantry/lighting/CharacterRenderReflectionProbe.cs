/*
 * Places a reflection probe through its base class whenever the rig is applied with isEnable set,
 * and discards it when the rig is given a root.
 */
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>A character rig's reflection probe; switching it off leaves the probe in place.</summary>
[StoredType("CharacterRenderReflectionProbe")]
public sealed class CharacterRenderReflectionProbe : RigReflectionProbe
{
    public const string HolderName = "reflectionProbe(AutoCreatedByCharacterRenderController)";

    [Stored("importance")]
    public int importance { get; set; } = 3;

    public override void SetNPCRootObject(SceneObject? root, List<Material> materials, List<Renderer> renderers)
    {
        // Runs on every call, a null root included, so losing the character discards the probe
        // even though Teardown does nothing.
        RigHolders.DestroyNow(ref reflectionProbeObect);
        base.SetNPCRootObject(root, materials, renderers);
    }

    protected override void DoApply()
    {
        if (isEnable) Place(HolderName, importance);
    }

    protected override void Teardown()
    {
    }
}

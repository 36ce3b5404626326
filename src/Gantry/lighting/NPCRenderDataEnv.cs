/*
 * Lights the rig's renderers with a sky, an equator and a ground colour through an AmbientTerm.
 * SetNPCRootObject gives the term its renderers to record before a pass applies it, and Teardown
 * reverts it when the rig is disabled.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>A rig's three-colour ambient light, fed to the character's (or weapon's) renderers as spherical harmonics.</summary>
[StoredType("NPCRenderDataEnv")]
public class NPCRenderDataEnv : NPCRenderDataBase
{
    public AmbientTerm Term { get; } = new();

    [Stored("isEnable")]
    public bool isEnable { get; set; }

    [Stored("skyColor")]
    public Color skyColor { get; set; } = Color.White;

    [Stored("equatorColor")]
    public Color equatorColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    [Stored("groundColor")]
    public Color groundColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public override void SetNPCRootObject(SceneObject? root, List<Material> materials, List<Renderer> renderers)
    {
        base.SetNPCRootObject(root, materials, renderers);
        Term.Record(renderers);
    }

    protected override void DoApply()
    {
        // Switching isEnable off takes effect at the next Apply, which reverts the term without
        // waiting for the rig to leave the character.
        if (isEnable) Term.Apply(_renderers, skyColor, equatorColor, groundColor);
        else Term.RevertSh();
    }

    protected override void Teardown() => Term.RevertSh();
}

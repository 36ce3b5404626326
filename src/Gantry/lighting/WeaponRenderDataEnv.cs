using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>The weapon rig's three-colour ambient light, as the character rig's.</summary>
[StoredType("WeaponRenderDataEnv")]
public sealed class WeaponRenderDataEnv : WeaponRenderDataBase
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

    protected override bool IsEnabled => isEnable;

    public override void SetNPCRootObject(SceneObject? root, List<Material> materials, List<Renderer> renderers)
    {
        base.SetNPCRootObject(root, materials, renderers);
        Term.Record(renderers);
    }

    protected override void DoApply()
    {
        if (isActive) Term.Apply(_renderers, skyColor, equatorColor, groundColor);
        else Term.RevertSh();
    }

    protected override void Teardown() => Term.RevertSh();
}

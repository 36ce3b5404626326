using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>
/// One entry of a character's lighting rig. It applies and tears down only with a live root, at
/// least one material and one renderer, and <see cref="active"/> set.
/// </summary>
public abstract class NPCRenderDataBase
{
    public SceneObject? _root { get; private set; }

    public List<Material> _mats { get; private set; } = [];

    public List<Renderer> _renderers { get; private set; } = [];

    [Stored("active")]
    public bool active { get; set; } = true;

    /// <summary>The light-layer mask the rig is on now.</summary>
    public uint layerMask { get; set; } = 1;

    public virtual void SetNPCRootObject(SceneObject? root, List<Material> materials, List<Renderer> renderers)
    {
        _root = root;
        _mats = materials;
        _renderers = renderers;
    }

    public void Apply()
    {
        if (IsReady) DoApply();
    }

    public void Disable()
    {
        if (IsReady) Teardown();
    }

    public bool isActiveAndReady => active;

    protected abstract void DoApply();

    protected abstract void Teardown();

    private bool IsReady => _root is not null && Engine.Core.EngineObject.IsAlive(_root) && _mats.Count > 0 && _renderers.Count > 0 && active;
}

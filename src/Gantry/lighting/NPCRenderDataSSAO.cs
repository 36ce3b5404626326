using Gantry.Engine.Core;
using Gantry.Engine.Serialization;
using Gantry.Render;

namespace Gantry.Lighting;

/// <summary>Screen-space ambient occlusion while the rig is on a character (off by default: <see cref="NPCRenderDataBase.active"/> starts false).</summary>
[StoredType("NPCRenderDataSSAO")]
public sealed class NPCRenderDataSSAO : NPCRenderDataBase
{
    public NPCRenderDataSSAO() => active = false;

    [Stored("isEnable")]
    public bool isEnable { get; set; }

    [Stored("intensity")]
    public float intensity { get; set; } = 1;

    /// <summary>The older stored key of <see cref="intensity"/>.</summary>
    [Stored("internsity")]
    public float internsity
    {
        get => intensity;
        set => intensity = value;
    }

    [Stored("radius")]
    public float radius { get; set; } = 0.02f;

    protected override void DoApply()
    {
        if (!isEnable)
        {
            Teardown();
            return;
        }
        if (_root!.GetComponent<MrtController>() is null) _root.AddComponent<MrtController>();
        RenderPipelineUtils.SetSSAO(true, intensity, radius);
    }

    protected override void Teardown()
    {
        if (_root!.GetComponent<MrtController>() is { } mrt) EngineObject.DestroyNow(mrt);
        RenderPipelineUtils.SetSSAO(false, intensity, radius);
    }
}

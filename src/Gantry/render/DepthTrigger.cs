using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Render;

/// <summary>Has the main camera keep its depth texture while this component is enabled.</summary>
[StoredType("DepthTrigger")]
public sealed class DepthTrigger : Behaviour
{
    protected override void OnEnable() => DepthRegisterManager.Instance?.Register(SceneObject);

    protected override void OnDisable() => DepthRegisterManager.Instance?.UnRegister(SceneObject);
}

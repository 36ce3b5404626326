using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Bars;

/// <summary>
/// Restarts a glitch material at every showing by writing its start time. The material is found when
/// the component starts, after its first enabling, so the first showing writes nothing.
/// </summary>
[StoredType("UIGlitchMate")]
public sealed class UIGlitchMate : Behaviour
{
    private static readonly int BeginTimeId = ShaderPropertyIds.Of("_BeginTime");

    private Material? mat;

    public void ResetBeginTime() => mat?.SetFloat(BeginTimeId, Time.SinceSceneLoad);

    protected override void Start() => mat = TransitionMaterial.Of(SceneObject);

    protected override void OnEnable() => ResetBeginTime();
}

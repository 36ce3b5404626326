using System.Collections;
using Gantry.Engine.Animation;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Entity.Models;

/// <summary>
/// The component on the root of every assembled model: the animator's Lua face, hiding and
/// mirroring, part rebinding and the model's clip events, which reach the bound Lua table as
/// "onModelEvent" calls. Model assembly adds it and calls <see cref="Init"/> with the model id
/// before the model's load callback runs. The second half of the component (IK, look-at, lip sync,
/// materials, dissolves, mount effects) plugs in through the partial set-up methods below.
/// </summary>
[LuaExport]
public sealed partial class ModelAux : Behaviour, IModelEvent
{
    /// <summary>The separator of event arguments.</summary>
    public const char eventArgSplitter = '|';

    private readonly List<string> animatorParamList = [];
    private Routine? checkAnimatorRoutine;
    private AnimatorCullingMode oriCullingMode = AnimatorCullingMode.AlwaysAnimate;
    private LuaTable? boundTable;
    private LuaFunction? _eventReceiver;

    /// <summary>The model id (0 for the hidden side model of a replacement).</summary>
    public int Mid { get; set; }

    /// <summary>The weapon bone type chosen by Lua; the weapon display components treat values above 1 specially.</summary>
    public int weaponBoneType { get; set; }

    /// <summary>The animator on the model root, taken at <see cref="Init"/>.</summary>
    public Animator? MainAnimator { get; set; }

    /// <summary>The bound Lua table that receives the model's events.</summary>
    public LuaTable? luaTable => boundTable;

    /// <summary>The entity the model hangs under, once the entity takes it.</summary>
    public EntityController? entityController { get; set; }

    // Stored for Lua; nothing in the framework reads them.
    public bool soundMute { get; private set; }

    public bool vocalMute { get; private set; }

    public bool bindBattleActorisEnemy { get; set; }

    public bool modelIsMonster { get; set; }

    public string curGameState { get; set; } = "";

    /// <summary>
    /// Sets the id, takes the root's animator and starts the check that lists its parameters once it
    /// is initialised; then the set-up of the component's second half.
    /// </summary>
    public void Init(int modelId)
    {
        Mid = modelId;
        MainAnimator = GetComponent<Animator>();
        StopAnimatorCheck();
        var routine = CoreRunner.GetRunner()?.StartRoutine(CheckAnimator());
        checkAnimatorRoutine = routine is { IsRunning: true } ? routine : null;
        InitMaterialCompanion();
        InitAimIK();
        InitLipSync();
    }

    /// <summary>Set-up of the model's material companion; filled by the materials half of the component.</summary>
    partial void InitMaterialCompanion();

    /// <summary>Set-up of the model's aim IK; filled by the IK half of the component.</summary>
    partial void InitAimIK();

    /// <summary>Set-up of the model's lip sync; filled by the lip-sync half of the component.</summary>
    partial void InitLipSync();

    /// <summary>Release of what the second half holds (lip-sync loaders, the material companion).</summary>
    partial void ReleaseSecondHalf();

    /// <summary>Binds the table that receives the model's events; an earlier table and its cached handler are let go.</summary>
    public void BindLuaObj(LuaTable? luaObj)
    {
        ReleaseEventReceiver();
        if (boundTable is not null && (luaObj is null || !boundTable.RefersToSameAs(luaObj))) boundTable.Dispose();
        boundTable = luaObj;
    }

    /// <summary>Called after an in-place replacement; the component has nothing to refresh.</summary>
    [LuaHide]
    public void ReInitAfterReplace()
    {
    }

    /// <summary>Gives a newly placed part object and all its descendants the model root's layer.</summary>
    [LuaHide]
    public void OnPartLoaded(SceneObject part) => ModelFactory.SetLayerRecursively(part.Transform, SceneObject.Layer);

    /// <summary>The first transform from <paramref name="transform"/> upwards that carries a model component, else the topmost ancestor.</summary>
    public static Transform? GetModelAuxRoot(Transform? transform)
    {
        var node = transform;
        while (node is { Parent: { } parent } && node.SceneObject.GetComponent<ModelAux>() is null) node = parent;
        return node;
    }

    /// <summary>The mount of that name on the model.</summary>
    public Transform? GetNodeTransform(string? nodeName) => MountLookup.GetNodeTransform(Transform, nodeName);

    public void SetModelMute(bool soundIsMute, bool vocalIsMute) => (soundMute, vocalMute) = (soundIsMute, vocalIsMute);

    protected override void OnDestroy()
    {
        BindLuaObj(null);
        ReleaseSecondHalf();
        StopAnimatorCheck();
    }

    /// <summary>Waits (a frame at a time, the first check at once) for the animator to initialise, then lists its parameter names.</summary>
    private IEnumerator CheckAnimator()
    {
        while (IsAlive(MainAnimator) && !MainAnimator!.IsInitialized) yield return null;
        checkAnimatorRoutine = null;
        if (!IsAlive(MainAnimator) || MainAnimator!.RuntimeAnimatorController is null) yield break;
        foreach (var parameter in MainAnimator.Parameters) animatorParamList.Add(parameter.Name);
    }

    private void StopAnimatorCheck()
    {
        checkAnimatorRoutine?.Stop();
        checkAnimatorRoutine = null;
    }

    private void ReleaseEventReceiver()
    {
        _eventReceiver?.Dispose();
        _eventReceiver = null;
    }

    /// <summary>Skinned renderers under the model, inactive objects included.</summary>
    private List<SkinnedMeshRenderer> SkinnedRenderers() => SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
}

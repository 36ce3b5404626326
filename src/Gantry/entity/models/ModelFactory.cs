using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Resource.Loaders;
using Gantry.Runtime;

namespace Gantry.Entity.Models;

/// <summary>
/// Lua's entry to model assembly: a model described by a table of paths is assembled under the
/// Loader root, synchronously or not, and known by an id from 1, never reused. Later calls change
/// its parts, avatar and animator (the old ones stay until the new ones are ready), replace it in
/// place, scale, show, layer and release it. Unknown ids are ignored (nil or nothing); a bad table
/// and a layer set before the model object exists are Lua errors naming the operation, raised
/// before anything is created.
/// </summary>
[LuaExport]
public static class ModelFactory
{
    private static readonly EngineSlot<Dictionary<int, ModelLoadState>> modelDictSlot = new(() => []);
    private static readonly EngineSlot<int> modelIdIndexSlot = new(() => 0);

    /// <summary>An empty part dictionary, for models assembled without parts.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> emptyDict = new Dictionary<string, string[]>();

    /// <summary>The registry: model id to its state.</summary>
    public static Dictionary<int, ModelLoadState> ModelDict
    {
        get => modelDictSlot.Value;
        set => modelDictSlot.Value = value;
    }

    /// <summary>The last id given; ids count from 1 in order of creation.</summary>
    public static int modelIdIndex
    {
        get => modelIdIndexSlot.Value;
        private set => modelIdIndexSlot.Value = value;
    }

    /// <summary>
    /// Assembles the model the table describes and returns its id at once; <paramref name="callback"/>
    /// gets the id and true when the model object is in place (false when the load was superseded or
    /// the model released first). A model whose template does not load is an empty "--LoadFailed--" object.
    /// </summary>
    public static int CreateModelAll(LuaTable? luaPartPaths, Action<int, bool>? callback, bool showOnLoaded, LoaderMode loadMode = LoaderMode.Async)
    {
        var parts = ModelDescription.ReadParts(luaPartPaths, nameof(CreateModelAll), keepEmptyTemplate: false);
        var (avatar, animator) = ModelDescription.ReadPaths(luaPartPaths!);
        return CreateModelReal(avatar, animator, parts, loadMode, callback, showOnLoaded);
    }

    /// <summary>Registers a new state under the next id and starts its load.</summary>
    [LuaHide]
    public static int CreateModelReal(string templatePath, string animPath, IReadOnlyDictionary<string, string[]> partPaths, LoaderMode mode = LoaderMode.Sync, Action<int, bool>? callback = null, bool showOnLoaded = true)
    {
        var id = ++modelIdIndex;
        var state = new ModelLoadState(id, templatePath, animPath, partPaths);
        ModelDict[id] = state;
        state.LoadModel(mode, callback, showOnLoaded);
        return id;
    }

    /// <summary>A model assembled synchronously and shown.</summary>
    [LuaHide]
    public static int CreateModel(string templatePath, string animPath, IReadOnlyDictionary<string, string[]> partPaths) => CreateModelReal(templatePath, animPath, partPaths);

    [LuaHide]
    public static int CreateModelAsync(string templatePath, string animPath, IReadOnlyDictionary<string, string[]> partPaths, Action<int, bool>? callback) =>
        CreateModelReal(templatePath, animPath, partPaths, LoaderMode.Async, callback);

    [LuaHide]
    public static ModelLoadState? GetModelLoadState(int modelId) => ModelDict.GetValueOrDefault(modelId);

    /// <summary>Unregisters the model and disposes of it: its object, its parts and every loader reference.</summary>
    public static void ReleaseModel(int modelId)
    {
        if (ModelDict.Remove(modelId, out var state)) state.DoDispose();
    }

    /// <summary>
    /// Replaces the model's avatar and animator in place, keeping its id (the table's "parts" are not
    /// used). Before the model object exists the load is started over with the new paths: the first
    /// load's callback then gets false, and <paramref name="callback"/> true once the new one is in place.
    /// </summary>
    public static void ReplaceModelAll(int modelId, LuaTable? luaPartPaths, Action<bool>? callback)
    {
        var description = ModelDescription.Require(luaPartPaths, $"{nameof(ReplaceModelAll)} of model {modelId}");
        if (GetModelLoadState(modelId) is not { } old) return;
        var (avatar, animator) = ModelDescription.ReadPaths(description);
        if (old.Obj is not null)
        {
            old.ReplaceModel(avatar, animator, emptyDict, callback);
            return;
        }
        var (mode, show) = (old.Mode, old.ShowOnLoaded);
        var state = new ModelLoadState(modelId, avatar, animator, emptyDict);
        ModelDict[modelId] = state;
        old.DoDispose();
        state.LoadModel(mode, callback is null ? null : (_, ok) => callback(ok), show);
    }

    /// <summary>
    /// "avatar" and "animator" change those (the callback hears at the next completion); any other
    /// type adds or replaces that part, and <paramref name="loadedFunc"/> gets the type and whether
    /// the part is in place. All asynchronous.
    /// </summary>
    public static void AddModelPartWithCallback(int modelId, string partType, string? path, Action<string, bool>? loadedFunc, string? parentPath = null, string? replaceMatPath = null)
    {
        if (GetModelLoadState(modelId) is not { } state) return;
        switch (partType)
        {
            case ModelDescription.AvatarKey:
                state.AddChangeCallback(partType, state.ChangeAvatar(ModelDescription.TemplateFile(path)), loadedFunc);
                break;
            case ModelDescription.AnimatorKey:
                state.AddChangeCallback(partType, state.ChangeAnimator(path), loadedFunc);
                break;
            default:
                state.AddPart(partType, path, loadedFunc, parentPath, replaceMatPath);
                break;
        }
    }

    public static void AddModelPart(int modelId, string partType, string? path, string? parentPath = null, string? replaceMatPath = null) =>
        AddModelPartWithCallback(modelId, partType, path, null, parentPath, replaceMatPath);

    /// <summary>Removes that part at once.</summary>
    public static void DelModelPart(int modelId, string partType) => GetModelLoadState(modelId)?.DelPart(partType);

    /// <summary>
    /// Changes the whole part set: types the table lacks are removed when the change completes, an
    /// empty template removes its type. <paramref name="allReplace"/> is accepted and ignored. The
    /// callback gets true when done, or false when a later change supersedes this one.
    /// </summary>
    public static void ChangeModelParts(int modelId, LuaTable? luaPartPaths, bool allReplace, Action<bool>? callback, LoaderMode mode = LoaderMode.Async)
    {
        var operation = $"{nameof(ChangeModelParts)} of model {modelId}";
        var parts = ModelDescription.ReadParts(luaPartPaths, operation, keepEmptyTemplate: true);
        if (GetModelLoadState(modelId) is not { } state) return;
        var (avatar, animator) = ModelDescription.ReadPaths(luaPartPaths!);
        if (animator.Length > 0) parts[ModelDescription.AnimatorKey] = [animator, "", ""];
        if (avatar.Length > 0) parts[ModelDescription.AvatarKey] = [avatar, "", ""];
        state.ChangeAllParts(parts, callback, mode);
    }

    /// <summary>The part's objects (the list itself), or null.</summary>
    public static List<SceneObject>? GetModelPartNodes(int modelId, string partType) => GetModelLoadState(modelId)?.GetPartNodes(partType);

    public static SceneObject? GetModelPartNode(int modelId, string partType) => GetModelPartNodes(modelId, partType) is [var first, ..] ? first : null;

    /// <summary>Scales a skinned part in its bind poses; repeated calls multiply.</summary>
    public static void ScaleModelPart(int modelId, string partType, float scale) => GetModelLoadState(modelId)?.ScaleModePart(partType, scale);

    public static void ScaleModelAll(int modelId, float scale)
    {
        if (GetModelObject(modelId) is { } model) model.Transform.LocalScale = new System.Numerics.Vector3(scale);
    }

    public static void ShowModelAll(int modelId, bool needShow) => GetModelObject(modelId)?.SetActive(needShow);

    /// <summary>Sets the layer on the model object and all its descendants; a layer outside 0 to 31 is ignored.</summary>
    public static void SetModelLayer(int modelId, int layer)
    {
        if (GetModelLoadState(modelId) is not { } state) return;
        if (state.Obj is not { } model) throw new InvalidOperationException($"{nameof(SetModelLayer)}: model {modelId} has no object yet; set its layer once it has loaded");
        if (layer is >= 0 and <= 31) SetLayerRecursively(model.Transform, layer);
    }

    public static SceneObject? GetModelObject(int modelId) => GetModelLoadState(modelId)?.Obj is { } model && EngineObject.IsAlive(model) ? model : null;

    public static ModelAux? GetModelAux(int modelId) => GetModelObject(modelId)?.GetComponent<ModelAux>();

    /// <summary>Gets or adds the display spin on the model object, set to start after a second at 20 degrees a second the other way; null without the object.</summary>
    public static AutoRotate? AddAutoRotateComponent(int modelId)
    {
        if (GetModelObject(modelId)?.GetOrAddComponent<AutoRotate>() is not { } rotate) return null;
        (rotate.DelayTime, rotate.Speed) = (1, -20);
        return rotate;
    }

    /// <summary>Rebinds the model's animator to its bones as they are.</summary>
    public static void ManualRebindAniamtor(int modelId) => GetModelLoadState(modelId)?.RebindAnimator();

    /// <summary>Called at the end of every quality profile's apply; models have no quality-dependent state to refresh.</summary>
    public static void ApplyModelGameQuality()
    {
    }

    /// <summary>The layer on the node and every descendant, inactive ones included.</summary>
    [LuaHide]
    public static void SetLayerRecursively(Transform node, int layer)
    {
        node.SceneObject.Layer = layer;
        for (var i = 0; i < node.ChildCount; i++) SetLayerRecursively(node.GetChild(i), layer);
    }
}

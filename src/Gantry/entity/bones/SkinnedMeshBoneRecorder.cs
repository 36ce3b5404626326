using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Entity.Models;
using Gantry.Lua;
using Gantry.Util;
using Gantry.Util.Transforms;

namespace Gantry.Entity.Bones;

/// <summary>
/// Keeps a skinned weapon mesh's bones as paths from its own object, so the mesh can be bound
/// again to another skeleton of the same layout: the default set is the mesh's own, and each
/// extra target adds an alternative set, the bones of its skinned mesh, kept one after another in
/// <see cref="_extraBonesList"/> with each set's end in <see cref="_extraPosList"/>. A path that no
/// longer resolves leaves that bone as it was; a set whose root is missing is looked up again by
/// bone names from the object's grandparent.
/// </summary>
[StoredType("SkinnedMeshBoneRecorder")]
[LuaExport(MarkedOnly = true)]
public sealed class SkinnedMeshBoneRecorder : Behaviour
{
    [Stored] public bool syncTransWithRootBone;
    [Stored] public List<string?>? _bones;
    [Stored] public List<string?> _extraBonesList = [];
    [Stored] public string? _rootBone;
    [Stored] public List<string?>? _extraRootBoneList;
    [Stored] public List<int>? _extraPosList;
    [Stored] public List<Transform?> extraTargets = [];

    private SkinnedMeshRenderer? _skinnedMeshRenderer;
    private bool _isClone;

    /// <summary>Whether this object is the twin copy of a weapon.</summary>
    public bool IsClone => _isClone;

    /// <summary>
    /// Binds the default set (a negative type) or extra set <paramref name="boneType"/>; inside a
    /// model the model's weapon bone type picks the set instead. A set that was not recorded is
    /// refused with a warning.
    /// </summary>
    [LuaMember]
    public void BindBones(int boneType = -1)
    {
        if (!IsAlive(_skinnedMeshRenderer) || _bones is null) return;
        if (ModelAux.GetModelAuxRoot(Transform)?.GetComponent<ModelAux>() is { } model) boneType = SetFor(model.weaponBoneType);
        if (boneType < 0)
        {
            BindSet(_bones, _rootBone);
            return;
        }
        if (_extraPosList is null || _extraRootBoneList is null || boneType >= _extraPosList.Count || boneType >= _extraRootBoneList.Count)
        {
            EngineLog.Warning($"SkinnedMeshBoneRecorder on {Name}: no bone set {boneType} was recorded; the bones stay as they are", this);
            return;
        }
        var start = boneType == 0 ? 0 : _extraPosList[boneType - 1];
        BindSet(_extraBonesList.GetRange(start, _extraPosList[boneType] - start), _extraRootBoneList[boneType]);
    }

    [LuaMember]
    public void SetIsClone(bool isClone) => _isClone = isClone;

    // Types 0 and 1 are one-handed: the default set, then extra set 0. From 2 on the weapon goes in
    // both hands: the original binds set type - 3, its twin set 0 for type 2 and the default set above.
    private int SetFor(int weaponBoneType) => weaponBoneType switch
    {
        <= 1 => weaponBoneType - 1,
        2 when _isClone => 0,
        _ when _isClone => -1,
        _ => weaponBoneType - 3,
    };

    /// <summary>Every recorder below <paramref name="comp"/>, inactive ones included, binds its default set.</summary>
    [LuaMember]
    public static void BindBonesInChildren(Component? comp)
    {
        if (!IsAlive(comp)) return;
        foreach (var recorder in comp!.SceneObject.GetComponentsInChildren<SkinnedMeshBoneRecorder>(includeInactive: true)) recorder.BindBones();
    }

    /// <summary>Records the paths of the mesh's bones and root, and of each live extra target's, from scratch.</summary>
    public void RecordBones()
    {
        if (!IsAlive(_skinnedMeshRenderer)) return;
        _bones = [.. _skinnedMeshRenderer!.Bones.Select(bone => PathOf(bone, Transform))];
        _rootBone = PathOf(_skinnedMeshRenderer.RootBone, Transform);
        if (extraTargets.Count == 0) return;
        // Emptied too, or a second recording would leave the first's bones at the head of set 0.
        _extraBonesList.Clear();
        (_extraRootBoneList ??= []).Clear();
        (_extraPosList ??= []).Clear();
        foreach (var target in extraTargets)
        {
            if (!IsAlive(target) || target!.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true) is not { } extra) continue;
            _extraBonesList.AddRange(extra.Bones.Select(bone => PathOf(bone, target)));
            _extraRootBoneList.Add(PathOf(extra.RootBone, target));
            _extraPosList.Add(_extraBonesList.Count);
        }
    }

    protected override void Awake()
    {
        _skinnedMeshRenderer = GetComponent<SkinnedMeshRenderer>();
        if (_bones is not null) BindBones();
        else RecordBones();
    }

    private static string? PathOf(Transform? bone, Transform from) => IsAlive(bone) ? bone!.GetPathFrom(from) : null;

    private Transform? Resolve(string? path) => string.IsNullOrEmpty(path) ? null : Transform.Find(path);

    private void BindSet(List<string?> paths, string? rootPath)
    {
        var renderer = _skinnedMeshRenderer!;
        var previous = renderer.Bones;
        var bones = new Transform?[paths.Count];
        string? firstMissing = null;
        var missing = 0;
        for (var i = 0; i < paths.Count; i++)
        {
            bones[i] = Resolve(paths[i]);
            if (bones[i] is not null) continue;
            bones[i] = i < previous.Count ? previous[i] : null;
            firstMissing ??= paths[i] ?? "(none)";
            missing++;
        }
        if (missing > 0) EngineLog.Warning($"SkinnedMeshBoneRecorder on {Name}: {missing} bone path(s) no longer resolve, first {firstMissing}; those bones stay as they were", this);
        renderer.Bones = bones;
        renderer.RootBone = bones.Length > 0 ? bones[0] : null;
        renderer.RootBone = Resolve(rootPath);
        if (renderer.RootBone is null) ReCheckBones(paths);
        if (syncTransWithRootBone && renderer.RootBone is { } root) TransformUtils.SetTranformConstraint(Transform, root, true, true, true);
    }

    /// <summary>
    /// Looks each bone up by its last name from the grandparent. A clone keeps the second match,
    /// so that it finds the other hand's bone; the lookup yields one transform per name, so a
    /// clone keeps none.
    /// </summary>
    private void ReCheckBones(List<string?> paths)
    {
        if (Transform.Parent?.Parent is not { } searchRoot) return;
        var kept = new List<Transform?>();
        var includes = new List<Transform>();
        var excludes = new List<Transform>();
        foreach (var path in paths)
        {
            if (string.IsNullOrEmpty(path)) continue;
            MountLookup.ParsePartConfig(searchRoot, path[(path.LastIndexOf('/') + 1)..], includes, excludes);
            if (!_isClone && includes.Count > 0) kept.Add(includes[0]);
            else if (_isClone && includes.Count > 1) kept.Add(includes[1]);
        }
        _skinnedMeshRenderer!.Bones = kept;
        if (kept.Count > 0) _skinnedMeshRenderer.RootBone = kept[0];
    }
}

using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using Gantry.Lua;
using Gantry.Resource.Loaders;
using Gantry.Util;

namespace Gantry.Entity.Models;

/// <summary>
/// One typed part of a model: its template and material loaders (one reference each), the objects
/// cloned onto the model, the material copy put on them and the bind-pose copies of a scaled part.
/// A part that replaces another of its type keeps that one (<see cref="Previous"/>) on screen, with
/// its loaders, until it is placed itself; when its template cannot be loaded the previous one is
/// put back as it was.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed class PartLoadState
{
    private readonly Dictionary<SkinnedMeshRenderer, ScaledMesh> scaledMeshes = [];

    public PartLoadState(string partPath, Action<string, bool>? callback, string? parentPath, string? replaceMaterialPath)
    {
        PartPath = partPath;
        LoadCallback = callback;
        ParentPath = parentPath ?? "";
        ReplaceMaterialPath = replaceMaterialPath ?? "";
    }

    /// <summary>The part template path as given.</summary>
    [LuaMember]
    public string PartPath { get; }

    public FileLoader? Loader { get; private set; }

    public FileLoader? MatLoader { get; private set; }

    /// <summary>Placed by a completion (or found to have no template and given up).</summary>
    [LuaMember]
    public bool IsLoaded { get; internal set; }

    /// <summary>The part's objects on the model (normally one clone).</summary>
    public List<SceneObject> NodeList { get; } = [];

    /// <summary>The material copy put on the part, owned here.</summary>
    public Material? ReplaceMat { get; private set; }

    /// <summary>Called once with the part type and whether the part is in place.</summary>
    public Action<string, bool>? LoadCallback { get; private set; }

    [LuaMember]
    public string ParentPath { get; }

    [LuaMember]
    public string ReplaceMaterialPath { get; }

    /// <summary>The part of the same type still shown until this one is placed.</summary>
    internal PartLoadState? Previous { get; set; }

    public bool isDisposed { get; private set; }

    /// <summary>The part on screen for this type: this one once placed, else the one it replaces while it loads.</summary>
    internal PartLoadState Shown => IsLoaded || Previous is null ? this : Previous.Shown;

    /// <summary>Both loads have reported (or were never needed).</summary>
    internal bool IsLoadComplete => (Loader is null || Loader.IsCompleted) && (MatLoader is null || MatLoader.IsCompleted);

    /// <summary>The template loaded as a template, so the part can be placed.</summary>
    internal bool HasTemplate => Loader is { IsSuccess: true, Asset: Template };

    /// <summary>
    /// Requests the template and then, when one is named, the material, in <paramref name="mode"/>;
    /// <paramref name="report"/> runs when the last of them has reported. Reports of a disposed part
    /// or of a loader this part no longer holds are ignored.
    /// </summary>
    internal void LoadPart(LoaderMode mode, Action report)
    {
        if (isDisposed) return;
        Loader = LoaderFactory.LoadFile(ModelDescription.TemplateFile(PartPath), mode, (_, loader) =>
        {
            if (isDisposed || !Holds(Loader, loader)) return;
            Loader = (FileLoader)loader;
            if (ReplaceMaterialPath.Length == 0)
            {
                report();
                return;
            }
            MatLoader = LoaderFactory.LoadFile(ModelDescription.MaterialFile(ReplaceMaterialPath), mode, (_, material) =>
            {
                if (isDisposed || !Holds(MatLoader, material)) return;
                MatLoader = (FileLoader)material;
                report();
            });
        });
    }

    /// <summary>
    /// Clones the template under <paramref name="parent"/>, named <see cref="PartPath"/>, with the
    /// material copy on the clone's root renderer when a material loaded; the previous part goes first.
    /// </summary>
    internal SceneObject? Place(Transform parent)
    {
        ReleasePrevious();
        var clone = Loader!.GetClone(parent);
        if (clone is null) return null;
        clone.Name = PartPath;
        if (MatLoader?.Asset is Material source && clone.GetComponent<Renderer>() is { } renderer)
        {
            ReplaceMat = source.CreateInstance(null);
            renderer.SharedMaterials = [ReplaceMat];
        }
        NodeList.Add(clone);
        return clone;
    }

    /// <summary>Hands the callback over once: later calls find none.</summary>
    internal Action<string, bool>? TakeCallback()
    {
        var callback = LoadCallback;
        LoadCallback = null;
        return callback;
    }

    /// <summary>
    /// Scales the bind poses of every skinned renderer on the part's objects' roots by <paramref name="scale"/>
    /// on top of earlier calls: one owned copy of each mesh carries the original poses times the
    /// product of the scales, so repeated calls neither pile up copies nor drift.
    /// </summary>
    internal void ScaleBindPoses(float scale)
    {
        foreach (var node in NodeList)
        {
            if (!EngineObject.IsAlive(node) || node.GetComponent<SkinnedMeshRenderer>() is not { SharedMesh: { } shared } renderer) continue;
            if (!scaledMeshes.TryGetValue(renderer, out var scaled) || renderer.SharedMesh != scaled.Copy)
            {
                scaled = new ScaledMesh(shared, new Mesh(shared), 1f);
                renderer.SharedMesh = scaled.Copy;
            }
            scaled = scaled with { Scale = scaled.Scale * scale };
            scaled.Copy.BindPoses = [.. scaled.Original.BindPoses.Select(pose => ScaledPose(pose, scaled.Scale))];
            scaledMeshes[renderer] = scaled;
        }
    }

    /// <summary>Every entry times the scale, then the last diagonal entry 1: for an affine pose a uniform scale after it.</summary>
    private static Matrix4x4 ScaledPose(Matrix4x4 pose, float scale)
    {
        var scaled = pose * scale;
        scaled.M44 = 1f;
        return scaled;
    }

    /// <summary>Destroys the part's objects, switching off the renderer on the root of each first.</summary>
    internal void DestroyNodes()
    {
        foreach (var node in NodeList)
        {
            if (!EngineObject.IsAlive(node)) continue;
            if (node.GetComponent<Renderer>() is { } renderer) renderer.Enabled = false;
            GantryUtils.DestroyModel(node);
        }
        NodeList.Clear();
        foreach (var scaled in scaledMeshes.Values) GantryUtils.Destroy(scaled.Copy);
        scaledMeshes.Clear();
    }

    internal void DestroyReplaceMat()
    {
        GantryUtils.Destroy(ReplaceMat);
        ReplaceMat = null;
    }

    /// <summary>
    /// Destroys the objects and the material copy, gives both loader references back and drops the
    /// callback; a previous part still held goes too. The callback is the caller's to report.
    /// </summary>
    internal void DoDispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        ReleasePrevious();
        DestroyNodes();
        DestroyReplaceMat();
        LoaderFactory.ReleaseLoader(Loader);
        LoaderFactory.ReleaseLoader(MatLoader);
        Loader = MatLoader = null;
        LoadCallback = null;
    }

    private void ReleasePrevious()
    {
        Previous?.DoDispose();
        Previous = null;
    }

    // Before the request returns the field is still empty, so a report from inside the request is taken.
    private static bool Holds(FileLoader? held, BaseLoader reporting) => held is null || held == reporting;

    private readonly record struct ScaledMesh(Mesh Original, Mesh Copy, float Scale);
}

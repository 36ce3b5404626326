using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Entity.Models;

// Hiding, showing and mirroring the model.
public sealed partial class ModelAux
{
    private bool isMirrored;
    private float oldScaleX;

    /// <summary>Renderers that are not skinned, hidden by <see cref="HideModelMesh"/>.</summary>
    public List<Renderer> HideRenderer { get; } = [];

    /// <summary>Disables every skinned renderer under the model and, with <paramref name="includeNoSkinned"/>, every other enabled one, remembered.</summary>
    public void HideModelMesh(bool includeNoSkinned)
    {
        foreach (var skinned in SkinnedRenderers()) skinned.Enabled = false;
        if (!includeNoSkinned) return;
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (renderer is SkinnedMeshRenderer || !renderer.Enabled) continue;
            renderer.Enabled = false;
            HideRenderer.Add(renderer);
        }
    }

    /// <summary>Shows the model, enables its skinned renderers and the remembered ones that still exist.</summary>
    public void ReshowModelMesh()
    {
        SceneObject.SetActive(true);
        foreach (var skinned in SkinnedRenderers()) skinned.Enabled = true;
        foreach (var renderer in HideRenderer)
        {
            if (IsAlive(renderer)) renderer.Enabled = true;
        }
        HideRenderer.Clear();
    }

    public void HideModel() => SceneObject.SetActive(false);

    public void ReshowModel() => SceneObject.SetActive(true);

    /// <summary>Activates every direct child of the model root.</summary>
    public void ShowAllParts()
    {
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(true);
    }

    /// <summary>Mirrors the model along x, once: an earlier mirror is undone first.</summary>
    public void MirrorModel()
    {
        ResetMirror();
        var scale = Transform.LocalScale;
        oldScaleX = scale.X;
        Transform.LocalScale = scale with { X = -scale.X };
        isMirrored = true;
    }

    public void ResetMirror()
    {
        if (!isMirrored) return;
        Transform.LocalScale = Transform.LocalScale with { X = oldScaleX };
        isMirrored = false;
    }
}

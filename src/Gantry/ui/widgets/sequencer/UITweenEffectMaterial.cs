using Gantry.Effect;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Pools;
using Gantry.UI.Services;
using Gantry.Util;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>
/// The material effect on a target graphic. Items sampled in a frame are batched (the first sample
/// of a configuration wins); after the frame's updates the effect picks the material the graphic
/// renders with (a replacement, its private copy, or the graphic's own through a
/// <see cref="UIMaterialInstanceEnsurer"/>); in late pre-render it writes every collected value
/// into the render material once.
/// </summary>
public class UITweenEffectMaterial : UITweenBehaviour, IMaterialModifier, IOrderedCanvasUpdate
{
    private readonly Pair<Material, Material> _materialState = new();
    private readonly List<ConfigState> _batchConfigs = [];
    private readonly UIEffectParamBundle _paramBundle = new();
    private bool _hasMaterialInstance;
    private UIMaterialInstanceEnsurer? _materialInstanceEnsurer;
    private bool _isDestroyed;
    private bool _debugMaterial;
    private int batchFrame = -1;

    /// <summary>Authoring switch; a change rebuilds the graphic's material.</summary>
    public bool debugMaterial
    {
        get => _debugMaterial;
        set
        {
            if (_debugMaterial == value) return;
            _debugMaterial = value;
            graphic?.SetMaterialDirty();
        }
    }

    public int canvasUpdateOrder => OrderedCanvasUpdateRegistry.afterReplaceMaterial;

    protected UIEffectParamBundle paramBundle => _paramBundle;

    /// <summary>Batches <paramref name="config"/> for this frame unless it is already batched.</summary>
    public void DoSample(UITweenEffectMaterialConfig config, float normalizedTime)
    {
        // A batch left from a frame whose late update this component missed (it was added during that
        // frame's updates) is stale: this frame's samples replace it.
        if (batchFrame != Time.FrameCount)
        {
            _batchConfigs.Clear();
            batchFrame = Time.FrameCount;
        }
        foreach (var entry in _batchConfigs)
        {
            if (ReferenceEquals(entry.config, config)) return;
        }
        _batchConfigs.Add(new ConfigState(config, normalizedTime));
    }

    public override void ApplyBatch()
    {
        SetMaterial(GetSelectedConfig());
        OrderedCanvasUpdateRegistry.Instance?.RegisterOnce(this, CanvasUpdatePhase.LatePreRender);
    }

    public Material GetModifiedMaterial(Material baseMaterial) => _materialState.Second ?? baseMaterial;

    public void Rebuild(CanvasUpdatePhase phase)
    {
        if (graphic?.CanvasRenderer.Material is { } render)
        {
            var selected = GetSelectedConfig();
            foreach (var entry in _batchConfigs)
            {
                if (AppliesWith(entry.config, selected)) entry.config.Apply(_paramBundle, entry.normalizedTime, render);
            }
            _paramBundle.Apply(render);
        }
        _batchConfigs.Clear();
        _paramBundle.Clear();
    }

    Transform? ICanvasElement.Transform => Transform;

    bool ICanvasElement.IsDestroyed => _isDestroyed;

    public void LayoutComplete()
    {
    }

    public void GraphicUpdateComplete()
    {
    }

    protected override void OnEnable()
    {
        _ = OrderedCanvasUpdateRegistry.Instance;
        graphic?.SetMaterialDirty();
    }

    protected override void OnDisable() => graphic?.SetMaterialDirty();

    protected override void OnDestroy()
    {
        _isDestroyed = true;
        SetMaterial(null);
    }

    private UITweenEffectMaterialConfig? GetSelectedConfig()
    {
        foreach (var entry in _batchConfigs)
        {
            if (entry.config.material is not null) return entry.config;
        }
        return _batchConfigs.Count > 0 ? _batchConfigs[0].config : null;
    }

    // An entry without a material always applies; others only for the selected material's shader and kind of copy.
    private static bool AppliesWith(UITweenEffectMaterialConfig entry, UITweenEffectMaterialConfig? selected) =>
        entry.material is null
        || (selected is not null && ShaderName(selected.material) == ShaderName(entry.material) && selected.materialInstance == entry.materialInstance);

    private static string? ShaderName(Material? material) => material?.ShaderName;

    private void SetMaterial(UITweenEffectMaterialConfig? config)
    {
        var ownsCopy = _materialState.First is not null && !ReferenceEquals(_materialState.First, _materialState.Second);
        var replacement = config?.material;
        if (!_isDestroyed) MatchInstanceRequest(replacement is null);
        if (config is not null && ReferenceEquals(_materialState.First, replacement) && ownsCopy == (replacement is not null && config.materialInstance)) return;
        graphic?.SetMaterialDirty();
        if (ownsCopy) GantryUtils.Destroy(_materialState.Second);
        _materialState.First = _materialState.Second = null;
        if (replacement is null) return;
        _materialState.First = replacement;
        _materialState.Second = config!.materialInstance ? MaterialUtils.CopyMaterial(replacement) : replacement;
    }

    // The graphic's own material is animated through a private copy, which an ensurer keeps.
    private void MatchInstanceRequest(bool wanted)
    {
        if (wanted == _hasMaterialInstance) return;
        _hasMaterialInstance = wanted;
        if (wanted)
        {
            var ensurer = this.GetOrAddComponent<UIMaterialInstanceEnsurer>(out var added);
            if (added) _materialInstanceEnsurer = ensurer;
            return;
        }
        GantryUtils.Destroy(_materialInstanceEnsurer);
        _materialInstanceEnsurer = null;
    }

    private readonly record struct ConfigState(UITweenEffectMaterialConfig config, float normalizedTime);
}

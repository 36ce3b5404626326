using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;
using Gantry.Util;

namespace Gantry.Effect.Materials;

/// <summary>
/// Plays one entry of its normal or dark list at a time on the materials of its renderers: the
/// property moves from the entry's start value to its target through an engine tween of
/// <see cref="m_progress"/>, eased and clamped to 0..1, with keyword switches when the entry starts
/// and when it completes. An immediate play lands at once: forward on the target, revert on the start.
/// </summary>
[StoredType("TweenAnim")]
public sealed class TweenAnim : Behaviour
{
    private readonly List<Tween?> tweens = [];
    private readonly List<Material> materials = [];
    private readonly List<SaveAnimData> saveDataList = [];
    private readonly List<SaveAnimData> saveDarkList = [];
    private bool init;

    /// <summary>With <see cref="ChangeChild"/>: animate the renderers' shared materials, and leave them alone when destroyed.</summary>
    [Stored]
    public bool isVFX { get; set; }

    /// <summary>Animate every active renderer at or below the object instead of the renderer on it.</summary>
    [Stored]
    public bool ChangeChild { get; set; }

    [Stored]
    public List<TweenAnimAsset?> PropertyList { get; set; } = [];

    [Stored]
    public List<TweenAnimAsset?> DarkList { get; set; } = [];

    /// <summary>Progress of the running entry, 0 at its start value and 1 at its target.</summary>
    public float m_progress { get; private set; }

    /// <summary>Called when an entry completes.</summary>
    public Action? CompletedAction { get; set; }

    /// <summary>Called on every update of the running entry with <see cref="m_progress"/>.</summary>
    public Action<float>? UpdateAction { get; set; }

    /// <summary>The animated materials, gathered on first use and again whenever none were found.</summary>
    public IReadOnlyList<Material> MaterialCache => Gathered;

    // The list itself, so the per-frame loops over it make no enumerator object.
    private List<Material> Gathered
    {
        get
        {
            if (materials.Count == 0) GatherMaterials();
            return materials;
        }
    }

    /// <summary>Plays entry <paramref name="index"/> of <see cref="PropertyList"/>; its duration, or -1 when nothing is tweened.</summary>
    public float Play(int index, bool revert = false, bool immediate = false) => Play(PropertyList, saveDataList, index, revert, immediate);

    /// <summary>As <see cref="Play"/>, on <see cref="DarkList"/>.</summary>
    public float PlayDark(int index, bool revert = false, bool immediate = false) => Play(DarkList, saveDarkList, index, revert, immediate);

    /// <summary>Kills every tween of the component where it is, without completing it.</summary>
    public void Stop()
    {
        foreach (var tween in tweens) tween?.Kill();
    }

    /// <summary>Builds the start records again.</summary>
    public void ReInit()
    {
        Build(PropertyList, saveDataList);
        Build(DarkList, saveDarkList);
        init = true;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        if (!isVFX)
        {
            foreach (var material in materials) GantryUtils.Destroy(material);
        }
        materials.Clear();
    }

    private float Play(List<TweenAnimAsset?> entries, List<SaveAnimData> records, int index, bool revert, bool immediate)
    {
        if (!init) ReInit();
        if (index < 0 || index >= records.Count || index >= entries.Count || entries[index] is not { name.Length: > 0 } entry) return -1f;
        foreach (var running in tweens)
        {
            if (running is { IsComplete: false }) running.Kill();
        }
        var record = records[index];
        immediate |= MathF.Abs(entry.duration) < 1e-6f;
        if (!entry.initStart && !revert) Record(entry, record);
        var from = revert ? 1f : 0f;
        var to = 1f - from;
        Apply(entry, record, immediate ? to : from);
        SwitchKeywords(entry.startEnableKeywords, entry.startDisableKeywords);
        if (immediate) return -1f;
        m_progress = from;
        var tween = Tweens.Make(() => m_progress, value => m_progress = value, to, entry.duration, TweenValueKinds.Float, this)
            .SetEase(entry.tweenEase)
            .SetLoops(entry.isYoyo ? Math.Max(1, entry.yoyoTimes) : 1, LoopType.Yoyo)
            .WithUpdate(() => Progressed(entry, record))
            .WithComplete(() => Completed(entry));
        while (tweens.Count <= index) tweens.Add(null);
        tweens[index] = tween;
        return entry.duration;
    }

    private void Progressed(TweenAnimAsset entry, SaveAnimData record)
    {
        UpdateAction?.Invoke(m_progress);
        Apply(entry, record, Math.Clamp(m_progress, 0f, 1f));
    }

    private void Completed(TweenAnimAsset entry)
    {
        SwitchKeywords(entry.endEnableKeywords, entry.endDisableKeywords);
        CompletedAction?.Invoke();
    }

    private void Build(List<TweenAnimAsset?> entries, List<SaveAnimData> records)
    {
        records.Clear();
        foreach (var entry in entries)
        {
            var record = new SaveAnimData(entry?.name ?? "");
            if (entry is { initStart: true }) Record(entry, record);
            records.Add(record);
        }
    }

    // The start is read from the first material; white or 0 when there is none or it lacks the property.
    private void Record(TweenAnimAsset entry, SaveAnimData record)
    {
        var first = Gathered.Count > 0 ? Gathered[0] : null;
        if (entry.type == PropertyType.Color) record.originColor = first is not null && first.HasColor(entry.name) ? first.GetColor(entry.name) : Color.White;
        else record.originFloat = first is not null && first.HasFloat(entry.name) ? first.GetFloat(entry.name) : 0f;
    }

    private void Apply(TweenAnimAsset entry, SaveAnimData record, float progress)
    {
        foreach (var material in Gathered)
        {
            if (material.IsDestroyed) continue;
            if (entry.type == PropertyType.Color) material.SetColor(entry.name, Color.Lerp(record.originColor, entry.targetColor, progress));
            else material.SetFloat(entry.name, record.originFloat + (entry.targetFloat - record.originFloat) * progress);
        }
    }

    private void SwitchKeywords(List<string> enable, List<string> disable)
    {
        foreach (var material in Gathered)
        {
            foreach (var keyword in enable)
            {
                if (!string.IsNullOrEmpty(keyword)) material.EnableKeyword(keyword);
            }
            foreach (var keyword in disable)
            {
                if (!string.IsNullOrEmpty(keyword)) material.DisableKeyword(keyword);
            }
        }
    }

    private void GatherMaterials()
    {
        if (!ChangeChild)
        {
            if (GetComponent<Renderer>() is { } own) materials.AddRange(own.Materials.OfType<Material>());
            return;
        }
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>())
        {
            materials.AddRange((isVFX ? renderer.SharedMaterials : renderer.Materials).OfType<Material>());
        }
    }
}

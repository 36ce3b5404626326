using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.UI.Widgets.GroupAnim.Elements;
using Gantry.Util;

namespace Gantry.UI.Widgets.GroupAnim;

/// <summary>
/// Staggered animations of the items of a container: one play record per item index, advanced once
/// a frame after every update, each applying the group's element animations to its item. The
/// tables are dictionaries: a new entry takes the most recently freed slot, else a new one at the
/// end, and they iterate in slot order, which is the order "first" means here.
/// </summary>
[LuaExport]
public abstract partial class GroupAniBase : Behaviour
{
    private readonly Dictionary<int, LayoutPlayInfo> _playings = [];
    private readonly Dictionary<int, float> _dirtyProgresses = [];
    private readonly List<int> passIndices = [];
    private int passDepth;

    // A script asking for the same wrong name every frame needs to hear of it once.
    private readonly HashSet<string> reportedParamNames = [];
    private List<IAni> _allAnis = [];
    private float _aniMaxDuration;
    private float _now;

    [Stored]
    public PosAniParam posAniParam { get; set; } = new();

    [Stored]
    public RotationAniParam rotationAniParam { get; set; } = new();

    [Stored]
    public ScaleAniParam scaleAniParam { get; set; } = new();

    [Stored]
    public AlphaAniParam alphaAniParam { get; set; } = new();

    [Stored]
    public PlayAniParam playAniParam { get; set; } = new();

    [Stored]
    public AniParamBase eventAniParam { get; set; } = new() { duration = 0.3f };

    [Stored]
    public AniParamBase audioAniParam { get; set; } = new();

    [Stored]
    public SizeAniParam sizeAniParam { get; set; } = new();

    /// <summary>Skip the size element.</summary>
    [Stored]
    public bool ignoreSizeAni { get; set; }

    /// <summary>A scale change marks the item's layout for rebuild.</summary>
    [Stored]
    public bool autoSizeContainer { get; set; }

    /// <summary>Raised through the event element with the item's number counted from 1 and its progress.</summary>
    public event Action<int, float>? onAniStart;

    /// <summary>The game time during a pass; 0 outside one.</summary>
    protected float Now => _now;

    /// <summary>The records in play by item index.</summary>
    internal IReadOnlyDictionary<int, LayoutPlayInfo> playings => _playings;

    /// <summary>The unfinished progresses remembered by item index.</summary>
    internal IReadOnlyDictionary<int, float> dirtyProgresses => _dirtyProgresses;

    /// <summary>The item's context, or null when the item has no view now.</summary>
    public abstract GroupAniContext? GetContextByIndex(int index);

    public bool IsPlaying(int index) => _playings.ContainsKey(index);

    /// <summary>The index of the nearest item context on <paramref name="transform"/> or above it; -1 when none.</summary>
    public int GetIndexByTransform(Transform? transform) =>
        transform?.SceneObject.GetComponentInParent<GroupAniContext>(includeInactive: true)?.index ?? -1;

    public List<IAni> GetAllAnis() => _allAnis;

    /// <summary>The element parameter record held by the member of that name; null, logged once, for a name that holds none.</summary>
    public AniParamBase? GetAniParam(string? name)
    {
        name ??= "";
        if (ReflectionUtils.GetFieldOrPropValueByName(this, name) is AniParamBase param) return param;
        if (reportedParamNames.Add(name)) EngineLog.Warning($"{GetType().Name}.GetAniParam: '{name}' names no element parameter record.", this);
        return null;
    }

    /// <summary>Builds the element animations from the enabled records; records in play keep the length they were made with.</summary>
    public void RefreshAllAnis()
    {
        var anis = new List<IAni>();
        Add<PosAni>(anis, posAniParam);
        Add<RotationAni>(anis, rotationAniParam);
        Add<ScaleAni>(anis, scaleAniParam);
        Add<AlphaAni>(anis, alphaAniParam);
        Add<PlayAni>(anis, playAniParam);
        Add<EventAni>(anis, eventAniParam);
        Add<AudioAni>(anis, audioAniParam);
        Add<SizeAni>(anis, sizeAniParam);
        _allAnis = anis;
        _aniMaxDuration = anis.Count == 0 ? 0f : anis.Max(ani => ani.delay + ani.duration);
    }

    /// <summary>Stops the item, then plays it from now plus <paramref name="delay"/> seconds.</summary>
    public void PlayByIndex(int index, float delay, AniType aniType)
    {
        StopPlaying(index);
        AddToPlaying(NewRecord(index, Time.Elapsed + delay, aniType));
    }

    public void StopByIndex(int index) => StopPlaying(index);

    /// <summary>Stops every item in play, then every item frozen at a progress.</summary>
    public void StopAll()
    {
        foreach (var index in _playings.Keys.ToArray()) StopPlaying(index);
        foreach (var index in _dirtyProgresses.Keys.ToArray()) StopPlaying(index);
    }

    /// <summary>Stops the item and freezes it at <paramref name="progress"/> until it plays again or is stopped.</summary>
    public void SetProgressByIndex(int index, float progress)
    {
        StopPlaying(index);
        _dirtyProgresses[index] = progress;
        if (GetContextByIndex(index) is { } context) SampleProgress(index, context._rectTransform, progress);
    }

    /// <summary>Remembers an unfinished progress for the item; a progress of 1 forgets it.</summary>
    public void UpdateDirtyProgresses(int index, float progress)
    {
        if (progress == 1f) _dirtyProgresses.Remove(index);
        else _dirtyProgresses[index] = progress;
    }

    public void OnInsertItems(int index, int itemsCount)
    {
        if (itemsCount > 0) OnCountChange(index, itemsCount);
    }

    public void OnRemoveItems(int index, int itemsCount)
    {
        if (itemsCount > 0) OnCountChange(index, -itemsCount);
    }

    /// <summary>Raises <see cref="onAniStart"/> with the item's number counted from 1.</summary>
    public void OnCellPlayAni(int index, float progress) => onAniStart?.Invoke(index + 1, progress);

    /// <summary>Removes the item's record; an item frozen at a progress snaps to its end state.</summary>
    public virtual void StopPlaying(int index)
    {
        _playings.Remove(index);
        if (_dirtyProgresses.Remove(index) && GetContextByIndex(index) is { } context) SampleProgress(index, context._rectTransform, 1f);
    }

    /// <summary>One pass: every record advanced to the current game time.</summary>
    public virtual void Poll()
    {
        _now = Time.Elapsed;
        OnBeforeUpdatePlaying();
        UpdatePlayings();
        _now = 0f;
        OnPostUpdatePlaying();
    }

    public virtual void AddToPlaying(LayoutPlayInfo layoutPlayInfo) => _playings[layoutPlayInfo.index] = layoutPlayInfo;

    /// <summary>The item came into view: it shows its frozen progress, and its record applies everything again.</summary>
    public virtual void OnCellVisible(int index, RectTransform rectTransform)
    {
        if (_playings.TryGetValue(index, out var record)) record._isVisible = true;
        if (_dirtyProgresses.TryGetValue(index, out var progress) && GetContextByIndex(index) is { } context)
            SampleProgress(index, context._rectTransform, progress);
    }

    /// <summary>The item left view: a recycled view must not carry a half-played look to another item.</summary>
    public virtual void OnCellInvisible(int index, RectTransform rectTransform)
    {
        if (_playings.TryGetValue(index, out var record)) record._isVisible = false;
        if (_dirtyProgresses.ContainsKey(index)) SampleProgress(index, rectTransform, 1f);
    }

    protected override void Awake() => RefreshAllAnis();

    protected override void LateUpdate() => Poll();

    protected LayoutPlayInfo NewRecord(int index, float startTime, AniType aniType) => new(index, aniType, startTime, _aniMaxDuration);

    protected virtual void OnBeforeUpdatePlaying() { }

    protected virtual void OnPostUpdatePlaying() { }

    private void Add<TAni>(List<IAni> anis, AniParamBase? param) where TAni : IAni, new()
    {
        if (param is not { enabled: true }) return;
        var ani = new TAni();
        ani.Init(param, this);
        anis.Add(ani);
    }
}

using System.Globalization;
using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.UI.Widgets.Adapters;

namespace Gantry.UI.Widgets.TimeLine;

/// <summary>
/// A side bar beside a vertical list of Lua cells: one tab per item in view, at the item's top edge,
/// labelled with the text Lua gave that item. A tab sticks at the top line while its item scrolls up
/// past it and is posed by its clip according to its distance from that line; clicking a tab brings
/// its item to the top. Heights are taken in the bar's space from its centre, so the line is
/// half the bar's height less <see cref="topPadding"/>. Tabs are pooled and never destroyed.
/// </summary>
[StoredType("OSALTimeLineScrollbar")]
public sealed partial class OSALTimeLineScrollbar : Behaviour
{
    /// <summary>Where a jumped-to item's start lands, as a fraction of the viewport from its start.</summary>
    public const double JumpViewportFraction = 0.03;

    private readonly List<SceneObject> cellPool = [];
    private readonly List<int> cellIndexPool = [];
    private readonly List<TextGraphic?> cellLabels = [];

    /// <summary>The scene object carrying the list.</summary>
    [Stored]
    public SceneObject? iAdapter { get; set; }

    /// <summary>A tab cell: a button at its root and a legacy clip player.</summary>
    [Stored]
    public SceneObject? cellPrefab { get; set; }

    [Stored]
    public AnimationClip? cellAni { get; set; }

    /// <summary>The path of the tab's label inside a tab cell.</summary>
    [Stored]
    public string tmpPath { get; set; } = "";

    [Stored]
    public float topPadding { get; set; }

    /// <summary>The distance above the line (negative) at which a leaving tab's clip reaches its end.</summary>
    [Stored]
    public float endDistance { get; set; } = -40;

    /// <summary>The distance below the line at which a coming tab's clip is at its end.</summary>
    [Stored]
    public float startDistance { get; set; } = 100;

    /// <summary>How much of an item must remain below the line for its tab to stay on it.</summary>
    [Stored]
    public float bottomDelta { get; set; } = 100;

    public OSALScrollView? scrollView { get; private set; }

    /// <summary>The tab texts, one per item from 1; null until Lua supplies them.</summary>
    public LuaTable? showTexts { get; private set; }

    /// <summary>The first tab rests on the top line.</summary>
    public bool isTopStatic { get; private set; }

    public IReadOnlyList<SceneObject> CellPool => cellPool;

    /// <summary>The item index each pooled tab shows.</summary>
    public IReadOnlyList<int> CellIndexPool => cellIndexPool;

    /// <summary>Scrolls the item tab <paramref name="i"/> shows to the top.</summary>
    public void onTitleButtonClick(int i)
    {
        if ((uint)i < (uint)cellIndexPool.Count) JumpTo(cellIndexPool[i]);
    }

    protected override void Awake()
    {
        scrollView = iAdapter?.GetComponent<OSALScrollView>();
        if (scrollView is null) EngineLog.Error($"Time-line side bar '{Name}' has no list to follow.", this);
        if (usePageButton) ListenToPageButtons();
    }

    // After the list has moved its holders this frame.
    protected override void LateUpdate()
    {
        if (scrollView is not { } list || !IsAlive(list)) return;
        TakeNewTexts(list);
        if (cellPrefab is null) return;
        var count = list.VisibleItemsCount;
        CheckCellNumber(count);
        for (var i = 0; i < cellPool.Count; i++) cellPool[i].SetActive(i < count);
        for (var i = 0; i < count; i++) ShowTab(i, list.GetItemViewsHolder(i)!);
        if (usePageButton) CheckButtonVisiable(list);
    }

    protected override void OnDestroy() => showTexts?.Dispose();

    private void TakeNewTexts(ITimeLineTabSource list)
    {
        if (list.TakeTimeLineTabTexts() is not { } texts) return;
        if (showTexts is { } old && old != texts) old.Dispose();
        showTexts = texts;
    }

    private void CheckCellNumber(int count)
    {
        while (cellPool.Count < count)
        {
            var position = cellPool.Count;
            var cell = Instantiator.Instantiate(cellPrefab!, Transform);
            cell.Transform.LocalScale = Vector3.One;
            cell.Transform.LocalPosition = Vector3.Zero;
            if (cellAni is not null) cell.GetComponent<LegacyAnimation>()?.AddClip(cellAni, cellAni.Name);
            cell.GetComponent<Button>()?.OnClick.AddListener(() => onTitleButtonClick(position));
            cellPool.Add(cell);
            cellIndexPool.Add(-1);
            cellLabels.Add(tmpPath.Length > 0 ? cell.Transform.Find(tmpPath)?.SceneObject.GetComponent<TextGraphic>() : null);
        }
    }

    private void ShowTab(int position, OSALScrollItemViewHolder holder)
    {
        var tab = cellPool[position];
        var index = holder.ItemIndex;
        if (cellIndexPool[position] != index)
        {
            tab.Name = index.ToString(CultureInfo.InvariantCulture);
            cellIndexPool[position] = index;
        }
        var height = PlaceTab(tab.Transform, holder.Root);
        if (cellLabels[position] is { } label) SetText(label, index + 1);
        var t = TimeLineTabRule.ClipTime(Line - height, startDistance, endDistance);
        if (position == 0) isTopStatic = t <= 0.00001f;
        Pose(tab, t);
    }

    /// <summary>Puts the tab at its item's top edge, held on the line as the rule says; returns its height.</summary>
    private float PlaceTab(Transform tab, RectTransform itemRoot)
    {
        var rect = itemRoot.Rect;
        var itemTop = Transform.InverseTransformPoint(itemRoot.TransformPoint(new Vector3(rect.Center.X, rect.YMax, 0))).Y;
        var itemBottom = Transform.InverseTransformPoint(itemRoot.TransformPoint(new Vector3(rect.Center.X, rect.YMin, 0))).Y;
        var centre = BarRect.Center.Y;
        var height = TimeLineTabRule.TabHeight(itemTop - centre, itemTop - itemBottom, Line, bottomDelta);
        tab.LocalPosition = new Vector3(tab.LocalPosition.X, centre + height, 0);
        return height;
    }

    private void Pose(SceneObject tab, float t)
    {
        if (cellAni is null || tab.GetComponent<LegacyAnimation>() is not { } animation || !animation.Play(cellAni.Name)) return;
        animation[cellAni.Name]!.NormalizedTime = t;
        animation.Sample();
        animation.Stop(cellAni.Name);
    }

    /// <summary>Sets the label to entry <paramref name="entry"/> of the texts; without one it keeps its text.</summary>
    private void SetText(TextGraphic label, int entry)
    {
        if (showTexts is { IsAlive: true } texts && entry >= 1 && texts.Length >= entry && texts.RawGet(entry) is string text) label.Text = text;
    }

    private void JumpTo(int itemIndex)
    {
        if (scrollView is { IsInitialized: true } list && (uint)itemIndex < (uint)list.ItemsCount) list.ScrollTo(itemIndex, JumpViewportFraction, 0);
    }

    private Rect BarRect => SceneObject.RectTransform?.Rect ?? default;

    private float Line => BarRect.Height / 2 - topPadding;
}

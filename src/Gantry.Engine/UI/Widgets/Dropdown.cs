using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;

namespace Gantry.Engine.UI.Widgets;

/// <summary>
/// A choice among <see cref="Options"/>, shown in <see cref="CaptionText"/>. A left click opens a
/// list built from <see cref="Template"/> (an inactive child whose first toggle is the item, with a
/// label for the option's text): one item per option, stacked downwards, drawn above everything
/// else with a full-screen blocker behind it. Choosing an item sets <see cref="Value"/> and closes the
/// list; a click on the blocker only closes it. <see cref="OnValueChanged"/> gets the new index.
/// </summary>
[StoredType("Dropdown")]
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Sort order of an open list; its blocker sits one below.</summary>
    public const int ListSortOrder = 30000;

    private List<DropdownOption> options = [];
    private int value;
    private bool warnedClamp;
    private SceneObject? list;
    private SceneObject? blocker;

    public UIEvent<int> OnValueChanged { get; } = new();

    [Stored("captionText")]
    public Label? CaptionText { get; set; }

    [Stored("captionImage")]
    public Image? CaptionImage { get; set; }

    [Stored("template")]
    public RectTransform? Template { get; set; }

    [Stored("options")]
    public List<DropdownOption> Options
    {
        get => options;
        set
        {
            options = value ?? [];
            RefreshShownValue();
        }
    }

    /// <summary>The index of the chosen option. A number outside the options is clamped into them, with one warning for this dropdown.</summary>
    [Stored("value")]
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => list is not null;

    public void SetValueWithoutNotify(int newValue) => Set(newValue, notify: false);

    public void AddOptions(IEnumerable<string> texts) => AddOptions(texts.Select(text => new DropdownOption(text)));

    public void AddOptions(IEnumerable<DropdownOption> added)
    {
        options.AddRange(added);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        var shown = value >= 0 && value < options.Count ? options[value] : null;
        if (CaptionText is not null) CaptionText.Text = shown?.Text ?? "";
        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = shown?.Image;
            CaptionImage.Enabled = shown?.Image is not null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable()) return;
        Show();
    }

    /// <summary>Opens the list of options; does nothing when it is open or there is no template.</summary>
    public void Show()
    {
        if (list is not null || !IsActiveAndEnabled) return;
        if (Template is null || Canvas.Of(SceneObject)?.RootCanvas is not { } root)
        {
            EngineLog.Error($"Dropdown \"{Name}\" cannot open: it needs a template and a canvas.", this);
            return;
        }
        blocker = MakeBlocker(root);
        list = Instantiator.Instantiate(Template.SceneObject, Template.Parent);
        list.Name = "Dropdown List";
        list.SetActive(true);
        DrawOnTop(list, ListSortOrder);
        if (list.GetComponentInChildren<Toggle>(includeInactive: true) is not { } item)
        {
            EngineLog.Error($"Dropdown \"{Name}\" cannot list its options: its template has no toggle.", this);
            Hide();
            return;
        }
        FillItems(item);
    }

    public void Hide()
    {
        EngineObject.Destroy(list);
        EngineObject.Destroy(blocker);
        list = null;
        blocker = null;
    }

    // The caption may be built after this component (a child in a template): show the value once all is there.
    protected override void OnEnable() => RefreshShownValue();

    protected override void OnDisable() => Hide();

    private void Set(int newValue, bool notify)
    {
        var clamped = Math.Clamp(newValue, 0, Math.Max(0, options.Count - 1));
        if (clamped != newValue && !warnedClamp)
        {
            warnedClamp = true;
            EngineLog.Warning($"Dropdown \"{Name}\": value {newValue} is outside its {options.Count} options; it becomes {clamped}.", this);
        }
        if (clamped == value) return;
        value = clamped;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(clamped);
    }

    private void FillItems(Toggle item)
    {
        var itemRect = item.SceneObject.RectTransform!;
        var height = itemRect.Rect.Height;
        for (var index = 0; index < options.Count; index++)
        {
            var copy = Instantiator.Instantiate(item, itemRect.Parent, active: true);
            copy.SceneObject.Name = $"Item {index}: {options[index].Text}";
            copy.SceneObject.RectTransform!.AnchoredPosition = itemRect.AnchoredPosition - new Vector2(0, height * index);
            if (copy.GetComponentInChildren<Label>() is { } label) label.Text = options[index].Text;
            copy.SetIsOnWithoutNotify(index == value);
            var chosen = index;
            copy.OnValueChanged.AddListener(_ => Choose(chosen));
        }
        item.SceneObject.SetActive(false);
    }

    private void Choose(int index)
    {
        Value = index;
        Hide();
    }

    private SceneObject MakeBlocker(Canvas root)
    {
        var shield = new SceneObject("Blocker", withRect: true) { Layer = SceneObject.Layer };
        shield.Transform.SetParent(root.Transform, keepWorldPose: false);
        var rect = shield.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        shield.AddComponent<Image>().Color = Color.Clear;
        DrawOnTop(shield, ListSortOrder - 1);
        shield.AddComponent<Button>().OnClick.AddListener(Hide);
        return shield;
    }

    private static void DrawOnTop(SceneObject sceneObject, int sortOrder)
    {
        var canvas = sceneObject.GetComponent<Canvas>() ?? sceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = sortOrder;
        if (sceneObject.GetComponent<GraphicRaycaster>() is null) sceneObject.AddComponent<GraphicRaycaster>();
    }
}

using System.Globalization;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.UI.Services;
using Gantry.UI.Widgets.Adapters;

namespace Gantry.UI.Widgets.GroupAnim;

/// <summary>
/// A test screen for the staggered group animations: its buttons add cells to a layout, or to a
/// virtualised list, and play or schedule the group's animations by index, reading the numbers from
/// input fields and the animation type from dropdowns (option 0 being In). The fields a button
/// needs sit side by side: the one handed in, then the next sibling, then a dropdown after that.
/// </summary>
[StoredType("LayoutAniExample")]
[LuaExport]
public sealed class LayoutAniExample : Behaviour
{
    /// <summary>Seconds between the In animations <see cref="SetCountAndPlay"/> starts.</summary>
    public const float PlayInterval = 0.1f;

    /// <summary>The most cells a layout takes: unlike a list it makes an object for every one.</summary>
    public const int MaxLayoutCells = 500;

    // Demo cells are never entered in the window manager's map, and their ids count down from -1 so
    // that a lookup by id never takes one for a real UI, whose ids count up from 1.
    private static int uid = -1;

    [Stored("groupAni")]
    public GroupAniSweep? groupAni { get; set; }

    /// <summary>Where new cells go.</summary>
    [Stored("parent")]
    public RectTransform? parent { get; set; }

    /// <summary>The cell template.</summary>
    [Stored("cell")]
    public SceneObject? cell { get; set; }

    /// <summary>The list the cells go to instead of the layout; optional.</summary>
    [Stored("scrollView")]
    public OSALScrollView? scrollView { get; set; }

    private bool CanMakeCells => cell is not null && parent is not null;

    /// <summary>Switches the automatic sweep on and adds as many cells as the field says.</summary>
    public void Add(InputField? input)
    {
        if (!CanMakeCells || !TryCount(input, nameof(Add), out var count) || !FitsLayout((long)parent!.ChildCount + count, nameof(Add))) return;
        if (groupAni is not null) groupAni.autoSweep = true;
        if (scrollView is not null) scrollView.ExternResetItem(scrollView.ItemsCount + count);
        else MakeCells(count);
    }

    /// <summary>Switches the automatic sweep off, brings the cells to the field's count and plays their In animations 0.1 s apart.</summary>
    public void SetCountAndPlay(InputField? input)
    {
        if (!CanMakeCells || !TryCount(input, nameof(SetCountAndPlay), out var count) || !FitsLayout(count, nameof(SetCountAndPlay))) return;
        if (groupAni is not null) groupAni.autoSweep = false;
        if (scrollView is not null) scrollView.ExternResetItem(count);
        else SetLayoutCount(count);
        for (var i = 0; i < count; i++) groupAni?.PlayByIndex(i, i * PlayInterval, AniType.In);
    }

    /// <summary>Plays the item of the field's index after the next field's delay, with the type of the dropdown after that.</summary>
    public void PlayByIndex(InputField? indexInput)
    {
        const string name = nameof(PlayByIndex);
        if (RequireGroup(name) is not { } group || !TryIndex(indexInput, name, out var index)) return;
        if (!TryNumber(Sibling<InputField>(indexInput!, 1, name, "delay"), name, out var delay)) return;
        if (TryAniType(Sibling<Dropdown>(indexInput!, 2, name, "type"), name, out var type)) group.PlayByIndex(index, delay, type);
    }

    /// <summary>Schedules the next field's count of items from the field's index, with the type of the dropdown after that.</summary>
    public void ScheduleByIndex(InputField? indexInput)
    {
        const string name = nameof(ScheduleByIndex);
        if (RequireGroup(name) is not { } group || !TryIndex(indexInput, name, out var index)) return;
        if (!TryCount(Sibling<InputField>(indexInput!, 1, name, "count"), name, out var count)) return;
        if (TryAniType(Sibling<Dropdown>(indexInput!, 2, name, "type"), name, out var type)) group.ScheduleByIndexAndCount(index, count, type);
    }

    public void ScheduleAll(Dropdown? dropdown)
    {
        if (RequireGroup(nameof(ScheduleAll)) is { } group && TryAniType(dropdown, nameof(ScheduleAll), out var type)) group.ScheduleAll(type);
    }

    protected override void Start() => scrollView?.SetCellCallback(CreateCell, null, null);

    private IUICell? CreateCell(int index)
    {
        if (!CanMakeCells) return null;
        return new ExampleCell(uid--, MakeCell());
    }

    /// <summary>A cell of the screen's own, with no window behind it.</summary>
    private sealed record ExampleCell(int ID, SceneObject? gameObject) : IUICell
    {
        public LuaTable? LuaObj => null;

        public string? NameFlag => null;
    }

    // The template usually waits hidden on the screen; its copies show.
    private SceneObject MakeCell()
    {
        var made = Instantiator.Instantiate(cell!, parent);
        made.SetActive(true);
        return made;
    }

    private void MakeCells(int count)
    {
        for (var i = 0; i < count; i++) MakeCell();
    }

    private void SetLayoutCount(int count)
    {
        // Destroying waits for the frame's updates to end, so the surplus leaves the layout at once.
        while (parent!.ChildCount > count)
        {
            var last = parent.GetChild(parent.ChildCount - 1).SceneObject;
            last.Transform.SetParent(null, keepWorldPose: false);
            Destroy(last);
        }
        MakeCells(count - parent.ChildCount);
    }

    private bool FitsLayout(long cells, string caller)
    {
        if (scrollView is not null || cells <= MaxLayoutCells) return true;
        EngineLog.Warning($"{nameof(LayoutAniExample)}.{caller}: a layout takes at most {MaxLayoutCells} cells, not {cells}.", this);
        return false;
    }

    private GroupAniSweep? RequireGroup(string caller)
    {
        if (groupAni is null) EngineLog.Warning($"{nameof(LayoutAniExample)}.{caller}: no group animation is set.", this);
        return groupAni;
    }

    private T? Sibling<T>(Component field, int offset, string caller, string what) where T : Component
    {
        var at = field.Transform.SiblingIndex + offset;
        var siblings = field.Transform.Parent;
        var found = siblings is not null && at < siblings.ChildCount ? siblings.GetChild(at).SceneObject.GetComponent<T>() : null;
        if (found is null) EngineLog.Warning($"{nameof(LayoutAniExample)}.{caller}: '{field.Name}' has no {typeof(T).Name} for the {what} {offset} after it.", this);
        return found;
    }

    private bool TryIndex(InputField? input, string caller, out int index) => TryWhole(input, caller, "an index", out index);

    private bool TryCount(InputField? input, string caller, out int count) => TryWhole(input, caller, "a count", out count);

    private bool TryWhole(InputField? input, string caller, string what, out int value)
    {
        value = 0;
        if (input is null) return false;
        if (int.TryParse(input.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= 0) return true;
        EngineLog.Warning($"{nameof(LayoutAniExample)}.{caller}: '{input.Text}' in '{input.Name}' is not {what} (a whole number of 0 or more).", this);
        return false;
    }

    private bool TryNumber(InputField? input, string caller, out float value)
    {
        value = 0;
        if (input is null) return false;
        if (float.TryParse(input.Text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
        EngineLog.Warning($"{nameof(LayoutAniExample)}.{caller}: '{input.Text}' in '{input.Name}' is not a number.", this);
        return false;
    }

    private bool TryAniType(Dropdown? dropdown, string caller, out AniType type)
    {
        type = AniType.In;
        if (dropdown is null) return false;
        type = (AniType)dropdown.Value;
        if (Enum.IsDefined(type)) return true;
        EngineLog.Warning($"{nameof(LayoutAniExample)}.{caller}: option {dropdown.Value} of '{dropdown.Name}' is no animation type.", this);
        return false;
    }
}

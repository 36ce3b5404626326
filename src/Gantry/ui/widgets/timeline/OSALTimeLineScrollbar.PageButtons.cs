using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Widgets;
using Gantry.UI.Widgets.Adapters;

namespace Gantry.UI.Widgets.TimeLine;

// The page buttons: while about one item fills the list they jump to the items before and after it,
// labelled with those items' texts.
public sealed partial class OSALTimeLineScrollbar
{
    private const string PageButtonLabelPath = "Content/Text";

    [Stored]
    public bool usePageButton { get; set; }

    [Stored]
    public SceneObject? upButton { get; set; }

    [Stored]
    public SceneObject? downButton { get; set; }

    /// <summary>The item the page buttons count from.</summary>
    public int curFirstIndex { get; private set; }

    public void onUpButtonClick() => JumpTo(curFirstIndex - 1);

    public void onDownButtonClick() => JumpTo(curFirstIndex + 1);

    private void ListenToPageButtons()
    {
        upButton?.GetComponent<Button>()?.OnClick.AddListener(onUpButtonClick);
        downButton?.GetComponent<Button>()?.OnClick.AddListener(onDownButtonClick);
    }

    private void CheckButtonVisiable(OSALScrollView list)
    {
        if (!ShowsOneItem(list))
        {
            ShowPageButtons(false, false);
            return;
        }
        var a = curFirstIndex;
        ShowPageButtons(a > 0, a < list.ItemsCount - 1);
        if (a > 0 && upButton is not null) SetPageButtonText(upButton, curFirstIndex);
        if (a < list.ItemsCount - 1 && downButton is not null) SetPageButtonText(downButton, curFirstIndex + 2);
    }

    /// <summary>
    /// Whether one item holds the view, and which (<see cref="curFirstIndex"/>): the only visible one
    /// while its tab rests on the line, or of two (measured in the content's space, from its pivot)
    /// the second once the first's bottom has passed the content's origin, else the first when the
    /// second starts below the content's height.
    /// </summary>
    private bool ShowsOneItem(OSALScrollView list)
    {
        var count = list.VisibleItemsCount;
        if (count == 0) return false;
        curFirstIndex = list.GetItemViewsHolder(0)!.ItemIndex;
        if (count == 1) return isTopStatic;
        if (count > 2 || list.Content is not { } content) return false;
        var firstBottom = RectBounds.CalculateRelativeRectBounds(content, list.GetItemViewsHolder(0)!.Root).Min.Y;
        var secondTop = RectBounds.CalculateRelativeRectBounds(content, list.GetItemViewsHolder(1)!.Root).Max.Y;
        if (firstBottom > 0) curFirstIndex++;
        return firstBottom > 0 || secondTop < -content.Rect.Height;
    }

    private void ShowPageButtons(bool up, bool down)
    {
        upButton?.SetActive(up);
        downButton?.SetActive(down);
    }

    private void SetPageButtonText(SceneObject button, int entry)
    {
        if (button.Transform.Find(PageButtonLabelPath)?.SceneObject.GetComponent<TextGraphic>() is { } label) SetText(label, entry);
    }
}

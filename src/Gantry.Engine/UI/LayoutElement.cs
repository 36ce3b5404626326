using Gantry.Engine.Scene;

namespace Gantry.Engine.UI;

/// <summary>
/// Sizes a layout group gives this element: minimum, preferred and flexible per axis, -1 meaning
/// "not set"; an element that ignores layout is left where it is.
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    public const float Unset = -1f;

    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = Unset;

    public float MinHeight { get; set; } = Unset;

    public float PreferredWidth { get; set; } = Unset;

    public float PreferredHeight { get; set; } = Unset;

    public float FlexibleWidth { get; set; } = Unset;

    public float FlexibleHeight { get; set; } = Unset;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void Awake() => SceneObject.AddComponent<RectTransform>();
}

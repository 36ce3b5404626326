namespace Gantry.Engine.UI.Layout;

/// <summary>
/// A component that reports the sizes its rect would like: minimum, preferred and flexible per
/// axis, a negative value meaning "no opinion". Its input is worked out, children first, before
/// any controller places a rect. When several components of one object answer, the highest
/// <see cref="LayoutPriority"/> that has an opinion wins, and the largest value among equals.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }

    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}

namespace Gantry.Engine.UI;

/// <summary>A component that reports layout sizes; it works out its input before controllers place anything.</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}

/// <summary>A component that sizes or places rect transforms (its own or its children's) during a layout rebuild.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

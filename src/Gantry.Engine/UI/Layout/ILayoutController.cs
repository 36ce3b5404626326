namespace Gantry.Engine.UI.Layout;

/// <summary>A component that sizes or places rect transforms (its own or its children's) during a layout rebuild, parents before children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller of its own rect (a fitter); on one object it runs before the controllers of the children.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>A controller of its children's rects; a rect below one is rebuilt from the topmost group above it.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>Takes its object out of its parent's layout while <see cref="IgnoreLayout"/> is set.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
